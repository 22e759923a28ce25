/*
 * Covers --set, --list-settings and --map-url, from the command line to the printed list.
 * HostOptions.Parse checks a --set against the settings of the app's scenes at once, so a wrong
 * name or value is a FormatException before anything runs. Accepted values come back in Settings
 * and AddressMaps, in the order given. SettingsList.Write prints the catalog that
 * AppHost.SettingsCatalog supplies. The names and values expected here are those of the real
 * scenes, so editing a scene can mean editing these tests.
 */
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Web;

namespace HalvoCompanion.Desktop.Tests.Hosting;

/// <summary>The options that reach the scenes' settings and the web panels' addresses, checked against the app's own scenes.</summary>
public class SettingsOptionsTests
{
    [Fact]
    public void Set_keeps_every_value_in_order_checked_against_the_scenes()
    {
        // Equals signs have three roles here. In "--set=Ray Pointer/…PositionOffset=0, -0.25, 0"
        // the first ends the option's name and the second the setting's name; in the url the later
        // one, in "?a=b", belongs to the value.
        var options = HostOptions.Parse(
        [
            "--set", "Cube Select Handler/CubeSelectHandler.url=http://127.0.0.1:8000/?a=b",
            "--headless", "--frames", "5",
            "--set=Ray Pointer/XRCameraPoseFollower.PositionOffset=0, -0.25, 0",
            "--set", "Floating Panel/FloatingPanel._followCamera=False",
        ]);

        // Settings are compared in the form they print themselves, which is tidied: "0, -0.25, 0"
        // loses its blanks and "False" becomes "false". The options between them do not disturb
        // the order.
        Assert.Equal(
            [
                "Cube Select Handler/CubeSelectHandler.url=http://127.0.0.1:8000/?a=b",
                "Ray Pointer/XRCameraPoseFollower.PositionOffset=0,-0.25,0",
                "Floating Panel/FloatingPanel._followCamera=false",
            ],
            options.Settings.Select(s => s.ToString()));
    }

    /// <summary>
    /// The --set rows walk through the name from left to right: object, component, field, then
    /// value. The message speaks of the part that failed and offers the nearest name at that level,
    /// so "Floating Panle" is answered with an object and "targetDistance" with the field
    /// _targetDistance. Values are checked by the field's type and, where it has one, its range:
    /// 1.5 is a number but lies outside 0 to 1. For --map-url, an address with another scheme, such
    /// as file, is refused on either side.
    /// </summary>
    [Theory]
    [InlineData("--set", "--set needs a value.")]
    [InlineData("--set|Floating Panel/FloatingPanel._targetDistance",
        "--set \"Floating Panel/FloatingPanel._targetDistance\": A setting is given as OBJECT/COMPONENT.FIELD=VALUE, such as \"Floating Panel/FloatingPanel._targetDistance=3\", not \"Floating Panel/FloatingPanel._targetDistance\". --list-settings prints every setting.")]
    [InlineData("--set|Floating Panle/FloatingPanel._targetDistance=3",
        "--set \"Floating Panle/FloatingPanel._targetDistance=3\": No scene has an object \"Floating Panle\" with settings. Did you mean \"Floating Panel\"? --list-settings prints every setting.")]
    [InlineData("--set|Floating Panel/FloatingPanal._targetDistance=3",
        "--set \"Floating Panel/FloatingPanal._targetDistance=3\": \"Floating Panel\" has no component FloatingPanal with settings. Did you mean FloatingPanel? --list-settings prints every setting.")]
    [InlineData("--set|Floating Panel/FloatingPanel.targetDistance=3",
        "--set \"Floating Panel/FloatingPanel.targetDistance=3\": FloatingPanel of \"Floating Panel\" has no setting targetDistance. Did you mean _targetDistance? --list-settings prints every setting.")]
    [InlineData("--set|Floating Panel/FloatingPanel._targetDistance=far",
        "--set \"Floating Panel/FloatingPanel._targetDistance=far\": Floating Panel/FloatingPanel._targetDistance takes a number, not \"far\". --list-settings prints every setting.")]
    [InlineData("--set|Floating Panel/FloatingPanel._movementSmoothness=1.5",
        "--set \"Floating Panel/FloatingPanel._movementSmoothness=1.5\": Floating Panel/FloatingPanel._movementSmoothness takes a number from 0 to 1, not \"1.5\". --list-settings prints every setting.")]
    [InlineData("--set|Debug Console/DebugConsole._fpsBufferSize=32.5",
        "--set \"Debug Console/DebugConsole._fpsBufferSize=32.5\": Debug Console/DebugConsole._fpsBufferSize takes a whole number, not \"32.5\". --list-settings prints every setting.")]
    [InlineData("--set|MR Mode Switcher/MrModeSwitcher.changeScene=1",
        "--set \"MR Mode Switcher/MrModeSwitcher.changeScene=1\": MR Mode Switcher/MrModeSwitcher.changeScene takes true or false, not \"1\". --list-settings prints every setting.")]
    [InlineData("--set|Ray Pointer/XRCameraPoseFollower.PositionOffset=0,1",
        "--set \"Ray Pointer/XRCameraPoseFollower.PositionOffset=0,1\": Ray Pointer/XRCameraPoseFollower.PositionOffset takes 3 numbers joined by commas (x,y,z), not \"0,1\". --list-settings prints every setting.")]
    // The portal panel's page is part of its component, not a setting: --map-url sends that panel elsewhere.
    [InlineData("--set|Portal Panel/OpenURLOnSelect.Url=http://127.0.0.1:8000/",
        "--set \"Portal Panel/OpenURLOnSelect.Url=http://127.0.0.1:8000/\": No scene has an object \"Portal Panel\" with settings; objects with settings:")]
    [InlineData("--list-settings|Main Scen", "--list-settings: there is no scene \"Main Scen\". Did you mean \"Main Scene\"? The scenes: \"Start Scene\", \"Main Scene\"")]
    [InlineData("--map-url|http://portal.example.jp", "--map-url needs FROM=TO, two http or https addresses such as http://portal.example.jp=http://127.0.0.1:8000/, not 'http://portal.example.jp'.")]
    [InlineData("--map-url|portal=http://127.0.0.1:8000/", "--map-url needs FROM=TO, two http or https addresses; FROM in 'portal=http://127.0.0.1:8000/' is not one.")]
    [InlineData("--map-url|http://portal.example.jp=file:///etc/passwd", "--map-url needs FROM=TO, two http or https addresses; TO in 'http://portal.example.jp=file:///etc/passwd' is not one.")]
    public void A_bad_setting_scene_or_address_map_is_refused_with_what_is_wrong_and_the_nearest_names(string args, string message)
    {
        var error = Assert.Throws<FormatException>(() => HostOptions.Parse(args.Split('|')));

        // A prefix, because some messages end in a list of objects or scenes that would otherwise
        // have to be repeated here.
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The scene is an optional value: it may follow a space or an equals sign, or be left out,
    /// where --frames or --log would complain. No --frames is needed with --headless here.
    /// </summary>
    [Theory]
    [InlineData("--list-settings", null)]
    [InlineData("--list-settings|Main Scene", "Main Scene")]
    [InlineData("--list-settings=Start Scene|--headless", "Start Scene")]
    public void List_settings_takes_a_scene_or_none(string args, string? scene)
    {
        var options = HostOptions.Parse(args.Split('|'));

        // The flag is separate from the name because a null scene stands for the whole list and
        // cannot also tell whether the list was asked for.
        Assert.True(options.ListSettings);
        Assert.Equal(scene, options.ListSettingsScene);
    }

    [Fact]
    public void Map_url_keeps_every_rule_in_order()
    {
        var options = HostOptions.Parse(["--map-url", "http://portal.example.jp=http://127.0.0.1:8000/", "--map-url=https://search.example.com/q=http://localhost:9/?x=1"]);

        Assert.Equal(
            [new AddressMap("http://portal.example.jp/", "http://127.0.0.1:8000/"), new AddressMap("https://search.example.com/q", "http://localhost:9/?x=1")],
            options.AddressMaps);
    }

    [Fact]
    public void The_list_shows_each_scenes_own_values_with_their_types_and_one_scene_alone_when_named()
    {
        var all = new StringWriter();
        // A null scene writes the settings of all scenes; a name writes that scene alone, as the
        // second call does.
        SettingsList.Write(AppHost.SettingsCatalog, null, all);
        var main = new StringWriter();
        SettingsList.Write(AppHost.SettingsCatalog, "Main Scene", main);

        // Runs of blanks are squeezed to one, so the expected rows do not depend on the column
        // widths, which shift with the longest name.
        string[] rows = [.. all.ToString().Split('\n').Select(l => string.Join(' ', l.Split(' ', StringSplitOptions.RemoveEmptyEntries)))];
        // The switcher's field starts false; Start Scene gives it true, and the list shows the scene's value.
        Assert.Contains("MR Mode Switcher/MrModeSwitcher.changeScene bool true", rows);
        // A field with a range has one more column, "0..1", between its type and its value; the
        // rows without a range go straight from type to value.
        Assert.Contains("Floating Panel/FloatingPanel._movementSmoothness float 0..1 0.2", rows);
        Assert.Contains("Ray Pointer/XRCameraPoseFollower.PositionOffset vector3 0,-0.5,0", rows);
        Assert.Contains("Cube Select Handler/CubeSelectHandler.url string https://search.example.com/", rows);
        Assert.Contains("XR Manual Initializer/XRManualInitializer.initializationDelay float 1", rows);
        Assert.DoesNotContain("OpenURLOnSelect", all.ToString(), StringComparison.Ordinal);
        // A scene with nothing to set is still listed. The rows are skipped up to its heading and
        // two are taken, so "(no settings)" has to follow directly.
        Assert.Equal("Core Demo|(no settings)", string.Join('|', rows.SkipWhile(r => r != "Core Demo").Take(2)));

        Assert.Contains("Floating Panel/FloatingPanel._targetDistance", main.ToString(), StringComparison.Ordinal);
        // Neither the other scene's heading nor its switcher may appear once a scene is named.
        Assert.DoesNotContain("Start Scene", main.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("MrModeSwitcher", main.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Help_says_how_to_find_the_settings_names()
    {
        string help = HostOptions.Usage;

        // The last entry is a sentence, not an option: it sends a user who does not know the names
        // --set takes to --list-settings.
        foreach (string shown in new[] { "--set <OBJECT/COMPONENT.FIELD=VALUE>", "--list-settings <SCENE>", "--map-url <FROM=TO>", "--list-settings prints them all with their types and values" })
        {
            Assert.Contains(shown, help, StringComparison.Ordinal);
        }
    }
}
