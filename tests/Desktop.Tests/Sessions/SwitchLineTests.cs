/*
 * Runs and parses switch lines, which turn an object or one of its components on or off by name.
 * The tests separate two kinds of error: a line with bad syntax throws while it is parsed, whereas
 * a well-formed line with a target that cannot be switched is recorded as a failure when it runs,
 * and the script goes on.
 */
using HalvoCompanion.Desktop.Sessions;

namespace HalvoCompanion.Desktop.Tests.Sessions;

/// <summary>The session's <c>switch</c> line: an object or one of its components switched at its time, by name, and what the app then does.</summary>
[Collection(ProcessWide.Name)]
public class SwitchLineTests
{
    [Fact]
    public void Switching_the_hovered_cube_or_its_interactable_off_takes_it_from_the_ray_and_on_gives_it_back()
    {
        // Each switch is followed by an expectation one step later, which gives the app time to
        // update what the ray hovers. The object is tried first, then only its interactable.
        var run = SessionRun.Of(
            """
            1      wait until scene "Main Scene" timeout 10s
            +30    expect state hovered "Green Cube"
            +0     switch "Green Cube" off
            +1     expect state hovered "none"
            +0     switch "Green Cube" on
            +1     expect state hovered "Green Cube"
            +0     switch "Green Cube/XRSimpleInteractable" off
            +1     expect state hovered "none"
            +0     switch "Green Cube/XRSimpleInteractable" on
            +1     expect state hovered "Green Cube"
            """);

        Assert.Equal("", run.Failures);
    }

    [Theory]
    [InlineData("Nowhere", "No object \"Nowhere\" is in the loaded scenes.")]
    [InlineData("Green Cube/Nothing", "\"Green Cube\" has no component Nothing.")]
    [InlineData("Green Cube/Transform", "\"Green Cube/Transform\": a transform cannot be switched off; switch its object instead.")]
    public void A_switch_naming_nothing_it_can_switch_fails_when_it_runs_and_the_run_goes_on(string target, string seen)
    {
        var run = SessionRun.Of($"1 wait until scene \"Main Scene\" timeout 10s\n+1 switch \"{target}\" off\n+1 expect scene \"Main Scene\"");

        var failure = Assert.Single(run.Runner.Failures);
        Assert.Equal("test.session:2", failure.Where);
        Assert.Equal("could not run: " + seen, failure.Seen);
    }

    /// <summary>
    /// Quotes are written back only where needed: the name with a space keeps them, and
    /// Cubes/MeshRenderer stays bare.
    /// </summary>
    [Theory]
    [InlineData("5 switch \"Green Cube\" off", "switch \"Green Cube\" off")]
    [InlineData("5 switch Cubes/MeshRenderer on", "switch Cubes/MeshRenderer on")]
    public void A_switch_line_reads_back_as_it_is_written(string line, string command)
    {
        var read = Assert.IsType<SwitchLine>(Assert.Single(SessionParser.Parse(line, "s.session").Lines));
        Assert.Equal(command, read.Command);
    }

    [Fact]
    public void A_switch_line_without_on_or_off_is_malformed()
    {
        // The word maybe is refused by the parser itself, so no engine is needed, and the message
        // names the source and its line.
        var error = Assert.Throws<SessionFormatException>(() => SessionParser.Parse("5 switch \"Green Cube\" maybe", "s.session"));
        Assert.Contains("s.session:1", error.Message, StringComparison.Ordinal);
    }
}
