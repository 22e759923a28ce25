namespace HalvoCompanion.Platform.Input;

/// <summary>Sees every event the queue applies, with the frame it was applied in: what a recording needs to replay a run.</summary>
public interface IInputEventTap
{
    void OnApplied(in InputEvent inputEvent, int frame);
}
