namespace HalvoCompanion.Platform.Rendering;

/// <summary>A shader of the render pipeline, found by its path name. The pipeline has an unlit and a lit shader.</summary>
public sealed class Shader
{
    public const string UnlitPath = "Pipeline/Unlit";
    public const string LitPath = "Pipeline/Lit";

    public static readonly Shader Unlit = new(UnlitPath, isLit: false);
    public static readonly Shader Lit = new(LitPath, isLit: true);

    private Shader(string name, bool isLit)
    {
        Name = name;
        IsLit = isLit;
    }

    public string Name { get; }

    /// <summary>Lit shaders shade faces by a fixed light; unlit ones draw the plain colour.</summary>
    public bool IsLit { get; }

    /// <summary>The colour the shader draws in when its material sets none.</summary>
    public Color DefaultColor => Color.White;

    /// <summary>The shader with this path name, or null when the pipeline has none.</summary>
    public static Shader? Find(string name) => name switch
    {
        UnlitPath => Unlit,
        LitPath => Lit,
        _ => null,
    };

    public override string ToString() => $"Shader '{Name}'";
}
