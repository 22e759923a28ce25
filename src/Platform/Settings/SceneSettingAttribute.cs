namespace HalvoCompanion.Platform.Settings;

/// <summary>
/// Marks a component's field as a setting of the scene: the scene gives its value, and a developer may give another
/// from outside as OBJECT/COMPONENT.FIELD. Only marked fields are settable, and only of the kinds in <see cref="SettingKind"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SceneSettingAttribute : Attribute
{
    /// <summary>The least value a number may take; NaN for none (an attribute cannot take a nullable).</summary>
    public double Min { get; set; } = double.NaN;

    /// <summary>The greatest value a number may take; NaN for none.</summary>
    public double Max { get; set; } = double.NaN;
}
