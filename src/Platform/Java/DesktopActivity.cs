namespace HalvoCompanion.Platform.Java;

/// <summary>The activity that the desktop runtime reports as current: the one window the app runs in.</summary>
public sealed class DesktopActivity : JavaObject
{
    public const string JavaClassName = "com.halvocompanion.desktop.DesktopActivity";

    public DesktopActivity()
        : base(JavaClassName)
    {
    }
}
