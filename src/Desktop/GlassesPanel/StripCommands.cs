using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.Desktop.GlassesPanel;

/// <summary>
/// The strip's clicks and wheel steps as command events of the input queue: the strip queues them, and
/// at the input point of the next frame they act on the glasses' model, before the glasses advance.
/// A command's code is the control's place in the strip and whether it was a click or a wheel step.
/// </summary>
internal sealed class StripCommands : IInputEventHandler
{
    private readonly GlassesStripControls _controls;

    public StripCommands(GlassesStripControls controls, InputQueue queue)
    {
        _controls = controls;
        Queue = queue;
        queue.SetHandler(InputEventKind.Command, this);
    }

    public InputQueue Queue { get; }

    /// <summary>A click (+1 left, −1 right) on the control at <paramref name="index"/>.</summary>
    public static InputEvent Click(int index, int step) => InputEvent.Command(index * 2, step);

    /// <summary>A wheel step (+1 up, −1 down) over the control at <paramref name="index"/>.</summary>
    public static InputEvent Wheel(int index, int step) => InputEvent.Command((index * 2) + 1, step);

    public void Apply(in InputEvent inputEvent)
    {
        int index = inputEvent.Code / 2;
        if (inputEvent.Kind != InputEventKind.Command || inputEvent.Code < 0 || index >= _controls.Controls.Count)
        {
            throw new ArgumentException($"{inputEvent} is no command of the glasses' strip.");
        }

        var control = _controls.Controls[index];
        var act = inputEvent.Code % 2 == 0 ? control.Click : control.Wheel;
        act?.Invoke(inputEvent.Value);
    }
}
