namespace HalvoCompanion.Platform.Settings;

/// <summary>What a scene setting holds, and so how its value is written as text.</summary>
public enum SettingKind
{
    Text,
    Boolean,
    Integer,
    Number,
    Vector2,
    Vector3,
    Vector4,
    Colour,
    Enumeration,
}
