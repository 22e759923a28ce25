/*
 * Tests XRLoaderManager, which picks one working XRLoader from a list and starts and stops the XR
 * subsystems through it. FakeLoader stands for loaders that succeed or fail at will and counts how
 * often it was tried. The calls go in the order initialise, start, stop, deinitialise, and the
 * tests check the state after them as well as the messages logged on the way. The last tests use
 * the default settings and the state kept for each engine.
 */
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.XR;
using HalvoCompanion.Platform.XR.Management;

namespace HalvoCompanion.Platform.Tests.XR;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because the exact list of logged messages is compared.
/// </summary>
[Collection(ProcessWide.Name)]
public class XRLoaderManagerTests
{
    private sealed class FakeLoader(string name, bool works) : XRLoader(name)
    {
        public int Attempts { get; private set; }

        /// <summary>
        /// The attempt is counted before the result is returned, so failed attempts count too.
        /// </summary>
        protected override bool OnInitialize()
        {
            Attempts++;
            return works;
        }
    }

    [Fact]
    public void Initialisation_takes_the_first_loader_that_works_and_completes()
    {
        var broken = new FakeLoader("Broken", works: false);
        var good = new FakeLoader("Good", works: true);
        var spare = new FakeLoader("Spare", works: true);
        var manager = new XRLoaderManager([broken, good, spare]);

        var operation = manager.InitializeLoader();

        // The operation is already done when the call returns, with no engine or frame involved.
        Assert.True(operation.IsDone);
        Assert.Same(good, manager.ActiveLoader);
        Assert.True(manager.IsInitializationComplete);
        Assert.Equal(0, spare.Attempts);

        // Initialising again once complete must keep the active loader and not try it a second
        // time, so the count stays at 1.
        manager.InitializeLoader();
        Assert.Equal(1, good.Attempts);
    }

    [Fact]
    public void No_working_loader_leaves_the_manager_uninitialised_and_start_only_warns()
    {
        using var log = LogCapture.Start();
        var manager = new XRLoaderManager([new FakeLoader("Broken", works: false)]);

        var operation = manager.InitializeLoader();
        // Of these three calls without an active loader, starting logs the one warning; stopping
        // and deinitialising pass in silence.
        manager.StartSubsystems();
        manager.StopSubsystems();
        manager.DeinitializeLoader();

        Assert.True(operation.IsDone);
        Assert.Null(manager.ActiveLoader);
        Assert.False(manager.IsInitializationComplete);
        Assert.Equal(["XR subsystems not started: no XR loader is active."], log.MessagesAt(LogLevel.Warning));
        Assert.Empty(log.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void Subsystems_start_and_stop_through_the_active_loader_and_deinitialising_stops_them()
    {
        var loader = new FakeLoader("Good", works: true);
        var manager = new XRLoaderManager([loader]);
        manager.InitializeLoaderSync();

        manager.StartSubsystems();
        Assert.True(loader.IsRunning);
        manager.StopSubsystems();
        Assert.False(loader.IsRunning);
        Assert.True(loader.IsInitialized);

        manager.StartSubsystems();
        // The subsystems are running here, so deinitialising has to stop them itself as well as
        // release the loader.
        manager.DeinitializeLoader();
        Assert.False(loader.IsRunning);
        Assert.False(loader.IsInitialized);
        Assert.Null(manager.ActiveLoader);
    }

    [Fact]
    public void The_desktop_loader_logs_session_changes_once_each()
    {
        using var log = LogCapture.Start();
        var manager = XRGeneralSettings.CreateDefault().Manager!;
        manager.InitializeLoaderSync();

        manager.StartSubsystems();
        // The repeated calls change nothing and must log nothing, leaving one message for the
        // start and one for the stop.
        manager.StartSubsystems();
        manager.StopSubsystems();
        manager.StopSubsystems();

        Assert.Equal("OpenXR Loader", manager.ActiveLoader!.Name);
        Assert.Equal(["OpenXR session started", "OpenXR session stopped"], log.Messages);
    }

    [Fact]
    public void Each_engine_has_its_own_uninitialised_XR_state()
    {
        var first = new Platform.Engine.Engine(FrameClock.Fixed());
        // The first engine is initialised before the second is made, so state shared between them
        // would show up in the second.
        XRPlatform.Of(first).GeneralSettings!.Manager!.InitializeLoaderSync();

        var second = new Platform.Engine.Engine(FrameClock.Fixed());

        Assert.True(XRPlatform.Of(first).GeneralSettings!.Manager!.IsInitializationComplete);
        Assert.False(XRPlatform.Of(second).GeneralSettings!.Manager!.IsInitializationComplete);
    }
}
