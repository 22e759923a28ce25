/*
 * Passes display changes to the handler list that HalvoPlugin copied at StartMonitoring.
 */
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Service;

/// <summary>Receives the glasses' display going on or off.</summary>
public sealed class DisplayStatusCallback : JavaProxy
{
    public const string JavaInterface = ServiceCallbackInterfaces.Package + ".DisplayStatusCallback";

    private readonly Action<DisplayStatus>? _changeCallback;

    public DisplayStatusCallback(Action<DisplayStatus>? changeCallback)
        : base(JavaInterface) => _changeCallback = changeCallback;

    public void onDisplayStatusChanged(JavaObject? status)
    {
        // C# does not check enum casts: a code of 2 would reach the handlers as a DisplayStatus
        // without a name.
        var value = (DisplayStatus)status.CallInt("getCode");
        _changeCallback?.Invoke(value);
    }
}
