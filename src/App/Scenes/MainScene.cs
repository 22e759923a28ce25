/*
 * Builds the main scene in one pass: rig and cubes first, then the phone screen with a session
 * line and three pages, and last the tabs that switch between those pages. The rig's camera and
 * the cubes are passed on to the components, buttons and samples that act on them, so they must
 * exist before the phone's controls. After the build only callbacks run: buttons call the scene
 * manager or the closer, and each tab shows its own page and hides the others.
 */
using System.Numerics;
using HalvoCompanion.App.Startup;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.XR;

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
        // Read after the session line is added, so that the tabs, placed at this height, come
        // below it. The scene and sample pages start 150 lower, which clears the 110-high tabs by
        // 40.
        float pagesTop = phone.Top + 20f;

        var controller = phone.BeginPage("Controller Page", pagesTop);
        PhoneController.Create(engine, controller);

        var sceneControls = phone.BeginPage("Scene Controls Page", pagesTop + 150f);
        phone.Button("Reload Button", "Reload this scene", scenes.ReloadScene);
        // The parent object is passed, so one call hides or shows the three cubes together.
        phone.Button("Toggle Cubes Button", "Show or hide the cubes", () => scenes.ToggleObjectVisibility(cubes));
        phone.Button("Start Scene Button", "Back to Start Scene (index 0)", () => scenes.LoadSceneByID(0));
        phone.Button("Manual XR Button", "Manual XR Scene (by name)", () => scenes.LoadSceneByName(AppScenes.ManualXRScene));
        phone.Space();
        MainSceneDevTools.Add(phone);
        phone.Space();
        phone.Button("Quit Button", "Quit, leaving XR as it is", scenes.Quit);
        phone.Button("Close Button", "Close: shut XR down and quit", close.QuitApp);

        var samples = phone.BeginPage("Samples Page", pagesTop + 150f);
        SampleContent.Build(engine, origin, cubes, phone);

        // Comes last because it needs the finished pages. The first entry is the page shown at the
        // start.
        AddTabs(phone, pagesTop, ("Controller Tab", "Controller", controller), ("Scene Controls Tab", "Scene", sceneControls), ("Samples Tab", "Samples", samples));
    }

    /// <summary>A line on the phone that says whether the OpenXR session runs and whether the glasses are connected.</summary>
    public static void AddSessionLine(PhoneScreen phone)
    {
        ArgumentNullException.ThrowIfNull(phone);
        new SceneObject(phone.Canvas.Engine, "Glasses Connection Monitor").AddComponent<GlassConnectionMonitor>();
        var session = phone.Line("OpenXR Session");
        phone.Canvas.SceneObject.AddComponent<StartupStatusView>(v => v.sessionLabel = session);
    }

    /// <summary>Three cubes at eye height two metres ahead, red to the left, green ahead, blue to the right.</summary>
    public static SceneObject CreateCubes(Engine engine)
    {
        var cubes = new SceneObject(engine, CubesName);
        // The cubes are placed relative to this parent, so the height and distance are set only
        // here and each cube adds just its sideways offset.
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
                // The mesh is shared, but each cube gets its own material; with a shared one,
                // colouring or highlighting one cube could change the others.
                r.Material = new Material(Shader.Lit) { Name = name, Color = color };
            });
        }

        return cubes;
    }

    /// <summary>Tabs side by side over the pages, each showing its own page alone; the first page shows at the start.</summary>
    private static void AddTabs(PhoneScreen phone, float top, params (string Name, string Caption, SceneObject Page)[] tabs)
    {
        const float gap = 30f;
        // Width left after both margins and the gaps, split evenly. Three tabs have two gaps, so
        // 60 is taken off before dividing by 3, and the last tab ends exactly at the right margin.
        float width = (PhoneScreen.ReferenceSize.X - (2f * PhoneScreen.Margin) - ((tabs.Length - 1) * gap)) / tabs.Length;
        var active = DefaultControls.Accent;
        var idle = new Color(0.28f, 0.3f, 0.36f);
        var looks = new Image[tabs.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            var tab = DefaultControls.CreateButton(phone.Canvas.SceneObject, tabs[i].Name, tabs[i].Caption, new Vector2(width, 110f));
            PhoneScreen.PlaceAt(tab.RectTransform, PhoneScreen.Margin + (i * (width + gap)), top, width, 110f);
            // Relies on the button carrying its Image on its own object; without one the next line
            // would fail.
            looks[i] = tab.GetComponent<Image>()!;
            looks[i].Color = i == 0 ? active : idle;
            tabs[i].Page.SetActive(i == 0);
            // A for loop has one variable for all its passes, so each listener needs its own copy.
            // Capturing i itself would leave every listener with 3 after the loop, matching no
            // page, and any tap would hide all of them.
            int chosen = i;
            tab.OnClick.AddListener(() =>
            {
                // Goes over every tab rather than just the old and new one, so no current page has
                // to be remembered and tapping the active tab again changes nothing.
                for (int j = 0; j < tabs.Length; j++)
                {
                    tabs[j].Page.SetActive(j == chosen);
                    looks[j].Color = j == chosen ? active : idle;
                }
            });
        }
    }
}
