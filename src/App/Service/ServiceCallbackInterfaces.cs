namespace HalvoCompanion.App.Service;

/// <summary>Where the glasses' library keeps its callback interfaces.</summary>
internal static class ServiceCallbackInterfaces
{
    public const string Package = "com.brevanix.devices.android.halvolibrary.interfaces";
}
