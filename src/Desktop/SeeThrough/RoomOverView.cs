using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using Raylib_cs;

namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>
/// A generated room drawn straight into the framebuffer over the app's picture of the view, its light ×
/// ambient added to the app's, so out = min(1, room × ambient + app): no texture of its own to wait for
/// and copy. Only the nearest surface may add its light, once. The walls around the eye never hide one
/// another, so only what stands before them (boxes, panes) lays its depth down first, the colour left
/// alone; then each surface is drawn a hair nearer than it lies, where it is strictly nearer than what is
/// there, and leaves its own depth, so a second surface at the same depth (a box on a box, a wall's
/// shared edge) adds nothing.
/// </summary>
internal sealed unsafe class RoomOverView : IDisposable
{
    private const int Less = 0x0201;
    private const int LessOrEqual = 0x0203;

    // The window library's own vertex shader, and the same one a hair nearer: four steps of a 24-bit
    // depth buffer, beyond rounding and well short of the nearest two surfaces of a room. Moved in the
    // vertex, the depth stays the rasteriser's own in both passes.
    private const string DepthVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string ColourVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z -= (2.0 / 4194304.0) * gl_Position.w;
        }
        """;

    private const string DepthSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    // Only for the brightness: a vertex colour cannot go above one, the ambient goes up to two.
    private const string ColourSource = """
        #version 330
        in vec4 fragColor;
        uniform float ambient;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor.rgb * ambient, 1.0);
        }
        """;

    private readonly Shader _colour;
    private readonly Shader _depth;
    private readonly int _ambientLocation;
    private readonly delegate* unmanaged<int, void> _depthFunc;

    public RoomOverView()
    {
        _colour = Raylib.LoadShaderFromMemory(ColourVertexSource, ColourSource);
        _depth = Raylib.LoadShaderFromMemory(DepthVertexSource, DepthSource);
        _ambientLocation = Raylib.GetShaderLocation(_colour, "ambient");
        _depthFunc = (delegate* unmanaged<int, void>)GpuFrameTimer.GlEntryPoint("glDepthFunc");
        if (_depthFunc == null)
        {
            throw new InvalidOperationException("The OpenGL driver offers no glDepthFunc: the see-through preview cannot draw its room.");
        }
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

        // The app's depth is of no use to the room: cleared, but not its colour (a clear obeys the colour mask).
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        CameraMatrices.Begin(view, projection);
        Rlgl.DisableBackfaceCulling();
        var eye = Eye(view);
        Raylib.BeginShaderMode(_depth);
        Quads(room, room.EnclosingQuads, eye);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();

        Rlgl.ColorMask(true, true, true, true);
        _depthFunc(Less);
        Raylib.BeginShaderMode(_colour);
        Raylib.SetShaderValue(_colour, _ambientLocation, ambient, ShaderUniformDataType.Float);

        // The shader's alpha is one: the additive blend is then one plus one, and the alpha blend a copy.
        Raylib.BeginBlendMode(added ? BlendMode.Additive : BlendMode.Alpha);
        Quads(room, 0, eye);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        _depthFunc(LessOrEqual);
        Rlgl.EnableBackfaceCulling();
        CameraMatrices.End();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    // The eye in the room's world, from the view matrix: its inverse places the camera in Raylib's space.
    internal static Vector3 Eye(Matrix4x4 view) =>
        Matrix4x4.Invert(view, out var camera) ? RaylibSpace.Point(camera.Translation) : Vector3.Zero;

    // A face turned away from the eye could only be hidden by its own solid: left out, it costs nothing in either pass.
    private static void Quads(GeneratedRoom room, int from, Vector3 eye)
    {
        // Indexed: enumerating the read-only list would allocate every frame.
        var quads = room.Quads;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = from; i < quads.Count; i++)
        {
            var q = quads[i];
            if (!q.FacesToward(eye))
            {
                continue;
            }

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

    public void Dispose()
    {
        Raylib.UnloadShader(_colour);
        Raylib.UnloadShader(_depth);
    }
}
