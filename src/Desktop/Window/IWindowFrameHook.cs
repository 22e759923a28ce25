namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// Acts on the window once a pass of its loop, after the window's input is read and before the app's
/// frame (the window benchmark flips the glasses' view and turns the head through it). Must not allocate.
/// </summary>
internal interface IWindowFrameHook
{
    /// <param name="frame">The app's frames run so far, so the first frame is 0.</param>
    void BeforeFrame(int frame, WindowShell shell);
}
