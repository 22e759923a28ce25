namespace HalvoCompanion.Platform.Settings;

/// <summary>
/// An object, or one component of it (by its type's name), switched on or off from outside the app: <c>OBJECT</c> or
/// <c>OBJECT/COMPONENT</c>. Unlike a setting it is not a value of the scene: a later build of the scene starts as the
/// scene makes it.
/// </summary>
public sealed record ObjectSwitch(string Object, string? Component, bool On)
{
    /// <summary>The target as written: <c>OBJECT</c> or <c>OBJECT/COMPONENT</c>.</summary>
    public string Target => Component is null ? Object : $"{Object}/{Component}";

    public override string ToString() => $"{Target} {(On ? "on" : "off")}";
}
