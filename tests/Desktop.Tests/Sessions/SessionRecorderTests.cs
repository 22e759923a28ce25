/*
 * Records a few frames of the running app into a file that can run out of room, then checks what
 * stayed in the file and what was reported. Each test goes through Record, which hands back the
 * recorder already disposed, together with the text sent to standard error and the log messages
 * about the recording. Where the file can still be read, its text is also parsed back, so the
 * recorder and the parser are held to the same idea of a whole recording and a cut one.
 */
using HalvoCompanion.Desktop.Demo;
using HalvoCompanion.Desktop.Files;
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Desktop.Tests.Files;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Tests.Sessions;

/// <summary>The recording's file at its edges: closed by the app, or cut by a disk that fills.</summary>
[Collection(ProcessWide.Name)]
public sealed class SessionRecorderTests
{
    private const string Name = "rec.session";

    /// <summary>Records <paramref name="frames"/> frames of an app into <paramref name="file"/>, then closes the recording.</summary>
    private static (SessionRecorder Recorder, string Errors, IReadOnlyList<string> Log) Record(OutputFile file, int frames)
    {
        var engine = AppHost.CreateEngine(FrameClock.Fixed());
        AppHost.LoadFirstScene(engine, CoreDemoScenes.First);
        var errors = new StringWriter();
        // Console.Error belongs to the whole process, so it is put back in the finally even when a
        // frame throws; otherwise later tests would write into this StringWriter.
        var before = Console.Error;
        using var log = new ThreadLog();
        Console.SetError(errors);
        try
        {
            var recorder = new SessionRecorder(engine, file, "a test");
            for (int i = 0; i < frames; i++)
            {
                engine.Step();
                recorder.AfterFrame();
            }

            // Disposing is what writes the closing "end" line, so it comes before the engine shuts
            // down and before the errors and log are collected.
            recorder.Dispose();
            engine.Shutdown();
            return (recorder, errors.ToString(), log.Messages.Where(m => m.StartsWith("The recording", StringComparison.Ordinal)).ToList());
        }
        finally
        {
            Console.SetError(before);
        }
    }

    [Fact]
    public void Closing_a_recording_ends_it_with_its_closing_line_so_its_replay_knows_it_is_whole()
    {
        var disk = new FillingStream(int.MaxValue);

        Record(new OutputFile(Name, disk), frames: 3);

        // The clock advances 1/60 s a frame from 0 at frame 1, so frame 3 stands at 2/60 = 0.0333
        // s.
        Assert.EndsWith("\n3 time 0.03333333333333333\n3 end\n", disk.Text, StringComparison.Ordinal);
        var session = SessionParser.Parse(disk.Text, Name);
        Assert.IsType<EndLine>(session.Lines[^1]);
        Assert.Null(session.CutOff());
    }

    [Fact]
    public void A_disk_that_fills_ends_the_recording_at_the_last_whole_frame_says_so_once_and_the_run_goes_on()
    {
        // A first run with ample room measures where frame 3 starts. The fixed clock makes both
        // runs write the same text, so the offset also holds for the second. The + 1 steps past
        // the newline, which still belongs to frame 2.
        var whole = new FillingStream(int.MaxValue);
        Record(new OutputFile(Name, whole), frames: 5);
        int third = whole.Text.IndexOf("\n3 time", StringComparison.Ordinal) + 1;

        // Room for two frames and the first bytes of the third.
        var disk = new FillingStream(third + 4);
        var (recorder, errors, log) = Record(new OutputFile(Name, disk), frames: 5);

        // The four bytes of frame 3 that had room must not remain: the text stops right after
        // frame 2's newline.
        Assert.Equal(whole.Text[..third], disk.Text);
        Assert.False(recorder.IsRecording);
        string said = $"The recording {Name} could not be written (No space left on device): it ends after frame 2, the last whole frame, without its closing line; the run goes on without recording.";
        // Comparing the whole list proves the message came once, although two more frames and the
        // Dispose follow the failed write.
        Assert.Equal([said], log);
        Assert.Equal(said + Environment.NewLine, errors);
        Assert.Equal(
            $"{Name}: the recording was cut off after frame 2: it has no closing line (\"2 end\"); it plays up to there.",
            SessionParser.Parse(disk.Text, Name).CutOff());
    }

    [Fact]
    public void A_recording_onto_a_full_device_holds_no_frame_and_says_so()
    {
        // On Linux this device opens normally but refuses each write with "No space left on
        // device", so the very first frame already fails.
        var (recorder, errors, log) = Record(OutputFile.Open("/dev/full"), frames: 3);

        Assert.False(recorder.IsRecording);
        Assert.Equal(0, recorder.LinesWritten);
        Assert.Equal(["The recording /dev/full could not be written (No space left on device): it holds no frame, without its closing line; the run goes on without recording."], log);
        Assert.Single(errors.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
