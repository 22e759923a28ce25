namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// Drives or watches a run frame by frame from outside the app: a session's script or replay, a recording,
/// or anything else that commands the app. The run calls each one, in the order added, around every engine
/// step; it is how a run gains a way of being driven without a loop of its own.
/// </summary>
internal interface IFrameController : IDisposable
{
    /// <summary>
    /// Every pass of the run's loop, whether the engine steps in it or not, after the driver began it: false holds
    /// the engine still in this pass (a clock stepped on command), while the driver still draws and shows.
    /// </summary>
    bool BeforePass() => true;

    /// <summary>Just before the engine's step: hands the app what is due.</summary>
    void BeforeStep();

    /// <summary>Just after the engine's step: sees what that frame did.</summary>
    void AfterStep();

    /// <summary>Once the frame is drawn, before it is shown; false when what it asked for failed (a screenshot).</summary>
    bool AfterDraw() => true;

    /// <summary>Whether it has nothing left to do: the run ends after the frame it became so.</summary>
    bool IsFinished => false;

    /// <summary>The run ends before this one finished, for <paramref name="why"/>; the engine still runs.</summary>
    void Stop(string why)
    {
    }

    /// <summary>At the very end of the run, after its "Active scene" line: its report and the exit code it asks for.</summary>
    int Report(TextWriter output) => 0;
}
