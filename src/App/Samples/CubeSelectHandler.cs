using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.Settings;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.Web;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.App.Samples;

/// <summary>
/// When a cube is selected with the ray: names it in a popup for a while, moves the web panel above
/// it, turns the panel to face the user and loads the page into it.
/// </summary>
public sealed class CubeSelectHandler : Component
{
    public const string PopupSuffix = " が選択されました";

    private static readonly Vector3 PanelOffset = new(0f, 0.3f, 0f);

    // Scene settings; the first under "WebView", the third under "Popup UI".
    public CanvasWebPanel? webPanel;
    // A search engine's home page; a reserved name, so no real service is named or asked.
    [SceneSetting]
    public string url = "https://search.example.com/";
    public TextLabel? popupText;
    [SceneSetting]
    public float popupDuration = 2.0f;

    /// <summary>The select-entered handler that the scene binds to the cubes' interactables.</summary>
    public void OnCubeSelected(SelectEnterEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        OnObjectSelected(args.InteractableObject.Transform);
    }

    /// <summary>Handles a selection of <paramref name="selected"/>, the selected object's transform.</summary>
    public void OnObjectSelected(Transform selected)
    {
        ArgumentNullException.ThrowIfNull(selected);
        if (!IsAlive(webPanel))
        {
            Log.Error("CanvasWebPanel がアタッチされていません。");
            return;
        }

        if (IsAlive(popupText))
        {
            popupText!.Text = selected.Name + PopupSuffix;
            popupText.SceneObject.SetActive(true);
            StopAllRoutines();
            StartRoutine(HidePopupAfterDelay());
        }

        var panel = webPanel!.Transform;
        panel.SetParent(selected, keepWorldPlacement: true);
        panel.LocalPosition = PanelOffset;

        if (Camera.FindMain(Engine) is { } camera)
        {
            var direction = Geometry.Normalize(panel.Position - camera.Transform.Position);
            panel.Rotation = Geometry.LookRotation(direction);
        }

        if (webPanel.WebView is not { } view)
        {
            Log.Warning("CanvasWebPanel.WebView がまだ初期化されていません。");
            return;
        }

        view.LoadUrl(url);
    }

    public IEnumerator<Wait?> HidePopupAfterDelay()
    {
        yield return new WaitSeconds(popupDuration);
        if (IsAlive(popupText))
        {
            popupText!.SceneObject.SetActive(false);
        }
    }
}
