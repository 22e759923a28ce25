using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Service;

/// <summary>Receives the library's service state changes. Guarded: an error is logged and the library's call returns normally.</summary>
public sealed class ServiceStateCallback : JavaProxy
{
    public const string JavaInterface = ServiceCallbackInterfaces.Package + ".ServiceStateCallback";

    private readonly Action<ServiceState>? _callback;

    public ServiceStateCallback(Action<ServiceState>? callback)
        : base(JavaInterface) => _callback = callback;

    public void onServiceStateChanged(JavaObject? state)
    {
        try
        {
            var value = (ServiceState)state.CallInt("getCode");
            _callback?.Invoke(value);
        }
        catch (Exception error)
        {
            Log.Error("Error in ServiceStateCallback: " + error.Message);
        }
    }
}
