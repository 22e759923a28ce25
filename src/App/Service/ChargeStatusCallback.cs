/*
 * Turns the library's answer to getChargeStatusAsync into a charge status Result and passes it to
 * the delegate given at construction; with a null delegate the answer is still converted, then
 * dropped.
 */
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Service;

/// <summary>Receives the answer to one charge status request.</summary>
public sealed class ChargeStatusCallback : JavaProxy
{
    public const string JavaInterface = ServiceCallbackInterfaces.Package + ".ChargeStatusCallback";

    private readonly Action<Result<ChargeStatus>>? _asyncCallback;

    public ChargeStatusCallback(Action<Result<ChargeStatus>>? asyncCallback)
        : base(JavaInterface) => _asyncCallback = asyncCallback;

    public void onChargeStatus(JavaObject? result)
    {
        var value = Result<ChargeStatus>.Convert(result);
        _asyncCallback?.Invoke(value);
    }
}
