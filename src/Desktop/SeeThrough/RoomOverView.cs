using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using Raylib_cs;

namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>
/// A generated room drawn straight into the framebuffer over the app's picture of the view, its light ×
/// ambient added to the app's, so out = min(1, room × ambient + app): no texture of its own to wait for
/// and copy. Only the nearest surface may add its light. The walls around the eye never hide one another,
/// so only what stands before them (boxes, panes) lays its depth down first, the colour left alone; then
/// every surface is drawn where nothing nearer lies. Surfaces at the same depth (a box on a box, a far
/// path on the grass) would all pass, so the view's alpha marks each pixel once one has added its light.
/// </summary>
internal sealed class RoomOverView : IDisposable
{
    // A shader only for the brightness: a vertex colour cannot go above one, the ambient goes up to two.
    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        uniform float ambient;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor.rgb * ambient, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _ambientLocation;

    public RoomOverView()
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        _ambientLocation = Raylib.GetShaderLocation(_shader, "ambient");
    }

    /// <summary>
    /// Draws <paramref name="room"/> from the camera into <paramref name="rect"/> (top-left origin) of the
    /// bound framebuffer, <paramref name="framebufferHeight"/> pixels high: added to what is there, or in
    /// its place to show the room alone.
    /// </summary>
    public void Draw(GeneratedRoom room, Matrix4x4 view, Matrix4x4 projection, PixelRect rect, int framebufferHeight, float ambient, bool added)
    {
        Rlgl.DrawRenderBatchActive();
        int glY = framebufferHeight - rect.Bottom;
        Rlgl.Viewport(rect.X, glY, rect.Width, rect.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(rect.X, glY, rect.Width, rect.Height);

        // The app's depth is of no use to the room, and its alpha becomes the mark: both cleared, the
        // colour kept (a clear obeys the colour mask).
        Rlgl.ColorMask(false, false, false, true);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(false, false, false, false);
        CameraMatrices.Begin(view, projection);
        Rlgl.DisableBackfaceCulling();

        // One program for both passes, so both compute the same depths.
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _ambientLocation, ambient, ShaderUniformDataType.Float);
        Quads(room, room.EnclosingQuads);
        Rlgl.DrawRenderBatchActive();

        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthMask();

        // The shader's alpha is one: a pixel not yet marked takes the room's light, added or in place of
        // the app's, and is marked; a marked one keeps what it has.
        int kept = added ? Rlgl.ONE : Rlgl.DST_ALPHA;
        Rlgl.SetBlendFactorsSeparate(Rlgl.ONE_MINUS_DST_ALPHA, kept, Rlgl.ONE, Rlgl.ONE, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Quads(room, 0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        CameraMatrices.End();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private static void Quads(GeneratedRoom room, int from)
    {
        // Indexed: enumerating the read-only list would allocate every frame.
        var quads = room.Quads;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = from; i < quads.Count; i++)
        {
            var q = quads[i];
            Vertex(q.A, q.Low);
            Vertex(q.B, q.Low);
            Vertex(q.C, q.High);
            Vertex(q.A, q.Low);
            Vertex(q.C, q.High);
            Vertex(q.D, q.High);
        }

        Rlgl.End();
    }

    private static void Vertex(Vector3 world, Color color)
    {
        var p = RaylibSpace.Point(world);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
