using HalvoCompanion.Platform.Settings;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// <c>switch OBJECT on|off</c> or <c>switch OBJECT/COMPONENT on|off</c> (in quotes when it holds a space): at its time
/// every live object of that name, or its components of that type, are switched so; a later build starts as the scene makes it.
/// </summary>
internal sealed record SwitchLine(string Target, bool On) : SessionLine
{
    public override string Command => $"switch {SessionText.Bare(Target)} {(On ? "on" : "off")}";

    public static SwitchLine Of(ObjectSwitch change)
    {
        ArgumentNullException.ThrowIfNull(change);
        return new SwitchLine(change.Target, change.On);
    }
}
