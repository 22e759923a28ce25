/*
 * Checks how a GlassConnectionMonitor is found in an engine and how its state follows the
 * connection source held by that engine's XRPlatform. The tests build their scene on a fixed clock
 * and read the monitor directly, without stepping a frame. Two tests bring in a second thread, one
 * to write the source and one to read the monitor.
 */
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.Platform.Tests.XR;

public class GlassConnectionMonitorTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());

    [Fact]
    public void There_is_no_instance_until_a_scene_holds_a_monitor()
    {
        Assert.Null(GlassConnectionMonitor.InstanceOf(_engine));
        var monitor = new SceneObject(_engine, "Monitor").AddComponent<GlassConnectionMonitor>();
        // With two monitors in the scene, the lookup must still give the one added first.
        new SceneObject(_engine, "Second Monitor").AddComponent<GlassConnectionMonitor>();

        Assert.Same(monitor, GlassConnectionMonitor.InstanceOf(_engine));
    }

    [Fact]
    public void The_state_follows_the_source_and_reads_disconnected_without_one()
    {
        var monitor = new SceneObject(_engine, "Monitor").AddComponent<GlassConnectionMonitor>();
        Assert.Equal(GlassConnectionState.Disconnected, monitor.ConnectionState);

        var glasses = new GlassConnectionSwitch(GlassConnectionState.Connected);
        // The monitor existed before this source was set, so it has to look the source up when it
        // is read.
        XRPlatform.Of(_engine).GlassConnection = glasses;
        Assert.Equal(GlassConnectionState.Connected, monitor.ConnectionState);

        var glassesThread = new Thread(() => glasses.State = GlassConnectionState.Disconnected);
        glassesThread.Start();
        // Join makes sure the write has finished before the state is read.
        glassesThread.Join();
        Assert.Equal(GlassConnectionState.Disconnected, monitor.ConnectionState);
    }

    [Fact]
    public void The_state_can_be_read_from_another_thread()
    {
        var monitor = new SceneObject(_engine, "Monitor").AddComponent<GlassConnectionMonitor>();
        XRPlatform.Of(_engine).GlassConnection = new GlassConnectionSwitch(GlassConnectionState.Connected);

        GlassConnectionState seen = default;
        var reader = new Thread(() => seen = monitor.ConnectionState);
        reader.Start();
        reader.Join();

        Assert.Equal(GlassConnectionState.Connected, seen);
    }
}
