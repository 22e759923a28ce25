using System.Numerics;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.SeeThrough;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Platform.Engine;
using Raylib_cs;
using PlatformCamera = HalvoCompanion.Platform.Rendering.Camera;

namespace HalvoCompanion.Desktop.Tests.SeeThrough;

/// <summary>
/// The window draws the glasses' view again only when its picture changed, and the preview draws over
/// it only then: every key that alters what the preview would draw must change the picture, or the view
/// keeps its old room or brightness. A key pressed while the engine does not step is seen by the window.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class SeeThroughPreviewChangeTests
{
    private const int Width = 160;
    private const int Height = 120;

    // Public for the theory's signature; what it holds stays internal.
    public sealed class Rig
    {
        internal Rig(SeeThroughPreview preview, SceneObject head) => (Preview, Head) = (preview, head);
        internal SeeThroughPreview Preview { get; }
        internal SceneObject Head { get; }
    }

    public static TheoryData<string, float, bool, Action<Rig>> Changes => new()
    {
        { "the next view", 1f, true, r => r.Preview.NextView() },
        { "the next room", 1f, true, r => r.Preview.NextBackdrop() },
        { "the room darkened", 1f, true, r => r.Preview.ChangeAmbient(-SeeThroughPreview.AmbientStep) },
        // 1.95 and 2 both read "2.0" in the label, but the room is drawn brighter.
        { "the room brightened to the end", 1.95f, true, r => r.Preview.ChangeAmbient(SeeThroughPreview.AmbientStep) },
        { "the room darkened to the end", 0.04f, true, r => r.Preview.ChangeAmbient(-SeeThroughPreview.AmbientStep) },
        { "the head turned, so the room moved", 1f, false, r => r.Head.Transform.Rotation = Geometry.FromEuler(0f, 15f, 0f) },
    };

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_change_of_what_the_preview_shows_changes_the_views_picture(string change, float ambient, bool key, Action<Rig> apply)
    {
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            var engine = new Engine(FrameClock.Fixed());
            var head = new SceneObject(engine, "Head");
            head.Transform.Position = new Vector3(0f, 1.6f, 0f);
            head.AddComponent<PlatformCamera>(c => c.IsMain = true);
            using var preview = new SeeThroughPreview(new SeeThroughSettings { View = GlassesViewMode.SeeThrough, Backdrop = "office", Ambient = ambient });
            using var renderer = AppHost.AddRenderer(engine, [preview]);
            renderer.SetViewSize(Width, Height);
            for (int frame = 0; frame < 3; frame++)
            {
                Frame(engine, renderer, preview, text);
            }

            Assert.False(renderer.PictureChanged || preview.HasChanged, "a still scene with no key pressed still counts as a change");

            apply(new Rig(preview, head));
            if (key)
            {
                Assert.True(preview.HasChanged, $"{change}: between engine frames the view would keep its old picture");
            }

            Frame(engine, renderer, preview, text);

            Assert.True(renderer.PictureChanged, $"{change}: the view would keep its old picture");
        });
    }

    // The window's frame: the view straight into the back buffer, the preview over it.
    private static void Frame(Engine engine, SceneRenderer renderer, SeeThroughPreview preview, TextRenderer text)
    {
        Raylib.BeginDrawing();
        renderer.DrawIntoWindow(0, 0, Raylib.GetScreenHeight(), evenIfUnchanged: false);
        engine.Step();
        if (renderer.DrewIntoWindow)
        {
            preview.DrawOver(new PixelRect(0, 0, Width, Height), text);
        }

        Raylib.EndDrawing();
    }
}
