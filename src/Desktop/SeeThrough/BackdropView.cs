using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using Raylib_cs;

namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>
/// The room behind the glasses, drawn into a texture of the view's size: a generated room from the
/// head camera's view and projection (so it stays put in the world as the head turns), or the user's
/// picture fixed to the view. Stored flipped, as every render texture, like the glasses' view itself.
/// Drawn again only when the head, the view's size or the room has changed: a still head costs nothing.
/// A room is drawn at half the view's resolution and filtered up: it is flat colours, softened a little
/// as a room out of focus behind the display, and a turning head redraws a quarter of the pixels.
/// </summary>
internal sealed class BackdropView : IDisposable
{
    private const int RoomScale = 2;

    private RenderTexture2D _target;
    private bool _hasTarget;
    private GeneratedRoom? _drawnRoom;
    private uint _drawnImage;
    private Matrix4x4 _drawnView;
    private Matrix4x4 _drawnProjection;

    public Texture2D Texture => _target.Texture;

    public void DrawRoom(GeneratedRoom room, Matrix4x4 view, Matrix4x4 projection, int width, int height)
    {
        if (!Changed(room, 0, view, projection, Math.Max(1, width / RoomScale), Math.Max(1, height / RoomScale)))
        {
            return;
        }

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
        if (!Changed(null, image.Id, Matrix4x4.Identity, Matrix4x4.Identity, width, height))
        {
            return;
        }

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(image, ImageFit.Cover(image.Width, image.Height, width, height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Raylib.EndTextureMode();
    }

    private bool Changed(GeneratedRoom? room, uint image, Matrix4x4 view, Matrix4x4 projection, int width, int height)
    {
        if (!_hasTarget || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Dispose();
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
        }
        else if (room == _drawnRoom && image == _drawnImage && view == _drawnView && projection == _drawnProjection)
        {
            return false;
        }

        (_drawnRoom, _drawnImage, _drawnView, _drawnProjection) = (room, image, view, projection);
        return true;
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
