namespace HalvoCompanion.Platform.Settings;

/// <summary>One setting of one object in one scene, with the value that scene gives it.</summary>
public sealed record SceneSettingEntry(string Scene, string Object, SettingField Field, string Value)
{
    public SettingName Name => new(Object, Field.Component, Field.Name);
}
