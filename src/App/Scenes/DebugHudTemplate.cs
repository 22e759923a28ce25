using System.Numerics;
using HalvoCompanion.App.DevTools;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.UI;

namespace HalvoCompanion.App.Scenes;

/// <summary>
/// The HUD's template: a small panel in the world with the eight values under their captions, sized
/// to be read a quarter of a metre in front of the eyes, where the HUD shows it.
/// </summary>
public static class DebugHudTemplate
{
    public const string Name = "Debug HUD";
    public const string CanvasName = "HUD Canvas";

    /// <summary>Shown before the HUD has written a value.</summary>
    public const string NoValue = "--";

    public static readonly Vector2 Size = new(400f, (2f * Padding) + (9f * RowHeight));

    /// <summary>0.3 mm per canvas unit: the panel is 12 cm wide, a third of the view's height where it shows, 25 cm ahead.</summary>
    public const float MetresPerUnit = 0.0003f;

    /// <summary>
    /// The HUD's place under the head camera, kept when it is put there: low and to the left, under the
    /// portal page and left of the cubes, the floating panel and the popup, so that in the start pose it
    /// covers none of them.
    /// </summary>
    public static readonly Vector3 LocalPosition = new(-0.11f, -0.083f, 0f);

    private const float RowHeight = 32f;
    private const float Padding = 14f;
    private const float FontSize = 24f;

    private static readonly Color Panel = new(0.07f, 0.08f, 0.1f, 0.82f);
    private static readonly Color CaptionColour = new(0.62f, 0.66f, 0.74f);
    private static readonly Color ValueColour = new(0.55f, 0.95f, 0.6f);

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        root.Transform.LocalPosition = LocalPosition;
        var canvas = DefaultControls.CreateWorldCanvas(root.Engine, CanvasName, Size, MetresPerUnit, root);
        // Drawn after everything else in the world: the HUD is never hidden behind a panel farther away.
        canvas.SortOrder = 1;
        var background = DefaultControls.CreateImage(canvas.SceneObject, "Background", Panel, Vector2.Zero, 16f);
        background.RectTransform.SetStretched(Vector2.Zero, Vector2.One);
        // Rays go through the HUD to what lies behind it.
        background.RaycastTarget = false;
        var title = DefaultControls.CreateLabel(canvas.SceneObject, "Title", "Debug HUD", Vector2.Zero, FontSize);
        PlaceRow(title.RectTransform, 0, 0f, 1f);
        title.Color = DefaultControls.Caption;

        string[] captions = ["Frame rate", "CPU frame", "GPU frame", "Memory", "Battery", "Touch type", "Touch operation", "Touch x,y,move"];
        var values = new TextLabel[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            var caption = DefaultControls.CreateLabel(canvas.SceneObject, captions[i] + " Caption", captions[i], Vector2.Zero, FontSize, TextAnchor.MiddleLeft);
            caption.Color = CaptionColour;
            PlaceRow(caption.RectTransform, i + 1, 0f, 0.55f);
            values[i] = DefaultControls.CreateLabel(canvas.SceneObject, captions[i] + " Value", NoValue, Vector2.Zero, FontSize, TextAnchor.MiddleRight);
            values[i].Color = ValueColour;
            PlaceRow(values[i].RectTransform, i + 1, 0.45f, 1f);
        }

        root.AddComponent<DebugHUD>(hud =>
        {
            hud._fpsText = values[0];
            hud._cpuText = values[1];
            hud._gpuText = values[2];
            hud._usedMomoryText = values[3];
            hud._batteryText = values[4];
            hud._touchTypeText = values[5];
            hud._touchOperationText = values[6];
            hud._touchCoordinateText = values[7];
        });
    }

    // Rows from the top, between two fractions of the width.
    private static void PlaceRow(RectTransform rect, int row, float from, float to)
    {
        rect.AnchorMin = new Vector2(from, 1f);
        rect.AnchorMax = new Vector2(to, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-2f * Padding, RowHeight);
        rect.AnchoredPosition = new Vector2(0f, -Padding - (row * RowHeight));
    }
}
