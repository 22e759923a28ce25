using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using Raylib_cs;

namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>
/// The room behind the glasses, drawn into a texture of its own: a generated room from the head
/// camera's view and projection (so it stays put in the world as the head turns), or the user's picture
/// fixed to the view. Stored flipped, as every render texture, like the glasses' view itself.
/// Drawn only when something changed: while the head turns, a room is drawn at half the view's
/// resolution and filtered up (a quarter of the pixels, on a software renderer the difference between
/// a cheap preview and a dear one); once the head is still it is drawn sharp once, and then not again.
/// </summary>
internal sealed class BackdropView : IDisposable
{
    private const int MovingScale = 2;

    private readonly BackdropTarget _sharp = new();
    private readonly BackdropTarget _moving = new();
    private bool _showsSharp;
    private GeneratedRoom? _drawnRoom;
    private uint _drawnImage;
    private Matrix4x4 _drawnView;
    private Matrix4x4 _drawnProjection;
    private (int Width, int Height) _drawnSize;

    public Texture2D Texture => _showsSharp ? _sharp.Texture : _moving.Texture;

    /// <summary>Counts the pictures drawn, so that whoever shows the texture knows when it holds a new one.</summary>
    public int Version { get; private set; }

    public void DrawRoom(GeneratedRoom room, Matrix4x4 view, Matrix4x4 projection, int width, int height)
    {
        if (Changed(room, 0, view, projection, width, height))
        {
            DrawRoom(_moving, room, view, projection, Math.Max(1, width / MovingScale), Math.Max(1, height / MovingScale));
            _showsSharp = false;
            Version++;
        }
        else if (!_showsSharp)
        {
            DrawRoom(_sharp, room, view, projection, width, height);
            _showsSharp = true;
            Version++;
        }
    }

    public void DrawImage(Texture2D image, int width, int height)
    {
        if (!Changed(null, image.Id, Matrix4x4.Identity, Matrix4x4.Identity, width, height))
        {
            return;
        }

        _sharp.Begin(width, height);
        Raylib.DrawTexturePro(image, ImageFit.Cover(image.Width, image.Height, width, height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Raylib.EndTextureMode();
        _showsSharp = true;
        Version++;
    }

    private static void DrawRoom(BackdropTarget target, GeneratedRoom room, Matrix4x4 view, Matrix4x4 projection, int width, int height)
    {
        target.Begin(width, height);
        CameraMatrices.Begin(view, projection);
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
        CameraMatrices.End();
        Raylib.EndTextureMode();
    }

    private bool Changed(GeneratedRoom? room, uint image, Matrix4x4 view, Matrix4x4 projection, int width, int height)
    {
        if (room == _drawnRoom && image == _drawnImage && view == _drawnView && projection == _drawnProjection && _drawnSize == (width, height))
        {
            return false;
        }

        (_drawnRoom, _drawnImage, _drawnView, _drawnProjection, _drawnSize) = (room, image, view, projection, (width, height));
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
        _sharp.Dispose();
        _moving.Dispose();
    }
}
