/*
 * Checks that an error caught by the engine reaches the log once, with its kind, message and
 * stack, and that the console prints it as a single line. One theory makes the same helper throw
 * from four places the engine calls into and expects the same entry from each. Every source is
 * built to fail only once, because the engine then runs three frames.
 */
using System.Diagnostics;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Tests.Engine;

[Collection(ProcessWide.Name)]
public class LogTests
{
    private sealed class Failing : Component
    {
        public Func<IEnumerator<Wait?>>? Routine { get; set; }

        public bool FailInUpdate { get; set; }

        protected override void Start()
        {
            if (Routine is not null)
            {
                StartRoutine(Routine());
            }
        }

        protected override void Update()
        {
            if (FailInUpdate)
            {
                // Cleared before the throw, as nothing after it runs; otherwise each later frame
                // would log the error again.
                FailInUpdate = false;
                Fail();
            }
        }
    }

    /// <summary>
    /// A named method of its own, so that the stack trace can be searched for its name.
    /// </summary>
    private static void Fail() => throw new InvalidOperationException("boom");

    private static IEnumerator<Wait?> FailingRoutine()
    {
        // Yields once first, so the error comes when the routine is resumed and not in its first
        // stretch.
        yield return null;
        Fail();
    }

    /// <summary>
    /// Each text must match a case in the test's switch; one without a case would set up no
    /// failure, and the test would find no entry.
    /// </summary>
    public static TheoryData<string> Sites => ["component step", "routine", "frame hook", "posted work"];

    [Theory]
    [MemberData(nameof(Sites))]
    public void A_caught_error_is_logged_as_kind_and_message_and_the_entry_keeps_the_error_with_its_stack(string site)
    {
        var engine = new Platform.Engine.Engine(FrameClock.Fixed());
        var obj = new SceneObject(engine, "Failing");
        switch (site)
        {
            case "component step":
                obj.AddComponent<Failing>(f => f.FailInUpdate = true);
                break;
            case "routine":
                obj.AddComponent<Failing>(f => f.Routine = FailingRoutine);
                break;
            case "frame hook":
                engine.AddSubsystem(new FailingOnce(engine));
                break;
            case "posted work":
                engine.MainThread.Post(Fail);
                break;
        }

        using var log = LogCapture.Start();
        // Three frames give the routine time to start and be resumed.
        engine.Run(3);

        var entry = Assert.Single(log.Entries);
        // The entry's own exception is passed in, so this compares only level and message; the
        // exception is checked below.
        Assert.Equal(new LogEntry(LogLevel.Error, "InvalidOperationException: boom", entry.Exception), entry);
        Assert.IsType<InvalidOperationException>(entry.Exception);
        Assert.Contains(nameof(Fail), entry.Exception.StackTrace);
    }

    [Fact]
    public void The_console_writes_one_line_per_entry_without_the_stack()
    {
        var output = new StringWriter();
        var console = new ConsoleLogSink(output);
        Exception error;
        try
        {
            Fail();
            // Lets the compiler see that error is always assigned after the try, since it cannot
            // know that Fail never returns.
            throw new UnreachableException();
        }
        catch (InvalidOperationException caught)
        {
            error = caught;
        }

        // The error was really thrown and so carries a stack trace, which must not show up in the
        // output.
        console.Write(new LogEntry(LogLevel.Error, Log.Describe(error), error));
        console.Write(new LogEntry(LogLevel.Info, "next"));

        Assert.Equal("[Error] InvalidOperationException: boom" + Environment.NewLine + "[Info] next" + Environment.NewLine, output.ToString());
    }

    /// <summary>Fails in its first frame and leaves the engine then, so the error is logged once.</summary>
    private sealed class FailingOnce(Platform.Engine.Engine engine) : IEngineSubsystem
    {
        public FramePhase Phase => FramePhase.Input;

        public int Order => 0;

        public void RunFrame()
        {
            // Must come before Fail, as the throw ends the method.
            engine.RemoveSubsystem(this);
            Fail();
        }
    }
}
