using System.Numerics;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.Bench;

/// <summary>
/// Turns the head a little every frame, as a user looking around does: the glasses' view then changes in
/// every measured frame from <paramref name="measuredFrom"/> on and is drawn again in each. The turn starts
/// <see cref="WarmUp"/> frames earlier, as the minimal program's camera does in its own warm-up: the
/// first turning frames compile what only a turning view draws (the rasteriser's code for each way of
/// drawing into the window, the runtime's for the canvases' new sizes), which a still warm-up never reaches.
/// </summary>
internal sealed class HeadTurning(int measuredFrom) : IWindowFrameHook
{
    public const int WarmUp = 60;

    // Pixels of mouse look a frame: a quarter of a degree at the head's rate.
    internal static readonly Vector2 Turn = new(1f, 0f);

    private InputQueue? _queue;

    public void BeforeFrame(int frame, WindowShell shell)
    {
        if (frame >= measuredFrom - WarmUp)
        {
            (_queue ??= InputQueue.For(shell.Engine)).Enqueue(InputEvent.HeadLook(Turn));
        }
    }
}
