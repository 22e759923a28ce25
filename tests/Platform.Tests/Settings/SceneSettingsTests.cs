/*
 * Checks SceneSettings, which finds the adjustable fields of components in the registered scenes
 * and changes them by text. The catalog surveys the scenes and turns an assignment such as
 * OBJECT/COMPONENT.FIELD=VALUE into a checked setting. From there are two paths: Hold keeps the
 * setting for later builds of a scene, while Write changes the component loaded now. The tests
 * share three small scenes, registered on a new engine for each test.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using HalvoCompanion.Platform.Settings;

namespace HalvoCompanion.Platform.Tests.Settings;

public class SceneSettingsTests
{
    private const string Tuned = "Tuned Object";

    /// <summary>
    /// xUnit runs the constructor again for each test and table row, so held settings and loaded
    /// scenes do not carry over.
    /// </summary>
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());

    public SceneSettingsTests()
    {
        // "First" gives the object values of its own; "Second" has it under a switched-off parent; "Bare" has none.
        _engine.Scenes.Register("First", _ =>
        {
            var obj = new SceneObject(_engine, Tuned);
            obj.AddComponent<TunedComponent>(t => (t.label, t.count) = ("first", 3));
            obj.AddComponent<TunedNeighbour>();
        });
        _engine.Scenes.Register("Second", _ =>
        {
            var parent = new SceneObject(_engine, "Shelf");
            // The parent is switched off before the child is added, so the component below is
            // built and configured but not created until the parent is switched on.
            parent.SetActive(false);
            // Only the label is given here, so count keeps its own starting value, which the
            // catalog test expects to be 1.
            new SceneObject(_engine, Tuned, parent).AddComponent<TunedComponent>(t => t.label = "second");
        });
        // This scene has no adjustable component, which lets the tests tell a known setting that
        // is absent from the running scene from an unknown one.
        _engine.Scenes.Register("Bare", _ => new SceneObject(_engine, "Lamp"));
    }

    private SceneSettings Settings => SceneSettings.Of(_engine);

    /// <summary>
    /// Inactive objects must be included, or the component under the switched-off parent in
    /// "Second" would not be found.
    /// </summary>
    private TunedComponent Live() => _engine.FindFirst<TunedComponent>(includeInactive: true)!;

    /// <summary>
    /// The second column is the written form, not the input. Text keeps its spaces and further
    /// equals signs, while numbers lose spaces, brackets and exponents: 3e-1 reads back as 0.3. A
    /// colour without alpha gets 1, and the hex pair 80 is 128 / 255.
    /// </summary>
    public static TheoryData<string, string> GoodValues => new()
    {
        { "label=", "" },
        { "label= spaced out ", " spaced out " },
        { "label=a=b/c.d", "a=b/c.d" },
        { "on=true", "true" },
        { "on=FALSE", "false" },
        { "count=7", "7" },
        { "count=1", "1" },
        { "smoothness=0", "0" },
        { "smoothness=1", "1" },
        { "smoothness= 0.25 ", "0.25" },
        { "offset=1,-2.5,3e-1", "1,-2.5,0.3" },
        { "offset=(0, 0.5, 2)", "0,0.5,2" },
        { "tint=#FF000080", "1,0,0," + (128 / 255f).ToString("R", System.Globalization.CultureInfo.InvariantCulture) },
        { "tint=#00ff00", "0,1,0,1" },
        { "tint=0.5,0.25,1", "0.5,0.25,1,1" },
        { "mode=Lively", "Lively" },
    };

    [Theory]
    [MemberData(nameof(GoodValues))]
    public void A_value_of_the_right_kind_is_taken_and_reads_back_as_it_is_written(string assignment, string shown)
    {
        var setting = Settings.Catalog.Resolve($"{Tuned}/TunedComponent.{assignment}");

        Assert.Equal(shown, setting.ValueText);
        // The written form must parse to an equal value, so a setting that was read out can be
        // given back unchanged.
        Assert.Equal(setting.Value, setting.Field.Parse(setting.ValueText));
    }

    /// <summary>
    /// The rows go from the shape of the assignment to object, component, field and value. A near
    /// miss such as "Tuned Objet" gets a suggestion, while a name that is not close, such as
    /// "Lamp", gets the list of what exists. Enum names must match in case, and their numbers are
    /// not accepted.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { "Tuned Object/TunedComponent.label", "A setting is given as OBJECT/COMPONENT.FIELD=VALUE" },
        { "TunedComponent.label=x", "A setting is named OBJECT/COMPONENT.FIELD" },
        { "Tuned Object/TunedComponent=x", "A setting is named OBJECT/COMPONENT.FIELD" },
        { "Tuned Objet/TunedComponent.label=x", "No scene has an object \"Tuned Objet\" with settings. Did you mean \"Tuned Object\"?" },
        { "Lamp/TunedComponent.label=x", "No scene has an object \"Lamp\" with settings; objects with settings: \"Tuned Object\"." },
        { "Tuned Object/TunedComponant.label=x", "\"Tuned Object\" has no component TunedComponant with settings. Did you mean TunedComponent?" },
        { "Tuned Object/Transform.position=x", "\"Tuned Object\" has no component Transform with settings; its components with settings: TunedComponent, TunedNeighbour." },
        { "Tuned Object/TunedComponent.lable=x", "TunedComponent of \"Tuned Object\" has no setting lable. Did you mean label?" },
        { "Tuned Object/TunedComponent.wiring=1", "TunedComponent of \"Tuned Object\" has no setting wiring; its settings: label, on, count, smoothness, offset, tint, mode." },
        { "Tuned Object/TunedComponent.on=yes", "Tuned Object/TunedComponent.on takes true or false, not \"yes\"." },
        { "Tuned Object/TunedComponent.count=2.5", "Tuned Object/TunedComponent.count takes a whole number of at least 1, not \"2.5\"." },
        { "Tuned Object/TunedComponent.count=0", "Tuned Object/TunedComponent.count takes a whole number of at least 1, not \"0\"." },
        { "Tuned Object/TunedComponent.smoothness=1.01", "Tuned Object/TunedComponent.smoothness takes a number from 0 to 1, not \"1.01\"." },
        { "Tuned Object/TunedComponent.smoothness=NaN", "Tuned Object/TunedComponent.smoothness takes a number from 0 to 1, not \"NaN\"." },
        { "Tuned Object/TunedComponent.smoothness=0,5", "Tuned Object/TunedComponent.smoothness takes a number from 0 to 1, not \"0,5\"." },
        { "Tuned Object/TunedComponent.offset=1,2", "Tuned Object/TunedComponent.offset takes 3 numbers joined by commas (x,y,z), not \"1,2\"." },
        { "Tuned Object/TunedComponent.offset=1,2,Infinity", "Tuned Object/TunedComponent.offset takes 3 numbers joined by commas (x,y,z), not \"1,2,Infinity\"." },
        { "Tuned Object/TunedComponent.tint=red", "Tuned Object/TunedComponent.tint takes a colour: #RRGGBB, #RRGGBBAA, or r,g,b or r,g,b,a from 0 to 1, not \"red\"." },
        { "Tuned Object/TunedComponent.tint=1,0,2", "Tuned Object/TunedComponent.tint takes a colour" },
        { "Tuned Object/TunedComponent.tint=#12345", "Tuned Object/TunedComponent.tint takes a colour" },
        { "Tuned Object/TunedComponent.mode=lively", "Tuned Object/TunedComponent.mode takes one of Calm, Lively, not \"lively\". Did you mean Lively?" },
        { "Tuned Object/TunedComponent.mode=1", "Tuned Object/TunedComponent.mode takes one of Calm, Lively, not \"1\"." },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_wrong_name_or_value_is_refused_with_what_it_takes_and_the_nearest_names(string assignment, string message)
    {
        var error = Assert.Throws<FormatException>(() => Settings.Catalog.Resolve(assignment));

        // Only the start is compared, so a row may give just the first part of a long message, as
        // two of the colour rows do.
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_catalog_lists_each_scenes_own_values_and_nothing_of_the_survey_runs_or_stays()
    {
        var catalog = Settings.Catalog;

        Assert.Equal(["First", "Second", "Bare"], catalog.Scenes);
        // The values are those each scene gives the object, so the same field appears twice with
        // different values: count is 3 in "First" and 1 in "Second". The object under the
        // switched-off parent is listed too.
        Assert.Equal(
            ["First Tuned Object/TunedComponent.label=first", "First Tuned Object/TunedComponent.count=3", "First Tuned Object/TunedNeighbour.reach=2", "Second Tuned Object/TunedComponent.label=second", "Second Tuned Object/TunedComponent.count=1"],
            catalog.Entries.Where(e => e.Field.Name is "label" or "count" or "reach").Select(e => $"{e.Scene} {e.Name}={e.Value}"));
        Assert.Empty(catalog.In("Bare"));
        // The type text carries the limits of the field: a lower bound of 1 and no upper one.
        Assert.Equal("int 1..", catalog.Entries.First(e => e.Field.Name == "count").Field.TypeText);
        Assert.Equal("enum TunedMode: Calm|Lively", catalog.Entries.First(e => e.Field.Name == "mode").Field.TypeText);
        // The survey must leave no trace: no scene is active, no component can be found, and after
        // a step the engine counts none.
        Assert.Null(_engine.Scenes.ActiveScene);
        Assert.Null(_engine.FindFirst<TunedComponent>(includeInactive: true));
        _engine.Step();
        Assert.Equal(0, _engine.ComponentCount);
    }

    [Fact]
    public void A_survey_while_a_scene_runs_leaves_that_scene_alone()
    {
        _engine.Scenes.LoadNow("First");
        var live = Live();
        _engine.Step();

        // The value is dropped because reading the catalog is what sets off the survey.
        _ = Settings.Catalog;
        _engine.Step();

        Assert.Equal("First", _engine.Scenes.ActiveScene!.Name);
        Assert.Same(live, _engine.FindFirst<TunedComponent>(includeInactive: true));
        Assert.Single(_engine.FindAll<TunedComponent>(includeInactive: true));
        // A count of 1 shows that the running component was not created a second time by the
        // survey.
        Assert.Equal(1, live.Creations);
    }

    [Fact]
    public void A_held_value_is_every_later_builds_own_before_creation_in_every_scene_with_the_object()
    {
        // Holding comes before loading, since a held value is put in as a scene is built; the
        // catalog can resolve it with no scene loaded.
        Settings.Hold(Settings.Catalog.Resolve($"{Tuned}/TunedComponent.label=mine"));
        Settings.Hold(Settings.Catalog.Resolve($"{Tuned}/TunedNeighbour.reach=5"));

        _engine.Scenes.LoadNow("First");
        var first = Live();
        // The held label replaces the scene's "first" and is already there at creation, while
        // count keeps the scene's 3 because nothing was held for it.
        Assert.Equal(("mine", "mine", 3), (first.LabelAtCreation, first.label, first.count));
        Assert.Equal(5f, _engine.FindFirst<TunedNeighbour>()!.reach);

        // Load takes effect in the next step, unlike LoadNow, so the step must come before the new
        // component is looked up.
        _engine.Scenes.Load("Second");
        _engine.Step();
        var second = Live();
        Assert.NotSame(first, second);
        // Switched off, so not yet created: it has the value all the same.
        Assert.Equal((0, "mine"), (second.Creations, second.label));
        // Switching the parent on is what creates the component, and the label it sees at that
        // moment must already be the held one.
        second.SceneObject.Parent!.SetActive(true);
        Assert.Equal("mine", second.LabelAtCreation);
    }

    [Fact]
    public void A_later_hold_of_the_same_setting_replaces_the_earlier()
    {
        Settings.Hold(Settings.Catalog.Resolve($"{Tuned}/TunedComponent.label=one"));
        Settings.Hold(Settings.Catalog.Resolve($"{Tuned}/TunedComponent.label=two"));

        _engine.Scenes.LoadNow("First");

        Assert.Equal("two", Live().LabelAtCreation);
        // Held settings are kept one per name, so the second hold takes the first one's place and
        // does not add to the list.
        Assert.Single(Settings.Held);
    }

    [Fact]
    public void A_live_write_sets_the_loaded_component_now_and_says_so_without_holding_for_later_builds()
    {
        _engine.Scenes.LoadNow("First");
        _engine.Step();
        var written = new List<string>();
        // The handler is added before the write because the event is raised during it; the text it
        // collects is the full assignment.
        Settings.Written += s => written.Add(s.ToString());

        int count = Settings.Write($"{Tuned}/TunedComponent.offset=0,1,2");

        // The result is the number of components that were set, here the one in the loaded scene.
        Assert.Equal(1, count);
        Assert.Equal(new Vector3(0f, 1f, 2f), Live().offset);
        Assert.Equal("0,1,2", Settings.Read(new SettingName(Tuned, "TunedComponent", "offset")));
        Assert.Equal(["Tuned Object/TunedComponent.offset=0,1,2"], written);
        // The field was changed in place: a count of 1 shows that the component was not built anew
        // for it.
        Assert.Equal(1, Live().Creations);

        _engine.Scenes.Load("First");
        _engine.Step();
        // Loading the scene again builds a new component, which starts from zero because a write,
        // unlike a hold, is not remembered.
        Assert.Equal(Vector3.Zero, Live().offset);
    }

    [Fact]
    public void A_live_write_goes_through_the_same_check_and_touches_nothing_when_it_fails()
    {
        _engine.Scenes.LoadNow("First");

        // Smoothness goes from 0 to 1, so 2 is refused before the component is touched and the
        // field still holds its starting 0.5.
        Assert.Throws<FormatException>(() => Settings.Write($"{Tuned}/TunedComponent.smoothness=2"));
        // A name the catalog does not know is an error when reading as well, not a null result.
        Assert.Throws<FormatException>(() => Settings.Read(new SettingName(Tuned, "TunedComponent", "wiring")));

        Assert.Equal(0.5f, Live().smoothness);
    }

    [Fact]
    public void A_live_write_to_a_scene_without_the_object_writes_nothing_and_read_says_absent()
    {
        _engine.Scenes.LoadNow("Bare");

        // The setting is valid because other scenes have the object, so nothing is thrown; the
        // loaded scene has no such component, which gives 0 from Write and null from Read.
        Assert.Equal(0, Settings.Write($"{Tuned}/TunedComponent.tint=#000000"));
        Assert.Null(Settings.Read(new SettingName(Tuned, "TunedComponent", "tint")));
    }
}
