namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// Shares the mouse among the window's regions. A button pressed over a region captures the mouse for
/// it until every button is up: that region alone sees the buttons, even once the mouse has left it,
/// and no other region counts as hovered meanwhile. Clicks within one frame press and release at once,
/// so their region holds the capture for that frame only. The keyboard belongs to the region last clicked.
/// </summary>
public sealed class MouseRouter(int keyboardRegion)
{
    /// <summary>The region holding the capture, or −1.</summary>
    public int Capture { get; private set; } = -1;

    public int Keyboard { get; private set; } = keyboardRegion;

    /// <summary>What each region sees of this frame's mouse (and, the keyboard's region, of its keys), into <paramref name="inputs"/> (one per region).</summary>
    public void Route(in MouseState mouse, ReadOnlySpan<PixelRect> regions, Span<PanelInput> inputs, HostKeys? keys = null)
    {
        if (Capture < 0 && (mouse.Left.Pressed || mouse.Right.Pressed))
        {
            Capture = RegionAt(mouse, regions);
            if (Capture >= 0)
            {
                Keyboard = Capture;
            }
        }

        for (int i = 0; i < regions.Length; i++)
        {
            var rect = regions[i];
            bool captured = Capture == i;
            bool hovered = rect.Contains(mouse.Position) && (Capture < 0 || captured);
            inputs[i] = new PanelInput
            {
                Rect = rect,
                Mouse = mouse.Position - rect.Position,
                MouseDelta = mouse.Delta,
                IsHovered = hovered,
                HasCapture = captured,
                Left = captured ? mouse.Left : MouseButtonFrame.Up,
                Right = captured ? mouse.Right : MouseButtonFrame.Up,
                Wheel = hovered ? mouse.Wheel : 0f,
                HasKeyboard = Keyboard == i,
                Keys = Keyboard == i ? keys ?? HostKeys.None : HostKeys.None,
            };
        }

        if (!mouse.Left.Down && !mouse.Right.Down)
        {
            Capture = -1;
        }
    }

    private static int RegionAt(in MouseState mouse, ReadOnlySpan<PixelRect> regions)
    {
        for (int i = 0; i < regions.Length; i++)
        {
            if (regions[i].Contains(mouse.Position))
            {
                return i;
            }
        }

        return -1;
    }
}
