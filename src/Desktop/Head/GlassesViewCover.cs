using System.Numerics;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Glasses;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Head;

/// <summary>
/// What the glasses themselves let through of the app's picture: nothing while they are away, powered
/// off or their display is off, whatever the app's OpenXR session does; and out of MR mode they do not
/// show "Main Scene", the scene that the start-up opens once MR mode is on. (The start-up's own scene is
/// there to be seen before MR mode, and the manual path and the demos do not ask for it.)
/// </summary>
internal static class GlassesViewCover
{
    private static readonly Color ReasonColor = new(230, 180, 90, 255);
    private static readonly Color HintColor = new(140, 144, 155, 255);

    /// <summary>Why the glasses show nothing of the app, and what gives them their picture back; null when they show it.</summary>
    public static (string Reason, string Hint)? Of(in GlassesState glasses, string? activeScene)
    {
        if (!glasses.GlassesConnected)
        {
            return glasses.ReconnectPending ? ("The glasses are reconnecting after a change of MR mode", "They are back in a moment.")
                : glasses.BatteryLevel == 0 && !glasses.Charging
                    ? ("The glasses are powered off: the battery is empty", "Charge them (the strip's Charging control), then connect them.")
                : !glasses.DisplayOn ? ("The glasses are powered off", "The strip's Glasses control connects them again.")
                : ("The glasses are disconnected", "The strip's Glasses control connects them.");
        }

        if (!glasses.DisplayOn)
        {
            return ("The glasses' display is off", "The strip's Display control switches it on.");
        }

        if (!glasses.SpacesModeOn && activeScene == AppScenes.MainScene)
        {
            // The glasses refuse MR mode while MR is not available, so that comes first.
            return glasses.SpacesAvailable
                ? ("The glasses are not in MR mode: they show no 3D view of the app", "The strip's MR mode control switches it on.")
                : ("MR is not available, so the glasses are not in MR mode: they show no 3D view of the app",
                    "Make MR available first (the strip's \"MR not available\" control), then switch MR mode on.");
        }

        return null;
    }

    /// <summary>Darkens the view and says why when the glasses show nothing; false, drawing nothing, when they show the app.</summary>
    public static bool Draw(PixelRect rect, TextRenderer text, in GlassesState glasses, string? activeScene)
    {
        if (Of(glasses, activeScene) is not var (reason, hint))
        {
            return false;
        }

        Raylib.DrawRectangle(rect.X, rect.Y, rect.Width, rect.Height, Color.Black);
        var centre = rect.Position + (rect.Size / 2f);
        var size = text.Measure(reason, 18f);
        text.Draw(reason, new Vector2(centre.X - (size.X / 2f), centre.Y - size.Y), 18f, ReasonColor);
        var hintSize = text.Measure(hint, 15f);
        text.Draw(hint, new Vector2(centre.X - (hintSize.X / 2f), centre.Y + 10f), 15f, HintColor);
        return true;
    }
}
