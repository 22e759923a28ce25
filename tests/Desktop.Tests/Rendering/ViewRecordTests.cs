/*
 * Records a scene's frame without a window and checks when that record differs from the previous
 * one. ViewScene builds a fixed scene, and its Changed method steps the engine, gathers the frame,
 * records it and compares it with the record of the call before. The tests call Changed to settle
 * the scene, edit something, then call it again. Since each call replaces the record that the next
 * one compares against, the number and order of calls matter: an edit shows up in the first call
 * after it and not in the second. Two stub layers cover a world layer without a record and one
 * whose recording throws.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Desktop.Tests.Rendering;

/// <summary>
/// The record the view is drawn from, built without a window: equal from frame to frame while nothing
/// changes, different as soon as anything the drawing uses changed, and equal again once it holds still.
/// </summary>
public class ViewRecordTests
{
    /// <summary>
    /// Both cameras of ViewScene clear bit 5 in their culling masks, so an object put on this layer
    /// is seen by neither of them.
    /// </summary>
    private const int HiddenLayer = 5;

    /// <summary>
    /// Each key is both the test case's name and the way to look up its edit. An edit must alter
    /// something that at least one of the two cameras draws, and must do so once, or the theory's
    /// assertions fail. The resize goes from 640 by 360 to 1280 by 720: the aspect ratio stays
    /// 16:9, so the case passes only if the size itself counts. Clearing mask bit 0 affects the
    /// main camera alone, while the inset camera still sees the things.
    /// </summary>
    private static readonly Dictionary<string, Action<ViewScene>> Changes = new()
    {
        ["a cube moved"] = s => s.Cube.Transform.Position += new Vector3(0.01f, 0f, 0f),
        ["a cube turned"] = s => s.Cube.Transform.RotateSelf(0f, 1f, 0f),
        ["a cube's parent moved"] = s => s.Parent.Transform.Position += new Vector3(0f, 0.01f, 0f),
        ["a cube's parent grew"] = s => s.Parent.Transform.LocalScale = new Vector3(1.5f),
        ["a material's colour changed"] = s => s.Cube.SharedMaterial!.Color = new Color(0.2f, 0.9f, 0.3f),
        ["a material's shader changed"] = s => s.Cube.SharedMaterial!.Shader = Shader.Unlit,
        ["a renderer took another material of the same colour"] = s => s.Cube.SharedMaterial = new Material(s.Cube.SharedMaterial!),
        ["a renderer took another mesh"] = s => s.Cube.Mesh = BuiltInMeshes.Cube(),
        ["a mesh's vertices changed in place"] = s => s.Cube.Mesh!.SetVertices([.. s.Cube.Mesh.VertexSpan.ToArray().Select(v => v * 2f)]),
        ["a renderer was switched off"] = s => s.Cube.Enabled = false,
        ["a renderer's object was switched off"] = s => s.Cube.SceneObject.SetActive(false),
        ["a renderer lost its mesh"] = s => s.Cube.Mesh = null,
        ["a renderer went to a layer the camera does not see"] = s => s.Cube.SceneObject.Layer = HiddenLayer,
        ["the camera's culling mask left out the things' layer"] = s => s.Camera.CullingMask &= ~1,
        ["the camera moved"] = s => s.Camera.Transform.Position += new Vector3(0f, 0f, -0.01f),
        ["the camera turned"] = s => s.Camera.Transform.RotateSelf(0f, 0.5f, 0f),
        ["the camera's field of view"] = s => s.Camera.FieldOfView = 50f,
        ["the camera's background"] = s => s.Camera.BackgroundColor = new Color(0f, 0f, 0.2f),
        ["the camera became an inset"] = s => s.Camera.Target = CameraTarget.Inset,
        ["an inset camera's inset moved"] = s => s.InsetCamera.Inset = s.InsetCamera.Inset with { X = 0.1f, Y = 0.5f },
        ["a second camera came"] = s => new SceneObject(s.Engine, "Overlay").AddComponent<Camera>(c => c.Depth = 1),
        ["a command after the sky was added"] = s => s.Commands.DrawMesh(BuiltInMeshes.Quad(), Matrix4x4.Identity, new Material(Shader.Unlit)),
        ["a command's material changed colour"] = s => s.CommandMaterial.Color = Color.Red,
        ["a command drew another sub-mesh of its mesh"] = s => s.RedrawCommand(subMesh: 1),
        ["a line's start moved"] = s => s.Line.StartPoint += new Vector3(0.01f, 0f, 0f),
        ["a line's end moved"] = s => s.Line.EndPoint += new Vector3(0f, 0.01f, 0f),
        ["a line's start width"] = s => s.Line.StartWidth = 0.02f,
        ["a line's end width"] = s => s.Line.EndWidth = 0.001f,
        ["a line's gradient changed in place"] = s => s.Line.ColorGradient.SetKeys([new(Color.White, 0f), new(Color.Blue, 1f)], [new(1f, 0f), new(0.5f, 1f)]),
        ["a line was switched off"] = s => s.Line.Enabled = false,
        ["a local line's object moved"] = s => s.LocalLine.Transform.Position += new Vector3(0.01f, 0f, 0f),
        ["the view was resized to the same shape"] = s => (s.Width, s.Height) = (2 * s.Width, 2 * s.Height),
    };

    /// <summary>
    /// Built from the keys, so a new entry in the table becomes a test case with no further change.
    /// </summary>
    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [Fact]
    public void A_still_scene_records_the_same_frame_after_frame()
    {
        var scene = new ViewScene();

        // Nothing was recorded before, so this compares the first record with an empty one and has
        // to report a change.
        Assert.True(scene.Changed());
        for (int frame = 0; frame < 3; frame++)
        {
            Assert.False(scene.Changed(), $"frame {frame}");
        }
    }

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_to_what_is_drawn_changes_the_record_once(string change)
    {
        var scene = new ViewScene();
        // This call's result is dropped because the first record differs from the empty one
        // anyway. The next call proves the scene is still, so that a later difference can come
        // only from the edit.
        scene.Changed();
        Assert.False(scene.Changed());

        Changes[change](scene);

        Assert.True(scene.Changed(), "the frame after the change");
        // The changed record is now the one compared against. A difference here would mean that
        // the edit keeps disturbing the record after it was applied.
        Assert.False(scene.Changed(), "the frame after that");
    }

    [Fact]
    public void A_change_on_a_layer_the_camera_does_not_see_leaves_the_record_alone()
    {
        var scene = new ViewScene();
        // The cube leaves the cameras' sight before the first record, so the switch of layer is
        // not itself counted as a change below.
        scene.Cube.SceneObject.Layer = HiddenLayer;
        scene.Changed();

        // Both the object and its material are edited, as either could reach the record by its own
        // way. The material belongs to this cube alone, so nothing visible shares the new colour.
        scene.Cube.Transform.Position += Vector3.UnitX;
        scene.Cube.SharedMaterial!.Color = Color.Red;

        Assert.False(scene.Changed());
    }

    [Fact]
    public void A_layer_that_cannot_say_what_it_draws_makes_every_frame_a_change()
    {
        // SilentLayer supplies no Record of its own, so the interface's default one answers for
        // it.
        var scene = new ViewScene(new SilentLayer());
        scene.Changed();

        // The scene is untouched and the earlier call has already replaced the empty record, so
        // only the layer can cause these differences.
        Assert.True(scene.Changed());
        Assert.True(scene.Changed());
    }

    [Fact]
    public void A_layer_whose_record_fails_makes_the_frame_a_change_and_the_others_still_record()
    {
        var failing = new FailingLayer();
        var scene = new ViewScene(failing);
        // Set before the first record is made, as building the scene records nothing. The log must
        // also be open before the calls that are expected to write to it.
        failing.Fails = true;
        using var log = new ThreadLog();

        Assert.True(scene.Changed());
        // The first call would report a change even without a failure, since it compares with an
        // empty record. This second one shows that the failure itself counts as a change.
        Assert.True(scene.Changed());
        Assert.Contains(log.Messages, l => l.Contains(FailingLayer.Message, StringComparison.Ordinal));

        failing.Fails = false;
        // Replaces the record left by the failing frame. Only after this can two good records be
        // compared, first equal and then differing by the cube's move.
        scene.Changed();
        Assert.False(scene.Changed());
        scene.Cube.Transform.Position += Vector3.UnitX;
        Assert.True(scene.Changed());
    }

    /// <summary>
    /// A camera at the origin looking at a cube under a parent, a world line, a line in its object's space
    /// and an after-sky command list; an inset camera over it.
    /// </summary>
    private sealed class ViewScene
    {
        private readonly SceneFrame _frame = new();
        private readonly IWorldLayer[] _layers;
        /// <summary>
        /// The two records trade places on each call to Changed, so one holds the previous frame
        /// while the other is filled again.
        /// </summary>
        private RenderRecord _last = new();
        private RenderRecord _now = new();

        public ViewScene(params IWorldLayer[] layers)
        {
            _layers = layers;
            Engine = new Engine(FrameClock.Fixed());
            Camera = new SceneObject(Engine, "Camera").AddComponent<Camera>(c =>
            {
                c.IsMain = true;
                c.CullingMask = LayerMask.Everything & ~(1 << HiddenLayer);
            });
            InsetCamera = new SceneObject(Engine, "Inset camera").AddComponent<Camera>(c =>
            {
                c.Target = CameraTarget.Inset;
                c.Depth = 1;
                c.CullingMask = LayerMask.Everything & ~(1 << HiddenLayer);
            });
            Parent = new SceneObject(Engine, "Parent");
            Parent.Transform.Position = new Vector3(0f, 0f, 3f);
            // As a child of Parent, the cube is placed anew when the parent moves or grows, though
            // nothing on the cube is edited.
            Cube = new SceneObject(Engine, "Cube", Parent).AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = BuiltInMeshes.Cube();
                r.SharedMaterial = new Material(Shader.Lit) { Color = new Color(0.8f, 0.2f, 0.2f) };
            });
            Line = new SceneObject(Engine, "Line").AddComponent<LineRenderer>(l =>
            {
                l.StartPoint = new Vector3(0f, -0.2f, 0.5f);
                l.EndPoint = new Vector3(0f, 0f, 3f);
                l.ColorGradient = Gradient.Between(Color.White, new Color(1f, 1f, 1f, 0f));
            });
            // With world space off, the object's transform places the line, which is why moving
            // this object has to change the record.
            LocalLine = new SceneObject(Engine, "Local line").AddComponent<LineRenderer>(l => l.UseWorldSpace = false);
            LocalLine.Transform.Position = new Vector3(0.5f, 0f, 2f);
            CommandMaterial = new Material(Shader.Unlit);
            Commands = new CommandBuffer("After the sky");
            // A second sub-mesh: half of the square.
            var square = BuiltInMeshes.Quad();
            // RedrawCommand can switch to sub-mesh 1 only because it is defined here; the
            // constructor's command draws without naming a sub-mesh.
            square.SetTriangles([0, 3, 1], subMesh: 1);
            Commands.DrawMesh(square, Matrix4x4.CreateTranslation(0f, 1f, 4f), CommandMaterial);
            // The tests go on editing this same buffer after it is attached, so their edits must
            // be picked up from the buffer at each recording.
            Camera.AddCommandBuffer(CameraEvent.AfterSkybox, Commands);
            Engine.Step();
        }

        public Engine Engine { get; }

        public Camera Camera { get; }

        public Camera InsetCamera { get; }

        public SceneObject Parent { get; }

        public MeshRenderer Cube { get; }

        public LineRenderer Line { get; }

        public LineRenderer LocalLine { get; }

        public CommandBuffer Commands { get; }

        public Material CommandMaterial { get; }

        public int Width { get; set; } = 640;

        public int Height { get; set; } = 360;

        public void RedrawCommand(int subMesh)
        {
            // Taken out before Clear empties the list. Mesh, matrix and material are passed on
            // unchanged, which leaves the sub-mesh as the only difference.
            var command = Commands.Commands[0];
            Commands.Clear();
            Commands.DrawMesh(command.Mesh, command.Matrix, command.Material, subMesh);
        }

        /// <summary>Steps a frame and tells whether its record differs from the last frame's.</summary>
        public bool Changed()
        {
            // The step comes before gathering, so that the frame is gathered from the scene as the
            // engine leaves it after the edit.
            Engine.Step();
            _frame.Gather(Engine, Width, Height);
            (_last, _now) = (_now, _last);
            // After the swap this is the record from two calls ago, so its old content has to go
            // before the new frame is written.
            _now.Clear();
            _frame.Record(_now, _layers);
            _frame.Clear();
            return !_now.SameAs(_last);
        }
    }

    private sealed class SilentLayer : IWorldLayer
    {
        /// <summary>
        /// Left empty because these tests record layers and do not draw them.
        /// </summary>
        public void DrawInWorld(in WorldPass pass)
        {
        }
    }

    private sealed class FailingLayer : IWorldLayer
    {
        public const string Message = "no record to give";

        /// <summary>
        /// False at first, in which case Record returns normally and adds nothing, so the layer
        /// does not make still frames differ.
        /// </summary>
        public bool Fails { get; set; }

        public void DrawInWorld(in WorldPass pass)
        {
        }

        public void Record(in WorldPass pass, RenderRecord record)
        {
            if (Fails)
            {
                throw new InvalidOperationException(Message);
            }
        }
    }
}
