/*
 * Drives the app as a separate process through lines sent to it and compares whole JSON replies,
 * so a changed field, order or number fails the test. The commands depend on one another: the
 * scene must be reached before the tap, and the expected frame numbers add up from what was sent
 * before. The picture goes to a temporary folder that Dispose removes.
 */
using System.Text.Json;
using HalvoCompanion.Desktop.Tests.Window;

namespace HalvoCompanion.Desktop.Tests.Control;

/// <summary>The window driven over standard input: stepped, it holds its frames while it goes on drawing, and a screenshot is of the frame reached.</summary>
public sealed class ControlWindowTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("halvo-control-window-");

    [WindowFact]
    public void A_stepped_window_holds_its_frames_and_saves_the_picture_of_the_frame_reached()
    {
        string picture = Path.Combine(_folder.FullName, "selected.png");
        using var app = ControlProcess.Window("--stepped", "--window", "1280x720", "--frame-cap", "0");

        Assert.Equal("""{"ok":true,"frame":0,"time":0}""", app.Send("get frame"));
        // The window goes on drawing while its app stands still.
        app.WaitForWindowFrames(10);
        Assert.Equal("""{"ok":true,"frame":0,"time":0}""", app.Send("get frame"));
        Assert.Equal("""{"ok":true}""", app.Send("wait until scene \"Main Scene\" timeout 10s"));
        // Time lags the count by one frame at 60 a second: (211 - 1) / 60 = 3.5, and below (233 -
        // 1) / 60 = 3.8666666666666667.
        Assert.Equal("""{"ok":true,"frame":211,"time":3.5}""", app.Send("step 30"));
        app.Send("tap @Touchpad");
        Assert.Equal("""{"ok":true}""", app.Send("expect state selected \"Green Cube\" within 0.5s"));
        var saved = JsonDocument.Parse(app.Send($"screenshot \"{picture}\"")).RootElement;

        Assert.True(saved.GetProperty("ok").GetBoolean(), saved.ToString());
        Assert.Equal(picture, saved.GetProperty("file").GetString());
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(picture)[..4]);
        Assert.Equal("""{"ok":true,"frame":233,"time":3.8666666666666667}""", app.Send("get frame"));
        Assert.Equal("""{"ok":true,"exit":0,"checked":2,"failed":0}""", app.Send("quit"));
        Assert.Equal(0, app.WaitForExit());
        // Read after the exit, so a stray line following the reply to quit would show here.
        Assert.Equal("", app.Output.ReadToEnd());
    }

    public void Dispose() => _folder.Delete(recursive: true);
}
