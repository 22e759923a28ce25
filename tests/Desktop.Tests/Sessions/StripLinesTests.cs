/*
 * Checks that a click on the glasses strip can be written as a session line that has the same
 * effect when replayed. The tests click a control on one VirtualGlasses, ask StripLines.After for
 * the line, apply that line to a second instance that started out alike, and compare the two.
 * After takes the control's index and the glasses as they are after the click, so the click has to
 * come first.
 */
using HalvoCompanion.Desktop.GlassesPanel;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Glasses;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Tests.Sessions;

public class StripLinesTests
{
    /// <summary>
    /// Gives two rows, step 1 and step -1, for each clickable control. The fault target and the
    /// armed entries are left out because they have tests of their own below.
    /// </summary>
    public static TheoryData<string, int> Clicks()
    {
        var data = new TheoryData<string, int>();
        // Only ids go into the rows, so these glasses can be disposed before a test starts; each
        // test builds its own.
        using var glasses = new VirtualGlasses();
        foreach (var control in new GlassesStripControls(glasses, NewWeb()).Controls.Where(c => c.Click is not null && c.Id != "faultTarget" && !c.Id.StartsWith("armed", StringComparison.Ordinal)))
        {
            data.Add(control.Id, 1);
            data.Add(control.Id, -1);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_strip_click_written_as_a_line_does_the_same_to_other_glasses(string id, int step)
    {
        using var clicked = new VirtualGlasses();
        using var replayed = new VirtualGlasses();
        var (clickedWeb, replayedWeb) = (NewWeb(), NewWeb());
        var controls = new GlassesStripControls(clicked, clickedWeb);
        // FindIndex gives -1 for an id that is not there, and the indexer below then throws.
        int index = controls.Controls.ToList().FindIndex(c => c.Id == id);

        // An armed entry clears the fault it lists, so give both slots one.
        clicked.SetFault("getGlassStatus", GlassesFault.NullAnswer);
        clicked.SetFault("getBatteryLevel", GlassesFault.JavaException);
        // Both sides need the same faults before the click, or the comparison at the end would
        // show the setup's difference instead of the line's.
        replayed.SetFault("getGlassStatus", GlassesFault.NullAnswer);
        replayed.SetFault("getBatteryLevel", GlassesFault.JavaException);

        controls.Controls[index].Click!(step);
        var line = StripLines.After(controls, index, clicked)!;
        // Network changes live in the web platform, not in the glasses, so that line is replayed
        // there. A line of any further kind would fail the cast in the other branch.
        if (line is NetworkLine network)
        {
            replayedWeb.Network = network.Network;
        }
        else
        {
            ((GlassesLine)line).ApplyTo(replayed);
        }

        Assert.Equal(clicked.State, replayed.State);
        Assert.Equal(clickedWeb.Network, replayedWeb.Network);
        Assert.All(GlassesStripControls.Targets, t => Assert.Equal(clicked.FaultOf(t), replayed.FaultOf(t)));
        // The line reads back as written, so a recording holds it.
        Assert.Equal(line with { }, SessionParser.Parse("1 " + line.Command, "strip.session").Lines[0] with { Stamp = default, LineNumber = 0 });
    }

    [Fact]
    public void A_gesture_button_is_written_with_the_library_codes_of_its_gesture()
    {
        using var glasses = new VirtualGlasses();
        var controls = new GlassesStripControls(glasses);
        int index = controls.Controls.ToList().FindIndex(c => c.Id == "swipeNext");

        Assert.Equal("gesture 1 5 0 0 120", StripLines.After(controls, index, glasses)!.Command);
    }

    [Fact]
    public void Clearing_one_armed_fault_is_written_as_that_fault_set_to_none()
    {
        using var clicked = new VirtualGlasses();
        using var replayed = new VirtualGlasses();
        var controls = new GlassesStripControls(clicked);
        // Two faults are armed so that clearing one can be told apart from clearing all.
        clicked.SetFault("getVersion", GlassesFault.LateAnswer);
        clicked.SetFault("onPowerOff", GlassesFault.NullAnswer);
        replayed.SetFault("getVersion", GlassesFault.LateAnswer);
        replayed.SetFault("onPowerOff", GlassesFault.NullAnswer);
        // The entry armed0 stands for getVersion here, as the asserts show: that fault goes and
        // onPowerOff stays.
        int index = controls.Controls.ToList().FindIndex(c => c.Id == "armed0");

        controls.Controls[index].Click!(1);
        ((GlassesLine)StripLines.After(controls, index, clicked)!).ApplyTo(replayed);

        Assert.Equal(GlassesFault.None, replayed.FaultOf("getVersion"));
        Assert.Equal(GlassesFault.NullAnswer, replayed.FaultOf("onPowerOff"));
    }

    [Fact]
    public void Choosing_the_fault_target_is_no_line()
    {
        using var glasses = new VirtualGlasses();
        var controls = new GlassesStripControls(glasses);

        // Null is how After says that a control has nothing to record.
        Assert.Null(StripLines.After(controls, controls.Controls.ToList().FindIndex(c => c.Id == "faultTarget"), glasses));
    }

    /// <summary>
    /// Each call makes a new engine, so the clicked and the replayed side do not share a network
    /// setting.
    /// </summary>
    private static WebPlatform NewWeb() => WebPlatform.Of(new Engine(FrameClock.Fixed()));
}
