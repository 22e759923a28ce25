using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using Raylib_cs;

namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>
/// The room behind the glasses, drawn into a texture of the view's size: a generated room from the
/// head camera's view and projection (so it stays put in the world as the head turns), or the user's
/// picture fixed to the view. Stored flipped, as every render texture, like the glasses' view itself.
/// </summary>
internal sealed class BackdropView : IDisposable
{
    private RenderTexture2D _target;
    private bool _hasTarget;

    public Texture2D Texture => _target.Texture;

    public void DrawRoom(GeneratedRoom room, Matrix4x4 view, Matrix4x4 projection, int width, int height)
    {
        Fit(width, height);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibSpace.ForRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibSpace.ForRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        // Indexed: enumerating the read-only list would allocate every frame.
        var quads = room.Quads;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < quads.Count; i++)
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Raylib.EndTextureMode();
    }

    public void DrawImage(Texture2D image, int width, int height)
    {
        Fit(width, height);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(image, ImageFit.Cover(image.Width, image.Height, width, height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Raylib.EndTextureMode();
    }

    private void Fit(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return;
        }

        Dispose();
        _target = Raylib.LoadRenderTexture(width, height);
        _hasTarget = true;
    }

    private static void Vertex(Vector3 world, Color color)
    {
        var p = RaylibSpace.Point(world);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
    }
}
