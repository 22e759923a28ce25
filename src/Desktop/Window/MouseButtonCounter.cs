namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// Counts one button's presses and releases as they arrive between two frames, so that none is lost
/// however many fall between them. A press while already down and a release while up are repeats of
/// the state, not changes, and are dropped.
/// </summary>
internal sealed class MouseButtonCounter
{
    private int _presses;
    private int _releases;

    public bool Down { get; private set; }

    public void Press()
    {
        if (!Down)
        {
            Down = true;
            _presses++;
        }
    }

    public void Release()
    {
        if (Down)
        {
            Down = false;
            _releases++;
        }
    }

    /// <summary>What the button did since the last call.</summary>
    public MouseButtonFrame EndFrame()
    {
        var frame = new MouseButtonFrame(_presses, _releases, Down);
        _presses = 0;
        _releases = 0;
        return frame;
    }
}
