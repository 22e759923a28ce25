/*
 * Compares version counters before and after a change on two world canvases built alike, A and B,
 * and on the fixture's own screen canvas. Build assembles that scene and runs one frame, so a test
 * starts from settled counters. The test then reads them, acts, runs Engine.Step and reads again,
 * because a change may be counted only when the frame lays the canvases out. The table of changes
 * feeds one theory by name, with A and B taking turns as the changed side; the other tests cover
 * moves between canvases, whole-canvas moves, idle frames and the screen version.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;
using Color = HalvoCompanion.Platform.Rendering.Color;

namespace HalvoCompanion.Platform.Tests.UI;

/// <summary>
/// Each root canvas's content version rises with the changes to what it draws and with no other canvas's,
/// so a host redraws only the canvas that changed: a missed path would leave an old picture on screen.
/// </summary>
public class CanvasContentVersionTests
{
    /// <summary>One world canvas's tree: an image, a label, a button, a group with an image, a nested canvas with an image.</summary>
    public sealed record Side(Canvas Canvas, Image Image, TextLabel Label, Button Button, SceneObject Group, Image GroupImage, Canvas Nested, Image NestedImage);

    /// <summary>
    /// Holds the fixture too, because its screen canvas is the third party that a change inside A
    /// or B must leave alone.
    /// </summary>
    public sealed record Scene(UiFixture Ui, Side A, Side B);

    public enum Target
    {
        A,
        B,
    }

    /// <summary>
    /// The colours, texts and sizes given here are starting values that other tests rely on: an
    /// entry in the change table must differ from them, while the steady-frame test sets some of
    /// them again and expects no effect.
    /// </summary>
    private static Side BuildSide(Platform.Engine.Engine engine, string name)
    {
        var canvas = DefaultControls.CreateWorldCanvas(engine, name, new Vector2(400f, 300f), 0.001f);
        var root = canvas.SceneObject;
        var image = DefaultControls.CreateImage(root, "Box", Color.Gray, new Vector2(100f, 50f));
        var label = DefaultControls.CreateLabel(root, "Caption", "Hello", new Vector2(300f, 60f));
        var button = DefaultControls.CreateButton(root, "Press", "Press", new Vector2(200f, 100f));
        var group = DefaultControls.CreateImage(root, "Group", Color.Clear, new Vector2(200f, 200f)).SceneObject;
        var groupImage = DefaultControls.CreateImage(group, "In group", Color.White, new Vector2(20f, 20f));
        // Stretched with margins of 5, the child takes its size from the group: 190 by 190 in the
        // 200 by 200 group, and 40 by 40 once the group is resized to 50 by 50.
        groupImage.RectTransform.SetStretched(Vector2.Zero, Vector2.One, 5f, 5f, 5f, 5f);
        // The object gets its parent before its Canvas, so the canvas is nested under the root
        // from the start and its content counts towards the root's version.
        var nestedObject = new SceneObject(engine, "Nested", root);
        var nested = nestedObject.AddComponent<Canvas>();
        nested.RenderMode = CanvasRenderMode.WorldSpace;
        var nestedImage = DefaultControls.CreateImage(nestedObject, "In nested", Color.Black, new Vector2(30f, 30f));
        return new Side(canvas, image, label, button, group, groupImage, nested, nestedImage);
    }

    private static Scene Build()
    {
        var ui = new UiFixture();
        var scene = new Scene(ui, BuildSide(ui.Engine, "A"), BuildSide(ui.Engine, "B"));
        // The first frame absorbs what the creation itself changed; without it, a test's own Step
        // could raise versions for that reason and hide a missed change.
        ui.Engine.Step();
        return scene;
    }

    private static (Side Changed, Side Other) Pick(Scene s, Target target) => target == Target.A ? (s.A, s.B) : (s.B, s.A);

    /// <summary>
    /// Returns the three root versions as one tuple, whose value equality lets a single
    /// Assert.Equal show that none of them moved.
    /// </summary>
    private static (long A, long B, long Screen) Read(Scene s) => (s.A.Canvas.ContentVersion, s.B.Canvas.ContentVersion, s.Ui.Canvas.ContentVersion);

    /// <summary>
    /// Names must stay unique, since the theory finds the action with Single, which throws on a
    /// second match. The first argument is the side to change, and an action must leave it
    /// different from what BuildSide made, or its version has no reason to rise.
    /// </summary>
    private static readonly (string Name, Action<Side, Side> Act)[] InsideChanges =
    [
        ("colour", (s, _) => s.Image.Color = Color.Red),
        ("corner radius", (s, _) => s.Image.CornerRadius = 8f),
        ("text", (s, _) => s.Label.Text = "Bye"),
        ("text from characters", (s, _) => s.Label.SetText("Bye")),
        ("font size", (s, _) => s.Label.FontSize = 12f),
        ("alignment", (s, _) => s.Label.Alignment = TextAnchor.UpperLeft),
        ("button tint", (s, _) => s.Button.Interactable = false),
        ("size", (s, _) => s.Image.RectTransform.SizeDelta = new Vector2(10f, 10f)),
        ("anchors", (s, _) => s.Image.RectTransform.AnchorMax = new Vector2(1f, 1f)),
        ("pivot", (s, _) => s.Image.RectTransform.Pivot = Vector2.Zero),
        ("anchored position", (s, _) => s.Image.RectTransform.AnchoredPosition = new Vector2(30f, 0f)),
        ("moved by its transform", (s, _) => s.Image.Transform.LocalPosition += new Vector3(30f, 0f, 0f)),
        ("scaled by its transform", (s, _) => s.Image.Transform.LocalScale = new Vector3(2f, 2f, 1f)),
        ("turned by its transform", (s, _) => s.Image.Transform.LocalRotation = Geometry.FromEuler(0f, 0f, 30f)),
        ("a group moved, its child with it", (s, _) => s.Group.Transform.LocalPosition += new Vector3(0f, 40f, 0f)),
        ("a group resized, its stretched child with it", (s, _) => s.Group.GetComponent<RectTransform>()!.SizeDelta = new Vector2(50f, 50f)),
        ("graphic switched off", (s, _) => s.Image.Enabled = false),
        ("object switched off", (s, _) => s.Label.SceneObject.SetActive(false)),
        ("a group switched off", (s, _) => s.Group.SetActive(false)),
        ("object destroyed", (s, _) => s.Image.SceneObject.Destroy()),
        ("graphic destroyed", (s, _) => s.Image.Destroy()),
        ("new image", (s, _) => DefaultControls.CreateImage(s.Canvas.SceneObject, "More", Color.White, new Vector2(5f, 5f))),
        ("parent changed inside the canvas", (s, _) => s.Label.Transform.SetParent(s.Image.Transform, keepWorldPlacement: false)),
        ("in a nested canvas: colour", (s, _) => s.NestedImage.Color = Color.Red),
        ("nested canvas moved by its transform", (s, _) => s.Nested.Transform.LocalPosition += new Vector3(10f, 0f, 0f)),
        ("nested canvas switched off", (s, _) => s.Nested.SceneObject.SetActive(false)),
        ("nested canvas's component disabled", (s, _) => s.Nested.Enabled = false),
        ("canvas resized", (s, _) => s.Canvas.RectTransform.SizeDelta = new Vector2(800f, 300f)),
        ("canvas's pivot", (s, _) => s.Canvas.RectTransform.Pivot = Vector2.Zero),
        ("canvas switched off", (s, _) => s.Canvas.Enabled = false),
        ("canvas put on the screen", (s, _) => s.Canvas.RenderMode = CanvasRenderMode.ScreenSpace),
    ];

    public static TheoryData<string, Target> InsideCases()
    {
        var data = new TheoryData<string, Target>();
        foreach (var (name, _) in InsideChanges)
        {
            data.Add(name, Target.A);
            data.Add(name, Target.B);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(InsideCases))]
    public void A_change_inside_one_canvas_raises_its_version_and_no_other(string change, Target target)
    {
        var scene = Build();
        var (changed, other) = Pick(scene, target);
        long changedBefore = changed.Canvas.ContentVersion;
        long otherBefore = other.Canvas.ContentVersion;
        long screenBefore = scene.Ui.Canvas.ContentVersion;

        // The step comes between the action and the reads, so a change counted at once and one
        // counted at the next layout are judged alike.
        InsideChanges.Single(c => c.Name == change).Act(changed, other);
        scene.Ui.Engine.Step();

        // Only a rise is demanded, not a rise by one, because one action may touch several things,
        // as resizing the group also resizes its child.
        Assert.True(changed.Canvas.ContentVersion > changedBefore, $"{change} in {target} left its version at {changedBefore}");
        Assert.Equal(otherBefore, other.Canvas.ContentVersion);
        Assert.Equal(screenBefore, scene.Ui.Canvas.ContentVersion);
    }

    [Theory]
    [InlineData("image", Target.A)]
    [InlineData("image", Target.B)]
    [InlineData("nested canvas", Target.A)]
    [InlineData("nested canvas", Target.B)]
    public void Moving_an_element_to_another_canvas_raises_both(string what, Target from)
    {
        var scene = Build();
        var (source, destination) = Pick(scene, from);
        var before = Read(scene);

        var moved = what == "image" ? source.Image.Transform : source.Nested.Transform;
        // The new parent is a group inside the other canvas, so the element ends up two levels
        // below the canvas whose version must rise.
        moved.SetParent(destination.Group.Transform);
        scene.Ui.Engine.Step();

        var after = Read(scene);
        // One side lost content and the other gained it, so both pictures are out of date
        // whichever direction was run.
        Assert.True(after.A > before.A && after.B > before.B, $"{what} from {from}: A {before.A}→{after.A}, B {before.B}→{after.B}");
        Assert.Equal(before.Screen, after.Screen);
    }

    [Fact]
    public void A_nested_canvas_taken_out_is_a_root_with_a_new_version_and_its_old_root_changes()
    {
        var scene = Build();
        var before = Read(scene);
        // Read while the canvas is still nested, so the later comparison shows that its version
        // rises on becoming a root.
        long nestedBefore = scene.A.Nested.ContentVersion;

        scene.A.Nested.Transform.SetParent(null);
        scene.Ui.Engine.Step();

        Assert.True(scene.A.Nested.IsRootCanvas);
        Assert.Contains(scene.A.Nested, scene.Ui.Ui.Canvases);
        Assert.True(scene.A.Nested.ContentVersion > nestedBefore);
        Assert.True(scene.A.Canvas.ContentVersion > before.A);
        Assert.Equal(before.B, scene.B.Canvas.ContentVersion);
    }

    [Fact]
    public void Moving_turning_or_scaling_a_canvas_as_a_whole_changes_no_picture()
    {
        var scene = Build();
        var before = Read(scene);

        // These change the canvas's own transform, which places the picture in the world. The
        // elements keep their places relative to the canvas, so there is nothing to redraw.
        scene.A.Canvas.Transform.Position += new Vector3(0.5f, 0f, -1f);
        scene.A.Canvas.Transform.Rotation = Geometry.FromEuler(0f, 40f, 0f);
        scene.A.Canvas.Transform.LocalScale *= 2f;
        scene.A.Canvas.RectTransform.AnchoredPosition3D = new Vector3(3f, 2f, 1f);
        scene.Ui.Engine.Step();

        Assert.Equal(before, Read(scene));
    }

    [Fact]
    public void Steady_frames_same_values_and_changes_outside_the_canvases_leave_every_version_alone()
    {
        var scene = Build();
        var before = Read(scene);
        long screenVersion = scene.Ui.Ui.ScreenVersion;
        var outside = new SceneObject(scene.Ui.Engine, "Cube");
        var elsewhere = new SceneObject(scene.Ui.Engine, "Holder");

        for (int i = 0; i < 5; i++)
        {
            // These repeat the values from BuildSide, so assigning an equal value must not count
            // as a change; a version raised on plain assignment would fail the test.
            scene.A.Image.Color = Color.Gray;
            scene.B.Label.Text = "Hello";
            scene.A.Label.SetText("Hello");
            scene.A.Image.RectTransform.SizeDelta = new Vector2(100f, 50f);
            scene.Ui.Ui.ScreenSize = new Vector2(1080f, 1920f);
            // A parent change elsewhere lays every canvas out again in the next frame: nothing there moves.
            outside.Transform.SetParent(i % 2 == 0 ? elsewhere.Transform : null);
            outside.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            scene.Ui.Engine.Step();
        }

        Assert.Equal(before, Read(scene));
        Assert.Equal(screenVersion, scene.Ui.Ui.ScreenVersion);
    }

    [Fact]
    public void The_screen_version_follows_the_screen_canvases_and_not_the_world_ones()
    {
        var scene = Build();
        var ui = scene.Ui.Ui;
        long before = ui.ScreenVersion;
        scene.A.Label.Text = "World only";
        scene.B.Image.RectTransform.SizeDelta = new Vector2(1f, 1f);
        scene.Ui.Engine.Step();
        Assert.Equal(before, ui.ScreenVersion);

        // Added and stepped before the loop, so that the image's arrival is not credited to the
        // first action in the list.
        var screenImage = DefaultControls.CreateImage(scene.Ui.Canvas.SceneObject, "On the screen", Color.Gray, new Vector2(10f, 10f));
        scene.Ui.Engine.Step();
        long world = scene.A.Canvas.ContentVersion;
        // The actions run in this order on one scene and their effects add up. None of them
        // touches canvas A, so its version, read just before, must still match at the end; B
        // becomes a screen canvas in the last one.
        var changes = new (string Name, Action Act)[]
        {
            ("colour on the screen", () => screenImage.Color = Color.Red),
            ("screen size", () => ui.ScreenSize = new Vector2(540f, 960f)),
            ("sort order", () => scene.Ui.Canvas.SortOrder = 4),
            ("a screen canvas added", () => DefaultControls.CreateScreenCanvas(scene.Ui.Engine, "Second", new Vector2(1080f, 1920f))),
            ("a world canvas put on the screen", () => scene.B.Canvas.RenderMode = CanvasRenderMode.ScreenSpace),
        };

        foreach (var (name, act) in changes)
        {
            // Read again for each action, so an earlier rise cannot satisfy a later check.
            before = ui.ScreenVersion;
            act();
            scene.Ui.Engine.Step();
            Assert.True(ui.ScreenVersion > before, $"{name} left the screen version at {before}");
        }

        Assert.Equal(world, scene.A.Canvas.ContentVersion);
    }

    [Fact]
    public void The_screen_size_raises_the_screen_canvases_and_not_the_world_ones()
    {
        var scene = Build();
        var before = Read(scene);

        // This has the proportions of 1080 by 1920, so the screen canvas changes its scale and not
        // its size in its own units; that alone must raise its version.
        scene.Ui.Ui.ScreenSize = new Vector2(540f, 960f);
        scene.Ui.Engine.Step();

        var after = Read(scene);
        Assert.True(after.Screen > before.Screen);
        Assert.Equal((before.A, before.B), (after.A, after.B));
    }
}
