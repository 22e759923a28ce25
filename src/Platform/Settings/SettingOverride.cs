namespace HalvoCompanion.Platform.Settings;

/// <summary>A value for a setting, checked against its field: what a scene's build takes in place of its own, or a live write.</summary>
public sealed record SettingOverride(SettingName Name, SettingField Field, object Value)
{
    /// <summary>The value's text as the field writes it.</summary>
    public string ValueText => Field.Format(Value);

    /// <summary>The assignment as the user gives it: <c>OBJECT/COMPONENT.FIELD=VALUE</c>.</summary>
    public override string ToString() => $"{Name}={ValueText}";
}
