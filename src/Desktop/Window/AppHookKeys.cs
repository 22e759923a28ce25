using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// Keys for the app's own pause and focus hooks, as the phone's system calls them when the app goes to
/// the background or loses focus: F8 pauses or resumes the app, F9 takes its focus away or gives it back.
/// They reach the app as pause and focus events of the input queue, so a recording holds them.
/// </summary>
internal sealed class AppHookKeys(InputQueue queue) : IWindowKeys
{
    public const KeyboardKey PauseKey = KeyboardKey.F8;
    public const KeyboardKey FocusKey = KeyboardKey.F9;

    private static readonly HelpEntry[] HelpLines =
    [
        new("F8", "the app's pause hook: pause the app or resume it (as the phone sending it to the background)"),
        new("F9", "the app's focus hook: take its focus away or give it back"),
    ];

    public bool AppPaused { get; private set; }

    public bool AppUnfocused { get; private set; }

    public IReadOnlyList<HelpEntry> Help => HelpLines;

    public void HandleKeys(HostKeys keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        for (int i = keys.Presses(PauseKey); i > 0; i--)
        {
            AppPaused = !AppPaused;
            Log.Info(AppPaused ? "F8: the app is paused (its pause hooks run)." : "F8: the app resumes.");
            queue.Enqueue(InputEvent.Pause(AppPaused));
        }

        for (int i = keys.Presses(FocusKey); i > 0; i--)
        {
            AppUnfocused = !AppUnfocused;
            Log.Info(AppUnfocused ? "F9: the app loses focus." : "F9: the app gains focus.");
            queue.Enqueue(InputEvent.Focus(!AppUnfocused));
        }
    }
}
