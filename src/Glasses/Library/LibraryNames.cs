namespace HalvoCompanion.Glasses.Library;

/// <summary>Java names of the glasses' service library.</summary>
public static class LibraryNames
{
    public const string Package = "com.brevanix.devices.android.halvolibrary";

    public const string LibraryClass = Package + ".HalvoLibrary";

    public const string InterfacesPackage = Package + ".interfaces";

    /// <summary>The library's methods, each of which can be given a fault.</summary>
    public static readonly IReadOnlyList<string> Methods =
    [
        "checkVersionConsistency", "getGlassStatus", "getBatteryLevel", "getChargeStatus", "spacesModeOn", "spacesModeOff",
        "getSpacesModeStatus", "switchMicrophone", "transitionToHalvoAppInSpacesMode", "getVersion",
        "getGlassStatusAsync", "getBatteryLevelAsync", "getChargeStatusAsync", "getSpacesModeStatusAsync",
        "spacesModeOnAsync", "spacesModeOffAsync", "switchMicrophoneAsync",
        "startMonitoring", "stopMonitoring", "setLogEnable",
        "setServiceStateCallback", "setGlassStatusCallback", "setBatteryLevelCallback", "setSpacesModeStatusCallback",
        "setDisplayStatusCallback", "setPowerOffCallback", "setGlassTouchGestureStatusCallback",
    ];

    /// <summary>The callback methods through which the library notifies; a fault on one shapes its notifications.</summary>
    public static readonly IReadOnlyList<string> NotificationMethods =
    [
        "onServiceStateChanged", "onGlassStatusChanged", "onBatteryLevelChanged", "onSpacesModeStatusChanged",
        "onDisplayStatusChanged", "onPowerOff", "onGlassTouchGestureStatusChanged",
    ];
}
