namespace HalvoCompanion.Platform.Rendering;

/// <summary>A shader with its settings: here the colour it draws in.</summary>
public sealed class Material
{
    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Color = shader.DefaultColor;
        Name = shader.Name;
    }

    /// <summary>A copy of <paramref name="source"/>: shader and colour, to be changed on its own.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Color = source.Color;
        Name = source.Name;
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    public Color Color { get; set; }

    public override string ToString() => $"Material '{Name}' ({Shader.Name}, {Color})";
}
