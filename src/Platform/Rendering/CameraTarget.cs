namespace HalvoCompanion.Platform.Rendering;

/// <summary>What a camera renders into.</summary>
public enum CameraTarget
{
    /// <summary>The whole view of the glasses.</summary>
    GlassesView,

    /// <summary>A rectangle inside the glasses' view, given by the camera's inset rectangle.</summary>
    Inset,
}
