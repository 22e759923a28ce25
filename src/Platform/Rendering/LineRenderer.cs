using System.Numerics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Rendering;

/// <summary>
/// A straight line of some width from a start to an end point, coloured along its length by a
/// gradient (held by reference). Points are in world space, or in the object's own space when
/// <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Component
{
    private Gradient _colorGradient = Gradient.Solid(Color.White);

    public Vector3 StartPoint { get; set; }

    public Vector3 EndPoint { get; set; } = Vector3.UnitZ;

    /// <summary>Width in world units at the start and at the end.</summary>
    public float StartWidth { get; set; } = 0.01f;

    public float EndWidth { get; set; } = 0.01f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>The gradient the line is drawn with; the same object, not a copy, so later changes to its keys show.</summary>
    public Gradient ColorGradient
    {
        get => _colorGradient;
        set => _colorGradient = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The two points in world space.</summary>
    public (Vector3 Start, Vector3 End) WorldPoints => UseWorldSpace
        ? (StartPoint, EndPoint)
        : (Transform.TransformPoint(StartPoint), Transform.TransformPoint(EndPoint));

    protected override void OnEnable() => RenderRegistry.Of(Engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(Engine).MarkLeft();
}
