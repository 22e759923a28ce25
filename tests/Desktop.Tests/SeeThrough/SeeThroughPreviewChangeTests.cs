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
/// The window draws the glasses' view again only when the preview says it changed: every key that
/// alters what the preview would draw must be seen, or the view keeps its old room or brightness.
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

    public static TheoryData<string, float, Action<Rig>> Changes => new()
    {
        { "the next view", 1f, r => r.Preview.NextView() },
        { "the next room", 1f, r => r.Preview.NextBackdrop() },
        { "the room darkened", 1f, r => r.Preview.ChangeAmbient(-SeeThroughPreview.AmbientStep) },
        // 1.95 and 2 both read "2.0" in the label, but the room is drawn brighter.
        { "the room brightened to the end", 1.95f, r => r.Preview.ChangeAmbient(SeeThroughPreview.AmbientStep) },
        { "the room darkened to the end", 0.04f, r => r.Preview.ChangeAmbient(-SeeThroughPreview.AmbientStep) },
        { "the head turned, so the room was drawn anew", 1f, r => r.Head.Transform.Rotation = Geometry.FromEuler(0f, 15f, 0f) },
    };

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_change_of_what_the_preview_shows_is_seen_once_it_has_drawn(string change, float ambient, Action<Rig> apply)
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
            var target = Raylib.LoadRenderTexture(Width, Height);
            try
            {
                // The still room is drawn sharp from its second frame on; by the third nothing is new.
                for (int frame = 0; frame < 3; frame++)
                {
                    Frame(engine, preview, renderer.ViewTexture, target, text);
                }

                Assert.False(preview.HasChanged, "a still scene with no key pressed still counts as a change");

                apply(new Rig(preview, head));
                // The window's frame: the renderer draws the room for the head camera before the view is drawn.
                Raylib.BeginDrawing();
                engine.Step();
                Raylib.EndDrawing();

                Assert.True(preview.HasChanged, $"{change}: the view would keep its old picture");
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
            }
        });
    }

    private static void Frame(Engine engine, SeeThroughPreview preview, Texture2D view, RenderTexture2D target, TextRenderer text)
    {
        Raylib.BeginDrawing();
        engine.Step();
        Raylib.BeginTextureMode(target);
        preview.Draw(view, new PixelRect(0, 0, Width, Height), text);
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
    }
}
