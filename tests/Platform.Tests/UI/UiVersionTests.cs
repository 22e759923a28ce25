/*
 * Puts two opposite demands on UiSystem.Version: each row of Changes must raise it, and frames
 * that only write the values already there must not. Build makes a small scene and steps it once,
 * so that the version read afterwards no longer moves because of the creation itself. A row then
 * acts on the live objects through Scene, the engine steps, and the version is compared with the
 * earlier one.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;
using Color = HalvoCompanion.Platform.Rendering.Color;

namespace HalvoCompanion.Platform.Tests.UI;

/// <summary>The UI's version goes up on every change that alters what the canvases show, and stays put while nothing does, so a host may keep its picture.</summary>
public class UiVersionTests
{
    public sealed record Scene(UiFixture Ui, Image Image, TextLabel Label, Button Button);

    private static Scene Build()
    {
        var ui = new UiFixture();
        var image = DefaultControls.CreateImage(ui.Canvas.SceneObject, "Box", Color.Gray, new Vector2(100f, 50f));
        var label = DefaultControls.CreateLabel(ui.Canvas.SceneObject, "Caption", "Hello", new Vector2(300f, 60f));
        var button = DefaultControls.CreateButton(ui.Canvas.SceneObject, "Press", "Press", new Vector2(200f, 100f));
        // Moves the button 400 units below the canvas's middle, clear of the box and the caption.
        // Its centre is then at pixel (540, 560), where the "button pressed" row puts the finger,
        // so the two must change together.
        button.RectTransform.AnchoredPosition = new Vector2(0f, -400f);
        ui.Engine.Step();
        return new Scene(ui, image, label, button);
    }

    /// <summary>
    /// A row must set something other than what Build left, such as Red over Gray, or there is no
    /// change to notice. The last three rows write to the Transform directly, not through
    /// RectTransform's own properties, and must be noticed all the same.
    /// </summary>
    public static TheoryData<string, Action<Scene>> Changes => new()
    {
        { "colour", s => s.Image.Color = Color.Red },
        { "corner radius", s => s.Image.CornerRadius = 8f },
        { "text", s => s.Label.Text = "Bye" },
        { "font size", s => s.Label.FontSize = 12f },
        { "alignment", s => s.Label.Alignment = TextAnchor.UpperLeft },
        { "size", s => s.Image.RectTransform.SizeDelta = new Vector2(10f, 10f) },
        { "position", s => s.Image.RectTransform.AnchoredPosition = new Vector2(30f, 0f) },
        { "graphic switched off", s => s.Image.Enabled = false },
        { "object switched off", s => s.Label.SceneObject.SetActive(false) },
        { "object destroyed", s => s.Image.SceneObject.Destroy() },
        { "new image", s => DefaultControls.CreateImage(s.Ui.Canvas.SceneObject, "More", Color.White, new Vector2(5f, 5f)) },
        { "parent changed", s => s.Label.Transform.SetParent(s.Image.Transform, keepWorldPlacement: false) },
        { "canvas sort order", s => s.Ui.Canvas.SortOrder = 3 },
        { "canvas switched off", s => s.Ui.Canvas.Enabled = false },
        { "screen size", s => s.Ui.Ui.ScreenSize = new Vector2(540f, 960f) },
        { "button pressed (tint)", s => s.Ui.Down(540f, 560f) },
        { "moved by its transform", s => s.Image.Transform.LocalPosition += new Vector3(30f, 0f, 0f) },
        { "scaled by its transform", s => s.Image.Transform.LocalScale = new Vector3(2f, 2f, 1f) },
        { "turned by its transform", s => s.Image.Transform.LocalRotation = Platform.Engine.Geometry.FromEuler(0f, 0f, 30f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_alters_the_picture_raises_the_version(string change, Action<Scene> act)
    {
        var scene = Build();
        long before = scene.Ui.Ui.Version;

        act(scene);
        // The version is read after a whole frame, so a change may be counted when it is made or
        // while the frame runs.
        scene.Ui.Engine.Step();

        Assert.True(scene.Ui.Ui.Version > before, $"{change} left the version at {before}");
    }

    [Fact]
    public void Steady_frames_and_setting_the_same_values_leave_the_version_alone()
    {
        var scene = Build();
        long before = scene.Ui.Ui.Version;

        for (int i = 0; i < 5; i++)
        {
            // These are the values that Build and the fixture already set, so a setter that
            // counted every write without comparing would raise the version here.
            scene.Image.Color = Color.Gray;
            scene.Label.Text = "Hello";
            scene.Ui.Ui.ScreenSize = new Vector2(1080f, 1920f);
            scene.Ui.Engine.Step();
        }

        Assert.Equal(before, scene.Ui.Ui.Version);
    }
}
