/*
 * Draws a fixed 3D scene in a window of its own and times each frame. Run opens the window, builds
 * the shader, the cube and three pictures once, then turns the camera and calls Draw in a loop,
 * recording how long each pass took. Draw sets up the view's projection by hand, lays the pictures
 * on quads through Panel and Corner, and puts back the 2D state that the next frame's clear and
 * drawing rely on. Everything runs between InitWindow and CloseWindow, since the graphics calls
 * need the window's context.
 */
using System.Diagnostics;
using System.Numerics;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Window;
using Raylib_cs;

namespace HalvoCompanion.Bench;

/// <summary>
/// The anchor for a frame in which the glasses' view changes: the least a Raylib program has to do to
/// show what Main Scene shows there, written the plain way. It clears the window, and at the view's
/// place draws three lit cubes, the ray, two textured panels and a text panel straight into the back
/// buffer, its camera turning as the benchmark's head does. No kept picture, no panels, no engine.
/// </summary>
internal static class MinimalView
{
    /// <summary>
    /// The light adds to a floor of one half: a face square to the light keeps its full colour, and
    /// one turned away gets 0.5 of it, so a red of 230 falls to 115.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), lightDirection), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.5 + 0.5 * diffuse), colDiffuse.a);
        }
        """;

    /// <summary>
    /// Raylib finds these attributes and matrices by their names, so renaming one would leave it
    /// unset. The 0.0 beside the normal keeps translation out of it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly Color Background = new(40, 42, 48, 255);

    public static FrameTimes Run(int width, int height, int cap, int measured)
    {
        // As long as the app's head turns before its measured frames.
        const int warmup = HeadTurning.WarmUp;
        var times = new FrameTimes(warmup, measured);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flags must be set before InitWindow, which reads them as it creates the window.
        Raylib.SetConfigFlags(WindowHost.WindowFlags);
        Raylib.InitWindow(width, height, "Minimal view");
        Raylib.SetTargetFPS(cap);
        try
        {
            var view = WindowLayout.Compute(width, height).GlassesView;
            var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
            // Set once, as the value stays with the shader program. It is normalised here because
            // the fragment shader uses it as it comes.
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), Vector3.Normalize(new Vector3(0.35f, 1f, 0.55f)), ShaderUniformDataType.Vec3);
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            var cube = Raylib.GenMeshCube(0.3f, 0.3f, 0.3f);
            var page = Picture(800, 500, new Color(246, 246, 248, 255), "This page cannot be shown");
            var blank = Picture(800, 500, new Color(40, 40, 44, 255), "No page loaded");
            var text = Picture(640, 180, new Color(31, 41, 71, 224), "Floating panel");
            // Draw takes the position, target and up vector from this camera but not its 60°,
            // which it works out again for its own frustum; a new angle has to be set there.
            var camera = new Camera3D(new Vector3(0f, 1.6f, 0f), new Vector3(0f, 1.6f, -1f), Vector3.UnitY, 60f, CameraProjection.Perspective);
            float yaw = 0f;
            long start = Stopwatch.GetTimestamp();
            for (int frame = 0; frame < warmup + measured && !Raylib.WindowShouldClose(); frame++)
            {
                // A quarter of a degree a frame, as the benchmark turns the app's head.
                yaw += 0.25f * MathF.PI / 180f;
                // Yaw 0 looks along -Z and a growing yaw turns towards +X. The 60 warm-up frames
                // turn the camera by 15°.
                camera.Target = camera.Position + new Vector3(MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Background);
                Draw(view, height, camera, cube, material, page, blank, text);
                Raylib.EndDrawing();
                // Taken after EndDrawing, so a frame's time includes the buffer swap and any wait
                // for the frame cap. Each frame starts where the last one ended, leaving no gap
                // between them.
                long now = Stopwatch.GetTimestamp();
                times.Record(frame, now - start);
                start = now;
            }

            Raylib.UnloadRenderTexture(page);
            Raylib.UnloadRenderTexture(blank);
            Raylib.UnloadRenderTexture(text);
            Raylib.UnloadMesh(cube);
            Raylib.UnloadShader(shader);
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return times;
    }

    private static unsafe void Draw(PixelRect view, int windowHeight, Camera3D camera, Mesh cube, Material material, RenderTexture2D page, RenderTexture2D blank, RenderTexture2D text)
    {
        // Rlgl collects vertices and draws them with the state in force at the flush, so the batch
        // is emptied before that state changes, here and further down.
        Rlgl.DrawRenderBatchActive();
        // OpenGL counts y from the bottom of the window: in a window 720 high, a view whose bottom
        // is at 700 starts at 20.
        int glY = windowHeight - view.Bottom;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(view.X, glY, view.Width, view.Height);
        // The scissor confines this clear to the view, so the window's background around it stays.
        Raylib.ClearBackground(Color.Black);
        Rlgl.Viewport(view.X, glY, view.Width, view.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Half of the 60° vertical angle at the near plane of 0.05 gives about 0.029; the width
        // follows the view's aspect ratio, so cubes are not stretched.
        double top = 0.05 * Math.Tan(30.0 * Math.PI / 180.0);
        double right = top * view.Width / view.Height;
        Rlgl.Frustum(-right, right, -top, top, 0.05, 1000.0);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up));
        Rlgl.EnableDepthTest();

        (float X, Color Color)[] cubes = [(-0.6f, new Color(230, 64, 51, 255)), (0f, new Color(77, 204, 89, 255)), (0.6f, new Color(64, 115, 242, 255))];
        foreach (var (x, color) in cubes)
        {
            // Maps is a pointer, so this writes to the one material the cubes share and must come
            // before each DrawMesh.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            var world = Matrix4x4.CreateFromYawPitchRoll(35f * MathF.PI / 180f, 20f * MathF.PI / 180f, 0f) * Matrix4x4.CreateTranslation(x, 1.6f, -2f);
            // System.Numerics keeps the translation in the last row and Raylib expects it in the
            // last column, hence the transpose.
            Raylib.DrawMesh(cube, material, Matrix4x4.Transpose(world));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // The panels are still tested against the cubes' depth but leave none of their own.
        Rlgl.DisableDepthMask();
        Panel(page.Texture, new Vector3(-1.2f, 1.6f, -1.7f), new Vector2(0.8f, 0.5f), camera.Position);
        Panel(blank.Texture, new Vector3(0f, 2.09f, -2f), new Vector2(0.8f, 0.5f), camera.Position);
        Rlgl.DrawRenderBatchActive();
        // This mode adds the picture's colour as it is and scales what lies behind by one minus
        // alpha: at alpha 224, about 12% shows through.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Panel(text.Texture, new Vector3(0f, 1.1f, -2f), new Vector2(0.64f, 0.18f), camera.Position);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        // A depth clear obeys this mask too, so without it the next frame would keep this frame's
        // depths.
        Rlgl.EnableDepthMask();

        // The ray: a thin strip from half a metre below the eyes to the green cube.
        var from = new Vector3(0f, 1.1f, 0f);
        var to = new Vector3(0f, 1.6f, -2f);
        // The cross product sets the strip's width at right angles to both the ray and the line to
        // the eye. Here it gives (0.002, 0, 0), a strip 4 mm wide.
        var side = Vector3.Normalize(Vector3.Cross(to - from, camera.Position - ((from + to) * 0.5f))) * 0.002f;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(from.X - side.X, from.Y - side.Y, from.Z - side.Z);
        Rlgl.Vertex3f(from.X + side.X, from.Y + side.Y, from.Z + side.Z);
        Rlgl.Vertex3f(to.X + side.X, to.Y + side.Y, to.Z + side.Z);
        Rlgl.Vertex3f(from.X - side.X, from.Y - side.Y, from.Z - side.Z);
        Rlgl.Vertex3f(to.X + side.X, to.Y + side.Y, to.Z + side.Z);
        Rlgl.Vertex3f(to.X - side.X, to.Y - side.Y, to.Z - side.Z);
        Rlgl.End();
        // The strip has to be drawn before the projection is popped, or it would be drawn with the
        // 2D one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Raylib.GetScreenWidth(), windowHeight);
    }

    // A page-sized picture with a line of text, drawn once: what a web panel or a canvas lays on its quad.
    private static RenderTexture2D Picture(int width, int height, Color background, string line)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(background);
        Raylib.DrawText(line, 40, 40, 40, new Color(180, 30, 30, 255));
        Raylib.EndTextureMode();
        return target;
    }

    // Turned to face the eye, as the app's panels are placed.
    private static void Panel(Texture2D texture, Vector3 centre, Vector2 size, Vector3 eye)
    {
        // Forward runs from the panel to the eye, and right and up are half the panel's size. A
        // centre straight above or below the eye would give a zero cross product and no valid
        // direction.
        var forward = Vector3.Normalize(eye - centre);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward)) * (size.X / 2f);
        var up = Vector3.Normalize(Vector3.Cross(forward, right)) * (size.Y / 2f);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // A render texture has its bottom row at v = 0, so the lower corners take 0 and the
        // picture stands upright.
        Corner(centre - right - up, 0f, 0f);
        Corner(centre + right - up, 1f, 0f);
        Corner(centre + right + up, 1f, 1f);
        Corner(centre - right + up, 0f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        // The coordinate goes first, because a vertex takes the one current when it is added.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
