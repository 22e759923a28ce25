using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Rendering;

/// <summary>Draws a mesh at its object's world placement with a material, in every camera, while enabled and active.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _sharedMaterial;
    private Material? _ownMaterial;

    public Mesh? Mesh { get; set; }

    /// <summary>
    /// The material the renderer draws with: the shared one, or its own instance once <see cref="Material"/>
    /// has made one. Changing a shared material changes every user.
    /// </summary>
    public Material? SharedMaterial
    {
        get => _ownMaterial ?? _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownMaterial = null;
        }
    }

    /// <summary>
    /// The renderer's own material: on first use a copy of the shared one (or of the lit default), so
    /// changing it leaves other users of the shared material alone.
    /// </summary>
    [NotInspected]
    public Material Material
    {
        get
        {
            CheckThread();
            return _ownMaterial ??= new Material(_sharedMaterial ?? new Material(Shader.Lit)) { Name = $"{(_sharedMaterial?.Name ?? Shader.Lit.Name)} (Instance)" };
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _ownMaterial = value;
        }
    }

    protected override void OnEnable() => RenderRegistry.Of(Engine).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(Engine).MarkLeft();
}
