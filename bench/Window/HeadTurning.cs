using System.Numerics;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.Bench;

/// <summary>
/// Turns the head a little every frame from <paramref name="startup"/> on, as a user looking around
/// does: the glasses' view then changes in every measured frame and is drawn again in each.
/// </summary>
internal sealed class HeadTurning(int startup) : IWindowFrameHook
{
    // Pixels of mouse look a frame: a quarter of a degree at the head's rate.
    internal static readonly Vector2 Turn = new(1f, 0f);

    private InputQueue? _queue;

    public void BeforeFrame(int frame, WindowShell shell)
    {
        if (frame >= startup)
        {
            (_queue ??= InputQueue.For(shell.Engine)).Enqueue(InputEvent.HeadLook(Turn));
        }
    }
}
