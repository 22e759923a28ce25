using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Sessions;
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
        using var file = new StringWriter();
        var recorder = new SessionRecorder(engine, file, "# scrolls");
        var queue = InputQueue.For(engine);
        queue.AddTap(recorder);
        engine.Step();
        recorder.AfterFrame();
        queue.Enqueue(InputEvent.Scroll(-3));
        queue.Enqueue(InputEvent.Scroll(1));
        engine.Step();
        recorder.AfterFrame();
        engine.Shutdown();

        var scrolls = SessionParser.Parse(file.ToString(), "recorded.session").Lines.OfType<ScrollLine>().ToList();
        Assert.Equal([-3, 1], scrolls.Select(s => s.Steps));
        Assert.All(scrolls, s => Assert.Equal(Stamp.AtFrame(2), s.Stamp));
    }
}
