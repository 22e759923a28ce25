/*
 * Drives the strip's controls directly, with no mouse, layout or window, and checks what the app's
 * plugin reports in return. The constructor builds a rig that holds the glasses and an engine,
 * subscribes handlers that turn plugin events into lines of text in one shared queue, and empties
 * that queue once start-up has run. A test then looks a control up by its id and calls its Click
 * or Wheel with a step of 1 or -1. Events are read from the queue after an engine step, while
 * labels, tones and faults are read straight from the strip and the glasses. xUnit constructs the
 * class anew for each test, so no state passes from one test to the next.
 */
using System.Collections.Concurrent;
using HalvoCompanion.App.Service;
using HalvoCompanion.Desktop.GlassesPanel;
using HalvoCompanion.Glasses;

namespace HalvoCompanion.Desktop.Tests.GlassesPanel;

/// <summary>Each control of the strip acts on the virtual glasses, and the app hears of it through its plugin.</summary>
[Collection(ProcessWide.Name)]
public sealed class GlassesStripControlsTests : IDisposable
{
    private readonly GlassesRig _rig = new();
    private readonly GlassesStripControls _strip;
    private readonly HalvoPlugin _plugin;
    /// <summary>
    /// Holds the events as text in the order they arrived, so one comparison checks kind, values
    /// and order together.
    /// </summary>
    private readonly ConcurrentQueue<string> _heard = new();

    /// <summary>
    /// The handlers are attached before StartMonitoring, so nothing raised from then on can be
    /// missed.
    /// </summary>
    public GlassesStripControlsTests()
    {
        _strip = new GlassesStripControls(_rig.Glasses);
        _plugin = new HalvoPlugin();
        _plugin.OnServiceStateChanged += s => _heard.Enqueue("service " + s);
        _plugin.OnGlassStatusChanged += g => _heard.Enqueue($"glass {g!.BluetoothStatus} {g.WifiStatus} {g.SpacesAvailable}");
        _plugin.OnBatteryLevelChanged += l => _heard.Enqueue("battery " + l);
        _plugin.OnSpacesModeStatusChanged += m => _heard.Enqueue("mode " + m);
        _plugin.OnDisplayStatusChanged += d => _heard.Enqueue("display " + d);
        _plugin.OnPowerOffChanged += () => _heard.Enqueue("power off");
        _plugin.OnGlassTouchGestureStatusChanged += g => _heard.Enqueue($"gesture {g!.Type} {g.Operation}");
        _plugin.StartMonitoring();
        // Thirty frames let the connection and its first reports go by. They are then dropped, so
        // that a test finds only what its own click caused.
        _rig.Engine.Run(30);
        _heard.Clear();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Control id, step given to Click, and the whole list of lines the app must hear. The steps
    /// start from the default state: battery 80, so one step of 5 down gives 75, and Bluetooth
    /// Connected, from where 1 leads to Disconnected and -1 to Unknown. Some controls cause two
    /// events, whose order counts: spacesMode reports the mode first and the lost connection after
    /// it.
    /// </summary>
    public static TheoryData<string, int, string[]> Clicks => new()
    {
        { "glasses", 1, ["glass Disconnected Disconnected True"] },
        { "bluetooth", 1, ["glass Disconnected Connected True"] },
        { "bluetooth", -1, ["glass Unknown Connected True"] },
        { "wifi", 1, ["glass Connected Disconnected True"] },
        { "spacesAvailable", 1, ["glass Connected Connected False"] },
        { "spacesMode", 1, ["mode On", "glass Disconnected Disconnected True"] },
        { "batteryDown", 1, ["battery 75"] },
        { "batteryUp", 1, ["battery 85"] },
        { "display", 1, ["display Off"] },
        { "powerOff", 1, ["power off", "glass Disconnected Disconnected True"] },
        { "service", 1, ["service Disconnecting", "service Disconnected"] },
        { "tapSingle", 1, ["gesture Tap Single"] },
        { "tapDouble", 1, ["gesture Tap Double"] },
        { "tapTriple", 1, ["gesture Tap Triple"] },
        { "swipePrevious", 1, ["gesture Swipe Previous"] },
        { "swipeNext", 1, ["gesture Swipe Next"] },
        { "swipeUp", 1, ["gesture Swipe Up"] },
        { "swipeDown", 1, ["gesture Swipe Down"] },
        { "longPress", 1, ["gesture Tap LongPressInitial"] },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_reaches_the_app_through_the_plugin(string control, int step, string[] heard)
    {
        // Click can be null, hence the "!"; the ids in the table must name controls that act on a
        // click. The engine step that follows lets the event reach the plugin's handlers before
        // the queue is read.
        _strip[control].Click!(step);
        _rig.Engine.Step();
        Assert.Equal(heard, _heard);
    }

    [Fact]
    public void Charging_shows_in_the_answers_only_and_the_battery_wheel_steps_by_one()
    {
        // Switching charging on raises no event: the queue below holds the battery line alone, and
        // the new status is found only by asking the plugin. The wheel moves the level from 80 to
        // 79, where a click on the battery buttons would move it by 5.
        _strip["charging"].Click!(1);
        _strip["battery"].Wheel!(-1);
        _rig.Engine.Step();

        Assert.Equal(ChargeStatus.On, _plugin.GetChargeStatus()!.Data);
        Assert.Equal(["battery 79"], _heard);
        Assert.Equal("Battery 79 %", _strip["battery"].Label(_rig.Glasses.State));
    }

    [Fact]
    public void The_battery_stays_between_0_and_100()
    {
        // Four clicks of 5 take the level from 80 to 100; the other 26 must leave it there.
        for (int i = 0; i < 30; i++)
        {
            _strip["batteryUp"].Click!(1);
        }

        Assert.Equal(100, _rig.Glasses.State.BatteryLevel);
    }

    [Fact]
    public void The_fault_controls_break_the_chosen_method_and_clear_it_and_the_wheel_down_steps_down_the_list()
    {
        // A wheel step of -1 goes one entry down the list and 1 goes one up. From getBatteryLevel,
        // two steps up pass getGlassStatus and end on checkVersionConsistency, and two steps down
        // come back.
        Assert.Equal("getGlassStatus", _strip.FaultTarget);
        _strip["faultTarget"].Wheel!(-1);
        Assert.Equal("getBatteryLevel", _strip.FaultTarget);
        _strip["faultTarget"].Wheel!(1);
        _strip["faultTarget"].Wheel!(1);
        Assert.Equal("checkVersionConsistency", _strip.FaultTarget);
        _strip["faultTarget"].Wheel!(-1);
        _strip["faultTarget"].Wheel!(-1);
        Assert.Equal("getBatteryLevel", _strip.FaultTarget);

        // The fault goes to the method chosen at that moment, here getBatteryLevel. One step from
        // None gives NullAnswer, and the plugin's very next answer shows it without an engine
        // step.
        _strip["faultKind"].Click!(1);
        Assert.Equal(GlassesFault.NullAnswer, _rig.Glasses.FaultOf("getBatteryLevel"));
        Assert.Equal("Fault: NullAnswer", _strip["faultKind"].Label(_rig.Glasses.State));
        Assert.Equal(State.UnexpectedResponseData, _plugin.GetBatteryLevel()!.State);

        // Two steps back from NullAnswer pass None and wrap round to AbsentNestedValue.
        _strip["faultKind"].Click!(-1);
        _strip["faultKind"].Click!(-1);
        Assert.Equal(GlassesFault.AbsentNestedValue, _rig.Glasses.FaultOf("getBatteryLevel"));

        _strip["clearFaults"].Click!(1);
        Assert.Equal(GlassesFault.None, _rig.Glasses.FaultOf("getBatteryLevel"));
        Assert.Equal(80, _plugin.GetBatteryLevel()!.Data);
    }

    [Fact]
    public void Labels_follow_the_glasses_and_are_made_once()
    {
        var service = _strip["service"];
        Assert.Equal("Service: Connected (1 app)", service.Label(_rig.Glasses.State));
        // Assert.Same compares references: for an unchanged state the label must be the same
        // string object, not an equal one built again at each call.
        Assert.Same(service.Label(_rig.Glasses.State), service.Label(_rig.Glasses.State));
        _rig.Glasses.SetGlassesConnected(false);
        Assert.Equal("Glasses: disconnected", _strip["glasses"].Label(_rig.Glasses.State));
        Assert.Equal(ControlTone.Bad, _strip["glasses"].Tone(_rig.Glasses.State));
    }

    [Fact]
    public void Away_or_powered_off_the_links_show_as_the_library_reports_them()
    {
        // With the power off both links read Disconnected, though neither was switched off itself.
        // The click on "glasses" brings them back, and both read Connected again, so the links'
        // own settings outlast the time away.
        _rig.Glasses.PowerOff();
        Assert.Equal("Bluetooth: Disconnected", _strip["bluetooth"].Label(_rig.Glasses.State));
        Assert.Equal("Wi-Fi: Disconnected", _strip["wifi"].Label(_rig.Glasses.State));
        Assert.Equal(ControlTone.Bad, _strip["wifi"].Tone(_rig.Glasses.State));

        _strip["glasses"].Click!(1);
        Assert.Equal("Bluetooth: Connected", _strip["bluetooth"].Label(_rig.Glasses.State));
        Assert.Equal("Wi-Fi: Connected", _strip["wifi"].Label(_rig.Glasses.State));
    }

    [Fact]
    public void Armed_faults_stay_listed_after_the_target_moves_on_and_each_clears_alone()
    {
        // Arms two faults: one click gives getGlassStatus a null answer, two clicks take
        // onPowerOff past NullAnswer to the exception. The target then moves off onPowerOff, so
        // the list below cannot depend on what is chosen.
        _strip["faultKind"].Click!(1);
        _strip.ChooseFaultTarget(GlassesStripControls.Targets.ToList().IndexOf("onPowerOff"));
        _strip["faultKind"].Click!(1);
        _strip["faultKind"].Click!(1);
        _strip.ChooseFaultTarget(0);

        Assert.Equal("Armed:", _strip["armed"].Label(_rig.Glasses.State));
        Assert.Equal("getGlassStatus: null  ✕", _strip["armed0"].Label(_rig.Glasses.State));
        Assert.Equal("onPowerOff: exception  ✕", _strip["armed1"].Label(_rig.Glasses.State));
        Assert.False(_strip["armedMore"].IsShown);

        // Two slots show an armed fault each; a third fault is only counted, as "+1 more".
        _rig.Glasses.SetFault("getVersion", GlassesFault.LateAnswer);
        Assert.True(_strip["armedMore"].IsShown);
        Assert.Equal("+1 more ▾", _strip["armedMore"].Label(_rig.Glasses.State));

        // A click on a slot clears that fault alone. With two left both fit again, and getVersion
        // now stands in the first slot, so a slot's number does not stay with one fault.
        _strip["armed0"].Click!(1);
        Assert.Equal(GlassesFault.None, _rig.Glasses.FaultOf("getGlassStatus"));
        Assert.Equal(GlassesFault.JavaException, _rig.Glasses.FaultOf("onPowerOff"));
        Assert.Equal("getVersion: late  ✕", _strip["armed0"].Label(_rig.Glasses.State));
        Assert.False(_strip["armedMore"].IsShown);

        _strip["clearFaults"].Click!(1);
        Assert.False(_strip["armed0"].IsShown);
        Assert.Equal("Armed: none", _strip["armed"].Label(_rig.Glasses.State));
    }

    [Fact]
    public void The_target_control_opens_and_closes_the_list_and_a_choice_closes_it()
    {
        _strip["faultTarget"].Click!(1);
        Assert.True(_strip.TargetListOpen);
        // Choosing by index both sets the target and closes the list. The count below is fixed at
        // 34, so adding or removing a target means changing this test too.
        _strip.ChooseFaultTarget(3);
        Assert.False(_strip.TargetListOpen);
        Assert.Equal(GlassesStripControls.Targets[3], _strip.FaultTarget);
        Assert.Equal(34, GlassesStripControls.Targets.Count);
    }
}
