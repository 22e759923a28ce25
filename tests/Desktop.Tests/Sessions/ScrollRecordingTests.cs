/*
 * Records two wheel turns without a window and reads the recording back. The recorder listens as a
 * tap on the engine's input queue, and each Step is closed with AfterFrame so that events are
 * stamped with the right frame.
 */
using HalvoCompanion.Desktop.Files;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Desktop.Tests.Files;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;

namespace HalvoCompanion.Desktop.Tests.Sessions;

[Collection(ProcessWide.Name)]
public sealed class ScrollRecordingTests
{
    [Fact]
    public void Wheel_turns_on_the_view_are_recorded_as_scroll_lines_in_their_frames()
    {
        var engine = AppHost.CreateEngine(FrameClock.Fixed());
        var disk = new FillingStream(int.MaxValue);
        var recorder = new SessionRecorder(engine, new OutputFile("rec.session", disk), "scrolls");
        var queue = InputQueue.For(engine);
        queue.AddTap(recorder);
        // An empty first frame puts the turns in frame 2, so a stamp that was stuck at the start
        // would show.
        engine.Step();
        recorder.AfterFrame();
        // Two turns in one frame stay two lines in their order; they are not summed to -2.
        queue.Enqueue(InputEvent.Scroll(-3));
        queue.Enqueue(InputEvent.Scroll(1));
        engine.Step();
        recorder.AfterFrame();
        // Disposing finishes the recording, so it comes before the text is read.
        recorder.Dispose();
        engine.Shutdown();

        var scrolls = SessionParser.Parse(disk.Text, "rec.session").Lines.OfType<ScrollLine>().ToList();
        Assert.Equal([-3, 1], scrolls.Select(s => s.Steps));
        Assert.All(scrolls, s => Assert.Equal(Stamp.AtFrame(2), s.Stamp));
    }
}
