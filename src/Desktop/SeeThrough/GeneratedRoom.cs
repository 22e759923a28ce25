namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>A room behind the glasses drawn from a few flat quads, fixed in the world.</summary>
internal sealed class GeneratedRoom(string name, BackdropQuad[] quads, int enclosingQuads)
{
    /// <summary>The name <c>--backdrop</c> takes and the view's label shows.</summary>
    public string Name { get; } = name;

    /// <summary>The enclosing quads first (see <see cref="EnclosingQuads"/>), then what stands before them.</summary>
    public IReadOnlyList<BackdropQuad> Quads { get; } = quads;

    /// <summary>How many of the first quads enclose the wearer's place, none of them hiding another from there: walls, floor, sky.</summary>
    public int EnclosingQuads { get; } = enclosingQuads;
}
