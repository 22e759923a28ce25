/*
 * Checks that an engine and its objects answer to one thread, and that other threads reach it by
 * posting work. Direct calls from elsewhere must throw and change nothing, while posted actions
 * wait in a queue that the next Step runs on the engine's thread. Ownership can be handed over
 * with MoveToCurrentThread. Logging is the exception that may come from many threads at once, and
 * the last test covers ending a run with Quit.
 */
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.Tests.Engine;

[Collection(ProcessWide.Name)]
public class ThreadingTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());

    private sealed class Probe : Component;

    public static TheoryData<string> Touches => ["create", "activate", "add component", "move", "read position", "enable", "destroy", "find", "load scene"];

    [Theory]
    [MemberData(nameof(Touches))]
    public void Touching_scene_objects_from_another_thread_throws(string touch)
    {
        var obj = new SceneObject(_engine, "Obj");
        var probe = obj.AddComponent<Probe>();
        // The scene is registered so that the "load scene" case has a valid target and can fail
        // only because of the thread.
        _engine.Scenes.Register("S", _ => { });
        // The actions are only built here, on the engine's own thread; each is invoked later on
        // another one. Reading a position is refused just like writing it.
        Action action = touch switch
        {
            "create" => () => _ = new SceneObject(_engine, "Other"),
            "activate" => () => obj.SetActive(false),
            "add component" => () => obj.AddComponent<Probe>(),
            "move" => () => obj.Transform.Position = System.Numerics.Vector3.One,
            "read position" => () => _ = obj.Transform.Position,
            "enable" => () => probe.Enabled = false,
            "destroy" => () => obj.Destroy(),
            "find" => () => _engine.FindAll<Probe>(),
            _ => () => _engine.Scenes.Load("S"),
        };

        // Run hands the exception back as a value, so it can be checked here on the test's thread.
        var error = OtherThread.Run(action);
        Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("main thread", error!.Message);
        // The refused calls must leave no trace: the object is still active and the component
        // still enabled.
        Assert.True(obj.ActiveSelf);
        Assert.True(probe.Enabled);
    }

    [Fact]
    public void An_engine_built_on_a_worker_and_moved_runs_on_its_new_thread_and_refuses_the_old_one()
    {
        Platform.Engine.Engine? built = null;
        SceneObject? obj = null;
        var worker = new Thread(() =>
        {
            built = new Platform.Engine.Engine(FrameClock.Fixed());
            built.Scenes.Register("S", _ => obj = new SceneObject(built, "Built"));
            built.Scenes.LoadNow("S");
        });
        worker.Start();
        // Joining ensures that the worker has finished and that built and obj are assigned and
        // visible here.
        worker.Join();
        Assert.IsType<InvalidOperationException>(Record.Exception(() => _ = obj!.Transform.Position));

        // Until this call the engine belongs to the finished worker, so even the read above
        // throws. Afterwards the posted action and the step run on the test's thread.
        built!.MoveToCurrentThread();
        built.MainThread.Post(() => obj!.Transform.Position = System.Numerics.Vector3.One);
        built.Step();

        Assert.Equal(Environment.CurrentManagedThreadId, built.MainThreadId);
        Assert.Equal(System.Numerics.Vector3.One, obj!.Transform.Position);
        var late = OtherThread.Run(() => obj.SetActive(false));
        Assert.Contains("main thread", Assert.IsType<InvalidOperationException>(late).Message);
        Assert.True(obj.ActiveSelf);
    }

    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_main_thread_in_the_next_frame()
    {
        // A plain list is enough because the posting threads only queue the actions; the adding
        // happens in Step, on one thread.
        var ran = new List<int>();
        var threads = Enumerable.Range(0, 4).Select(i => new Thread(() =>
        {
            for (int j = 0; j < 100; j++)
            {
                _engine.MainThread.Post(() => ran.Add(Environment.CurrentManagedThreadId));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Empty(ran);

        _engine.Step();
        Assert.Equal(400, ran.Count);
        Assert.All(ran, id => Assert.Equal(_engine.MainThreadId, id));
    }

    [Fact]
    public void Work_posted_while_running_posted_work_waits_for_the_next_frame()
    {
        int runs = 0;
        void Again()
        {
            runs++;
            // Posting itself again means that a queue emptied until nothing was left would keep
            // Step from returning. Each step has to take only what was queued before it began.
            _engine.MainThread.Post(Again);
        }

        _engine.MainThread.Post(Again);
        _engine.Step();
        Assert.Equal(1, runs);
        _engine.Step();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Logging_from_many_threads_loses_no_line()
    {
        using var log = LogCapture.Start();
        Parallel.For(0, 1000, i => Log.Info($"line {i}"));
        // Each line is unique, so Distinct keeps a line logged twice from hiding one that was
        // lost.
        Assert.Equal(1000, log.Messages.Distinct().Count());
    }

    [Fact]
    public void Quit_ends_the_run_after_the_current_frame()
    {
        var obj = new SceneObject(_engine, "Quitter");
        obj.AddComponent<LifeCycleRecorder>(r => r.OnUpdate = _ =>
        {
            if (_engine.Clock.FrameCount == 3)
            {
                _engine.Quit();
            }
        });
        // Quit is called during frame 3, and that frame still counts in the number of frames Run
        // returns.
        Assert.Equal(3, _engine.Run(100));
        Assert.True(_engine.IsQuitRequested);
    }
}
