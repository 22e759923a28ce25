namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>A room behind the glasses drawn from a few flat quads, fixed in the world.</summary>
internal sealed class GeneratedRoom(string name, BackdropQuad[] quads)
{
    /// <summary>The name <c>--backdrop</c> takes and the view's label shows.</summary>
    public string Name { get; } = name;

    public IReadOnlyList<BackdropQuad> Quads { get; } = quads;
}
