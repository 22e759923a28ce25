using System.Numerics;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Rendering;

/// <summary>A texture laid on a rectangle in the world, within a camera's 3D pass.</summary>
internal static class WorldQuad
{
    /// <summary>
    /// Corners run bottom-left, top-left, top-right, bottom-right, as seen from the front; a render
    /// texture's rows run bottom-up, so its first row lands on the bottom edge.
    /// </summary>
    public static void Draw(Texture2D texture, ReadOnlySpan<Vector3> corners)
    {
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Corner(corners[0], 0f, 0f);
        Corner(corners[3], 1f, 0f);
        Corner(corners[2], 1f, 1f);
        Corner(corners[1], 0f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// What <see cref="Draw"/> draws in <paramref name="pass"/>: the corners, and the surface, its texture and how
    /// often it was drawn, which change the picture only where the quad lies.
    /// </summary>
    public static void Record(RenderRecord record, in WorldPass pass, object surface, Texture2D texture, int version, ReadOnlySpan<Vector3> corners)
    {
        for (int i = 0; i < corners.Length; i++)
        {
            record.Add(corners[i]);
        }

        record.BeginLocal(pass.Covered(corners));
        record.AddReference(surface);
        record.Add(texture.Id);
        record.Add(version);
        record.EndLocal();
    }

    private static void Corner(Vector3 world, float u, float v)
    {
        var p = RaylibSpace.Point(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
