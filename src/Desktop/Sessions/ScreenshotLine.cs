namespace HalvoCompanion.Desktop.Sessions;

/// <summary><c>screenshot FILE</c>: a PNG of the window after this frame; a headless run notes that it has none.</summary>
internal sealed record ScreenshotLine(string File) : SessionLine
{
    public override string Command => "screenshot " + SessionText.Quote(File);
}
