/*
 * Pins down what HalvoPluginUtility hands out: two constant texts and three factory methods that
 * build status records. Each factory is called with chosen arguments and its record is read back
 * through the properties, so a swapped or dropped argument shows up as a wrong value. The tests
 * share no state and can run in any order.
 */
using HalvoCompanion.App.Service;

namespace HalvoCompanion.App.Tests.Service;

public class HalvoPluginUtilityTests
{
    [Fact]
    public void Constants_are_the_simulators_texts()
    {
        Assert.Equal("(Simulator)ErrorMessage", HalvoPluginUtility.ErrorMessage);
        Assert.Equal("0.0.0", HalvoPluginUtility.Version);
    }

    [Fact]
    public void Each_factory_fills_its_record_from_the_arguments()
    {
        var glass = HalvoPluginUtility.CreateGlassStatusInstance(ConnectionStatus.Disconnected, ConnectionStatus.Unknown, true);
        Assert.NotNull(glass);
        // The two connection values differ on purpose: with equal ones, a swap of Bluetooth and
        // Wi-Fi would go unnoticed.
        Assert.Equal((ConnectionStatus.Disconnected, ConnectionStatus.Unknown, true), (glass.BluetoothStatus, glass.WifiStatus, glass.SpacesAvailable));

        var gesture = HalvoPluginUtility.CreateGlassTouchGestureStatusInstance(TouchType.Swipe, TouchOperation.Next, 10, 20, 3);
        Assert.NotNull(gesture);
        Assert.Equal((TouchType.Swipe, TouchOperation.Next, 10, 20, 3), (gesture.Type, gesture.Operation, gesture.XCoordinate, gesture.YCoordinate, gesture.Movement));

        var mic = HalvoPluginUtility.SwitchMicrophoneStatus(MicMode.Wearer, MicMode.Front, MixMode.On);
        Assert.NotNull(mic);
        Assert.Equal((MicMode.Wearer, MicMode.Front, MixMode.On), (mic.WearingMicMode, mic.FrontMicMode, mic.MixMode));
    }

    [Fact]
    public void Values_are_stored_without_a_range_check()
    {
        // None of 7, -2 and 9 names a member of its enumeration, yet each must come back as the
        // same number, neither clamped nor rejected.
        var mic = HalvoPluginUtility.SwitchMicrophoneStatus((MicMode)7, (MicMode)(-2), (MixMode)9);
        Assert.Equal(7, (int)mic!.WearingMicMode);
        Assert.Equal(-2, (int)mic.FrontMicMode);
        Assert.Equal(9, (int)mic.MixMode);
        Assert.Equal((ConnectionStatus)5, HalvoPluginUtility.CreateGlassStatusInstance((ConnectionStatus)5, 0, false)!.BluetoothStatus);
    }

    [Fact]
    public void Every_call_makes_a_new_record()
    {
        var first = HalvoPluginUtility.SwitchMicrophoneStatus(MicMode.Off, MicMode.Off, MixMode.Off);
        var second = HalvoPluginUtility.SwitchMicrophoneStatus(MicMode.Off, MicMode.Off, MixMode.Off);
        // Equal arguments must still give two separate objects, so a cached or shared record would
        // fail here.
        Assert.NotSame(first, second);
    }
}
