using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Service;

/// <summary>Receives the answer to one request to switch MR mode on or off.</summary>
public sealed class SpacesModeChangeRequestCallback : JavaProxy
{
    public const string JavaInterface = ServiceCallbackInterfaces.Package + ".SpacesModeChangeRequestCallback";

    private readonly Action<Result<int>>? _asyncCallback;

    public SpacesModeChangeRequestCallback(Action<Result<int>>? asyncCallback)
        : base(JavaInterface) => _asyncCallback = asyncCallback;

    public void onSpacesModeChangeResult(JavaObject? result)
    {
        var value = Result<int>.Convert(result);
        _asyncCallback?.Invoke(value);
    }
}
