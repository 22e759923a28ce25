/*
 * Serves two uses through one Java interface: the constructor chosen sets one action and leaves
 * the other null, so a call meant for the other use is read and then dropped.
 */
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Service;

/// <summary>Receives MR mode changes, or the answer to one MR mode status request.</summary>
public sealed class SpacesModeStatusCallback : JavaProxy
{
    public const string JavaInterface = ServiceCallbackInterfaces.Package + ".SpacesModeStatusCallback";

    private readonly Action<SpacesModeStatus>? _changeCallback;
    private readonly Action<Result<SpacesModeStatus>>? _asyncCallback;

    /// <summary>
    /// A bare null argument fits both constructors and does not compile without a cast.
    /// </summary>
    public SpacesModeStatusCallback(Action<SpacesModeStatus>? changeCallback)
        : base(JavaInterface) => _changeCallback = changeCallback;

    public SpacesModeStatusCallback(Action<Result<SpacesModeStatus>>? asyncCallback)
        : base(JavaInterface) => _asyncCallback = asyncCallback;

    public void onSpacesModeStatusChanged(JavaObject? status)
    {
        // Code 1 gives On; the cast lets undeclared codes through unchanged.
        var value = (SpacesModeStatus)status.CallInt("getCode");
        _changeCallback?.Invoke(value);
    }

    public void onSpacesModeStatus(JavaObject? result)
    {
        var value = Result<SpacesModeStatus>.Convert(result);
        _asyncCallback?.Invoke(value);
    }
}
