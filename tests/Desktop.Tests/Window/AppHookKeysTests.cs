/*
 * Feeds key presses to AppHookKeys, which passes them through the engine's input queue, and
 * records which application hooks a component hears once the engine has stepped.
 */
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>F8 and F9 reach the app's own pause and focus hooks as the phone's system would call them.</summary>
[Collection(ProcessWide.Name)]
public sealed class AppHookKeysTests
{
    private sealed class Hooks : Component
    {
        public List<string> Calls { get; } = [];

        protected override void OnApplicationPause(bool paused) => Calls.Add(paused ? "paused" : "resumed");

        protected override void OnApplicationFocus(bool focused) => Calls.Add(focused ? "focused" : "unfocused");
    }

    [Fact]
    public void Each_press_flips_its_hook_and_the_app_hears_it_in_the_next_frame()
    {
        var engine = new Engine(FrameClock.Fixed());
        var hooks = new SceneObject(engine, "Hooks").AddComponent<Hooks>();
        var keys = new AppHookKeys(InputQueue.For(engine));
        // The component goes through a frame before any key; the list is not cleared afterwards,
        // so a hook called at start-up would fail the comparison too.
        engine.Step();

        // The focus key is pressed twice between the two pause presses, so both focus changes must
        // reach the component while the app is paused.
        foreach (var key in new[] { AppHookKeys.PauseKey, AppHookKeys.FocusKey, AppHookKeys.FocusKey, AppHookKeys.PauseKey })
        {
            var frame = new HostKeys();
            frame.Press(key);
            frame.Release(key);
            keys.HandleKeys(frame);
            engine.Step();
        }

        Assert.Equal(["paused", "unfocused", "focused", "resumed"], hooks.Calls);
        Assert.False(engine.IsPaused);
    }
}
