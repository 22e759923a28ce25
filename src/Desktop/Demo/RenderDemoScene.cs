using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Desktop.Demo;

/// <summary>
/// A small scene to see the renderer at work until the app's scenes take over: a main camera at the
/// origin looking along +z, a red cube to its right, a green one above, a blue one spinning straight
/// ahead, a ray, a command list that draws a yellow strip low in the view, a panel in the world at the
/// lower left, and the demo phone screen.
/// </summary>
internal static class RenderDemoScene
{
    public const string Name = "Render Demo";

    public static readonly Vector3 RedCube = new(1.6f, 0f, 5f);
    public static readonly Vector3 GreenCube = new(0f, 1.3f, 5f);
    public static readonly Vector3 BlueCube = new(0f, 0f, 5f);
    public static readonly Vector3 CommandListStrip = new(0f, -1.6f, 6f);
    public static readonly ViewportRect OverviewInset = new(0.76f, 0.04f, 0.2f, 0.3f);
    public static readonly Color OverviewBackground = new(0.12f, 0.14f, 0.2f);
    public static readonly Vector3 WorldPanel = new(-1.7f, -0.9f, 5f);

    public static void Register(SceneList scenes) => scenes.Register(Name, scene => Build(scene.Engine));

    private static void Build(Engine engine)
    {
        var main = new SceneObject(engine, "Main Camera").AddComponent<Camera>(c => c.IsMain = true);

        // A second camera in an inset: the scene seen from above, drawn over the main view.
        var overview = new SceneObject(engine, "Overview Camera");
        overview.Transform.Position = new Vector3(0f, 8f, 4f);
        overview.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        overview.AddComponent<Camera>(c =>
        {
            c.Target = CameraTarget.Inset;
            c.Inset = OverviewInset;
            c.Depth = 1;
            c.BackgroundColor = OverviewBackground;
        });

        Cube(engine, "Red Cube", RedCube, new Color(0.9f, 0.15f, 0.12f));
        Cube(engine, "Green Cube", GreenCube, new Color(0.15f, 0.8f, 0.2f));
        Cube(engine, "Blue Cube", BlueCube, new Color(0.2f, 0.35f, 0.95f)).AddComponent<CoreDemoScenes.DemoSpinner>();

        new SceneObject(engine, "Ray").AddComponent<LineRenderer>(line =>
        {
            line.StartPoint = new Vector3(-0.3f, -0.6f, 1f);
            line.EndPoint = new Vector3(-0.1f, -0.1f, 5f);
            line.Width = 0.02f;
            line.ColorGradient = Gradient.Between(new Color(1f, 1f, 1f), new Color(0.3f, 0.8f, 1f, 0.2f));
        });

        var strip = new CommandBuffer("Demo Strip");
        var quad = BuiltInMeshes.Quad();
        var material = new Material(Shader.Find(Shader.UnlitPath)!) { Color = new Color(0.95f, 0.85f, 0.2f) };
        strip.DrawMesh(quad, Geometry.TranslationRotationScale(CommandListStrip, Quaternion.Identity, new Vector3(3f, 0.15f, 1f)), material);
        main.AddCommandBuffer(CameraEvent.AfterSkybox, strip);
        PhoneDemoCanvas.Build(engine);
        PhoneDemoCanvas.BuildWorldPanel(engine, WorldPanel);
        Log.Info("Render demo: a camera, three cubes, a ray and a command list (表示テスト: 日本語のテキスト)");
    }

    private static SceneObject Cube(Engine engine, string name, Vector3 position, Color color)
    {
        var cube = new SceneObject(engine, name);
        cube.Transform.Position = position;
        cube.Transform.LocalEulerAngles = new Vector3(20f, 30f, 0f);
        var renderer = cube.AddComponent<MeshRenderer>(r => r.Mesh = BuiltInMeshes.Cube());
        renderer.Material.Color = color;
        return cube;
    }
}
