using System.Numerics;
using HalvoCompanion.App.Startup;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.App.Scenes;

/// <summary>
/// Build index 1: what the user sees once MR is up: a few cubes in front and the ray pointer. The
/// phone is the controller on its first page; the scene controls wait on the second.
/// </summary>
public static class MainScene
{
    public const string CubesName = "Cubes";

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var origin = XRRig.Create(engine);
        var cubes = CreateCubes(engine);
        PhoneController.MakeInteractable(cubes);

        var controls = new SceneObject(engine, "App Controls");
        var close = controls.AddComponent<AppClose>(c => c.renderCamera = origin.Camera);
        var scenes = controls.AddComponent<FusionSceneManager>();

        var phone = new PhoneScreen(engine, AppScenes.MainScene);
        AddSessionLine(phone);
        float pagesTop = phone.Top + 20f;

        var controller = phone.BeginPage("Controller Page", pagesTop);
        PhoneController.Create(engine, controller);

        var sceneControls = phone.BeginPage("Scene Controls Page", pagesTop + 150f);
        phone.Button("Reload Button", "Reload this scene", scenes.ReloadScene);
        phone.Button("Toggle Cubes Button", "Show or hide the cubes", () => scenes.ToggleObjectVisibility(cubes));
        phone.Button("Start Scene Button", "Back to Start Scene (index 0)", () => scenes.LoadSceneByID(0));
        phone.Button("Manual XR Button", "Manual XR Scene (by name)", () => scenes.LoadSceneByName(AppScenes.ManualXRScene));
        phone.Space();
        phone.Button("Quit Button", "Quit, leaving XR as it is", scenes.Quit);
        phone.Button("Close Button", "Close: shut XR down and quit", close.QuitApp);
        sceneControls.SetActive(false);

        AddTabs(phone, pagesTop, controller, sceneControls);
    }

    /// <summary>A line on the phone that says whether the OpenXR session runs.</summary>
    public static void AddSessionLine(PhoneScreen phone)
    {
        ArgumentNullException.ThrowIfNull(phone);
        var session = phone.Line("OpenXR Session");
        phone.Canvas.SceneObject.AddComponent<StartupStatusView>(v => v.sessionLabel = session);
    }

    /// <summary>Three cubes at eye height two metres ahead, red to the left, green ahead, blue to the right.</summary>
    public static SceneObject CreateCubes(Engine engine)
    {
        var cubes = new SceneObject(engine, CubesName);
        cubes.Transform.LocalPosition = XRRig.EyeHeight + new Vector3(0f, 0f, 2f);
        var mesh = BuiltInMeshes.Cube();
        (string Name, float X, Color Color)[] placed =
        [
            ("Red Cube", -0.6f, new Color(0.9f, 0.25f, 0.2f)),
            ("Green Cube", 0f, new Color(0.3f, 0.8f, 0.35f)),
            ("Blue Cube", 0.6f, new Color(0.25f, 0.45f, 0.95f)),
        ];
        foreach (var (name, x, color) in placed)
        {
            var cube = new SceneObject(engine, name, cubes);
            cube.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            cube.Transform.LocalScale = new Vector3(0.3f);
            cube.Transform.LocalRotation = Platform.Engine.Geometry.FromEuler(20f, 35f, 0f);
            cube.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = new Material(Shader.Lit) { Name = name, Color = color };
            });
        }

        return cubes;
    }

    /// <summary>Two tabs over the pages: the controller, and the scene's own controls.</summary>
    private static void AddTabs(PhoneScreen phone, float top, SceneObject controller, SceneObject sceneControls)
    {
        float width = (PhoneScreen.ReferenceSize.X - (2f * PhoneScreen.Margin) - 30f) * 0.5f;
        var controllerTab = DefaultControls.CreateButton(phone.Canvas.SceneObject, "Controller Tab", "Controller", new Vector2(width, 110f));
        PhoneScreen.PlaceAt(controllerTab.RectTransform, PhoneScreen.Margin, top, width, 110f);
        var sceneTab = DefaultControls.CreateButton(phone.Canvas.SceneObject, "Scene Controls Tab", "Scene controls", new Vector2(width, 110f));
        PhoneScreen.PlaceAt(sceneTab.RectTransform, PhoneScreen.Margin + width + 30f, top, width, 110f);
        var active = DefaultControls.Accent;
        var idle = new Color(0.28f, 0.3f, 0.36f);
        var controllerLook = controllerTab.GetComponent<Image>()!;
        var sceneLook = sceneTab.GetComponent<Image>()!;
        sceneLook.Color = idle;
        controllerTab.OnClick.AddListener(() =>
        {
            controller.SetActive(true);
            sceneControls.SetActive(false);
            controllerLook.Color = active;
            sceneLook.Color = idle;
        });
        sceneTab.OnClick.AddListener(() =>
        {
            controller.SetActive(false);
            sceneControls.SetActive(true);
            controllerLook.Color = idle;
            sceneLook.Color = active;
        });
    }
}
