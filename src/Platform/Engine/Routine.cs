namespace HalvoCompanion.Platform.Engine;

/// <summary>A running routine of a component. Another routine may wait for it to end.</summary>
public sealed class Routine : Waitable
{
    internal Routine(Component owner, IEnumerator<Wait?> body)
    {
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
        Body.Dispose();
    }
}
