namespace HalvoCompanion.Platform.Engine;

/// <summary>A running routine of a component. Another routine may wait for it to end.</summary>
public sealed class Routine : Waitable
{
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, Component owner, IEnumerator<Wait?> body)
    {
        _scheduler = scheduler;
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    internal IEnumerator<Wait?> Body { get; }

    public bool IsRunning { get; private set; } = true;

    public override bool IsDone => !IsRunning;

    // When it may go on: not before this frame, not before this time, and not before the operation is done.
    internal int ResumeFrame;
    internal double ResumeTime;
    internal Waitable? WaitingFor;
    internal bool AtEndOfFrame;

    internal void End()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        WaitingFor = null;
        _scheduler.NoteEnded(this);
        Body.Dispose();
    }
}
