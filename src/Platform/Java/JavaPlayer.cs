namespace HalvoCompanion.Platform.Java;

/// <summary>The engine's Java player class, whose static field holds the app's current activity.</summary>
public static class JavaPlayer
{
    public const string ClassName = "com.halvocompanion.engine.player.PlayerActivity";

    public const string CurrentActivityField = "currentActivity";

    /// <summary>The current activity; may be absent.</summary>
    public static JavaObject? CurrentActivity() => JavaRuntime.GetStaticObject(ClassName, CurrentActivityField);

    /// <summary>Replaces the current activity (absent allowed), as the desktop host or a test needs.</summary>
    public static void SetCurrentActivity(JavaObject? activity) =>
        JavaRuntime.FindClass(ClassName).SetStatic(CurrentActivityField, activity);
}
