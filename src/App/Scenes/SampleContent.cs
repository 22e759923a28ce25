using System.Numerics;
using HalvoCompanion.App.Samples;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Physics;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.Web;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.App.Scenes;

/// <summary>
/// The sample content of "Main Scene": the web panel that a selected cube calls above itself with a
/// popup naming it, a second panel to the left with its fixed page, and the blue cube that the phone's
/// sample controls change.
/// </summary>
public static class SampleContent
{
    public const string WebPanelName = "Web Panel";
    public const string PortalPanelName = "Portal Panel";
    public const string PopupName = "Popup Text";
    public const string ManipulatedCubeName = "Blue Cube";

    /// <summary>The web panel's page size in pixels; one pixel is a millimetre in the world.</summary>
    public static readonly Vector2 PanelPixels = new(800f, 500f);

    private const float MetresPerPixel = 0.001f;

    public static CubeSelectHandler Build(Engine engine, XROrigin origin, SceneObject cubes, PhoneScreen phone)
    {
        ArgumentNullException.ThrowIfNull(origin);
        ArgumentNullException.ThrowIfNull(cubes);
        ArgumentNullException.ThrowIfNull(phone);
        var eye = XRRig.EyeHeight;

        // The panel's rectangle hangs 0.15 m above its origin: placed 0.3 of a cube's own units above a
        // cube of 0.3 m, its origin is inside the cube's corners, and the page clears them.
        var panel = CanvasWebPanel.Create(engine, WebPanelName, PanelPixels, MetresPerPixel);
        panel.Canvas.RectTransform.Pivot = new Vector2(0.5f, -0.15f / (PanelPixels.Y * MetresPerPixel));
        var green = cubes.Transform.Children[1];
        panel.Transform.Position = green.TransformPoint(new Vector3(0f, 0.3f, 0f));
        panel.Transform.Rotation = Geometry.LookRotation(panel.Transform.Position - eye);

        var handler = new SceneObject(engine, "Cube Select Handler").AddComponent<CubeSelectHandler>(h =>
        {
            h.webPanel = panel;
            h.popupText = CreatePopup(engine, origin);
        });
        foreach (var cube in cubes.Transform.Children)
        {
            var interactable = cube.SceneObject.GetComponent<XRSimpleInteractable>()
                ?? throw new InvalidOperationException($"Cube '{cube.Name}' cannot be selected: it has no interactable.");
            interactable.SelectEntered.AddListener(handler.OnCubeSelected);
        }


        var portal = new SceneObject(engine, PortalPanelName);
        // A little above the eyes, so that the HUD, low on the left, stays under the page.
        portal.Transform.Position = eye + new Vector3(-1.2f, 0.15f, 1.7f);
        portal.Transform.Rotation = Geometry.LookRotation(portal.Transform.Position - eye);
        var portalPanel = portal.AddComponent<WebViewPanel>(p =>
        {
            p.Size = PanelPixels * MetresPerPixel;
            p.PixelWidth = (int)PanelPixels.X;
            p.PixelHeight = (int)PanelPixels.Y;
        });
        portal.AddComponent<OpenURLOnSelect>(o => o.webPanel = portalPanel);
        // Not a canvas, so not a target of the ray's UI pointer: a thin box stands in for the page.
        ClickedByRay(portal, new Vector3(portalPanel.Size, 0.001f), portalPanel.ClickAt);

        var blue = Child(cubes, ManipulatedCubeName);
        var manipulation = new SceneObject(engine, "Cube Manipulation").AddComponent<CubeManipulation>(m =>
        {
            m.cube = blue;
            m.meshRenderer = blue.GetComponent<MeshRenderer>();
        });
        SampleControls.Build(phone, manipulation);
        return handler;
    }

    /// <summary>
    /// A line under the middle of the glasses' view, carried by the head camera, off until a selection names
    /// a cube: below the floating panel's start place, so that it hides none of its text.
    /// </summary>
    private static TextLabel CreatePopup(Engine engine, XROrigin origin)
    {
        var canvas = DefaultControls.CreateWorldCanvas(engine, "Popup Canvas", new Vector2(640f, 90f), MetresPerPixel, origin.Camera!.SceneObject);
        canvas.Transform.LocalPosition = new Vector3(0f, -0.42f, 1f);
        var popup = DefaultControls.CreateImage(canvas.SceneObject, PopupName, new Color(0f, 0f, 0f, 0.7f), Vector2.Zero, 24f);
        popup.RectTransform.SetStretched(Vector2.Zero, Vector2.One);
        var label = popup.SceneObject.AddComponent<TextLabel>(t =>
        {
            t.FontSize = 40f;
            t.Color = DefaultControls.Caption;
            t.Alignment = TextAnchor.MiddleCenter;
        });
        popup.SceneObject.SetActive(false);
        return label;
    }

    /// <summary>Makes a panel a target of the ray: selecting it clicks its page where the ray hits.</summary>
    private static void ClickedByRay(SceneObject panel, Vector3 size, Func<Vector3, bool> clickAt)
    {
        panel.AddComponent<BoxCollider>(b => b.Size = size);
        panel.AddComponent<XRSimpleInteractable>().SelectEntered.AddListener(args => clickAt(args.InteractorObject.HitPoint));
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        foreach (var child in parent.Transform.Children)
        {
            if (child.Name == name)
            {
                return child.SceneObject;
            }
        }

        throw new InvalidOperationException($"'{parent.Name}' has no child '{name}'.");
    }
}
