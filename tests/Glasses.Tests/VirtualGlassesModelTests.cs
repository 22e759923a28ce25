using HalvoCompanion.App.Service;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.Glasses.Tests;

[Collection(ProcessWide.Name)]
public sealed class VirtualGlassesModelTests : IDisposable
{
    private readonly GlassesRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_connection_source_follows_the_glasses()
    {
        IGlassConnectionSource source = _rig.Glasses;
        Assert.Equal(GlassConnectionState.Connected, source.State);
        _rig.Glasses.SetGlassesConnected(false);
        Assert.Equal(GlassConnectionState.Disconnected, source.State);
        _rig.Glasses.SwitchSpacesMode(true);
        Assert.True(_rig.Glasses.State.ReconnectPending);
        _rig.RunSeconds(2.1);
        Assert.Equal(GlassConnectionState.Connected, source.State);
    }

    [Fact]
    public void Connecting_by_hand_cancels_a_pending_reconnect()
    {
        _rig.Glasses.SwitchSpacesMode(true);
        _rig.Glasses.SetGlassesConnected(true);
        _rig.Glasses.SetGlassesConnected(false);
        _rig.RunSeconds(2.5);
        Assert.False(_rig.Glasses.GlassesConnected);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(101)]
    public void A_battery_level_outside_0_to_100_is_refused_and_changes_nothing(int level)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _rig.Glasses.SetBatteryLevel(level));
        Assert.Equal(80, _rig.Glasses.State.BatteryLevel);
    }

    [Fact]
    public void Frames_with_nothing_due_allocate_nothing()
    {
        _rig.RunSeconds(0.5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _rig.Engine.Run(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_restart_brings_back_the_defaults_and_stops_earlier_library_objects_until_started_again()
    {
        var plugin = new HalvoPlugin();
        int levels = 0;
        plugin.OnBatteryLevelChanged += _ => levels++;
        plugin.StartMonitoring();
        _rig.Glasses.SetBatteryLevel(10);
        _rig.Glasses.SwitchSpacesMode(true);
        _rig.Glasses.SetFault("getBatteryLevel", Glasses.GlassesFault.NullAnswer);

        _rig.Glasses.Restart();
        _rig.Glasses.SetBatteryLevel(20);
        _rig.RunSeconds(3);

        Assert.Equal(0, levels);
        var state = _rig.Glasses.State;
        Assert.Equal((true, false, 20, 0), (state.GlassesConnected, state.SpacesModeOn, state.BatteryLevel, state.MonitoringClients));

        plugin.StartMonitoring();
        _rig.RunSeconds(0.5);
        Assert.Equal(20, plugin.GetBatteryLevel()!.Data);
        _rig.Glasses.SetBatteryLevel(30);
        _rig.Engine.Step();
        Assert.Equal(1, levels);
    }
}
