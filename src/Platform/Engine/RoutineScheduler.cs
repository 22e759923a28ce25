namespace HalvoCompanion.Platform.Engine;

/// <summary>Runs routines at their resumption points: after the per-frame steps, and at the end of the frame.</summary>
internal sealed class RoutineScheduler(FrameClock clock)
{
    private readonly List<Routine> _routines = [];
    private bool _inEndOfFrame;

    // The frame's passes over every routine run only when there is something for them: a routine that
    // waits for the end of the frame, or one that ended and is still listed.
    private int _atEndOfFrame;
    private bool _anyEnded;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator<Wait?> body)
    {
        var routine = new Routine(this, owner, body);
        owner.RunningRoutines++;
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    public void ResumeDue()
    {
        int frame = clock.FrameCount;
        double now = clock.TimeAsDouble;
        // Index loop: routines started meanwhile are appended and wait at least for the next frame.
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.AtEndOfFrame || r.ResumeFrame > frame || r.ResumeTime > now)
            {
                continue;
            }

            if (r.WaitingFor is { IsDone: false })
            {
                continue;
            }

            Step(r);
        }
    }

    public void ResumeEndOfFrame()
    {
        if (_atEndOfFrame == 0)
        {
            return;
        }

        _inEndOfFrame = true;
        int frame = clock.FrameCount;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.AtEndOfFrame && r.ResumeFrame <= frame)
            {
                Step(r);
            }
        }

        _inEndOfFrame = false;
    }

    public void StopAll(Component owner)
    {
        // Called at every disabling and teardown: most components have no routine to look for.
        if (owner.RunningRoutines == 0)
        {
            return;
        }

        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.End();
            }
        }
    }

    /// <summary>Drops ended routines; run once per frame so the list does not grow.</summary>
    public void Compact()
    {
        if (!_anyEnded)
        {
            return;
        }

        _anyEnded = false;
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>A routine of this scheduler ended (it stays listed until the next compaction).</summary>
    internal void NoteEnded(Routine routine)
    {
        _anyEnded = true;
        routine.Owner.RunningRoutines--;
        if (routine.AtEndOfFrame)
        {
            routine.AtEndOfFrame = false;
            _atEndOfFrame--;
        }
    }

    private void Step(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception error)
        {
            Log.Exception(error);
            more = false;
        }

        if (!more || !r.IsRunning)
        {
            r.End();
            return;
        }

        int frame = clock.FrameCount;
        r.WaitingFor = null;
        if (r.AtEndOfFrame)
        {
            r.AtEndOfFrame = false;
            _atEndOfFrame--;
        }

        r.ResumeTime = double.NegativeInfinity;
        switch (r.Body.Current)
        {
            case WaitSeconds seconds:
                r.ResumeFrame = frame + 1;
                r.ResumeTime = clock.TimeAsDouble + seconds.Seconds;
                break;
            case Waitable operation:
                r.ResumeFrame = frame + 1;
                r.WaitingFor = operation;
                break;
            case Wait wait when ReferenceEquals(wait, Wait.EndOfFrame):
                r.AtEndOfFrame = true;
                _atEndOfFrame++;
                r.ResumeFrame = _inEndOfFrame ? frame + 1 : frame;
                break;
            default:
                r.ResumeFrame = frame + 1;
                break;
        }
    }
}
