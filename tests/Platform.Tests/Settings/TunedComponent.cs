using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.Settings;

namespace HalvoCompanion.Platform.Tests.Settings;

public enum TunedMode
{
    Calm,
    Lively,
}

/// <summary>A component with a setting of every kind, and a note of what its creation step saw.</summary>
public sealed class TunedComponent : Component
{
    [SceneSetting]
    public string label = "default";

    [SceneSetting]
    public bool on;

    [SceneSetting(Min = 1)]
    public int count = 1;

    [SceneSetting(Min = 0, Max = 1)]
    public float smoothness = 0.5f;

    [SceneSetting]
    public Vector3 offset;

    [SceneSetting]
    public Color tint = Color.White;

    [SceneSetting]
    internal TunedMode mode = TunedMode.Calm;

    // Public but not marked: the scene's wiring, not a setting.
    public float wiring;

    public string? LabelAtCreation { get; private set; }

    public int Creations { get; private set; }

    protected override void Awake()
    {
        Creations++;
        LabelAtCreation = label;
    }
}

/// <summary>Another component on the same object, so a setting names which one it means.</summary>
public sealed class TunedNeighbour : Component
{
    [SceneSetting]
    public float reach = 2f;
}
