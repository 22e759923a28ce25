using HalvoCompanion.Platform.Settings;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// <c>set OBJECT/COMPONENT.FIELD=VALUE</c> (in quotes when it holds a space): at its time the live components take the
/// value, and every later build of a scene with the object takes it as its own.
/// </summary>
internal sealed record SetLine(string Assignment) : SessionLine
{
    /// <summary>The value checked against the app's scenes when the file was read; null when it was read without them.</summary>
    public SettingOverride? Setting { get; init; }

    public override string Command => "set " + SessionText.Bare(Assignment);

    public static SetLine Of(SettingOverride setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        return new SetLine(setting.ToString()) { Setting = setting };
    }
}
