/*
 * Checks when the glasses' view is covered and with which line of text, first as a rule and then
 * on the screen. The theory brings the virtual glasses into a situation and asks GlassesViewCover
 * for the reason, given only their state and a scene's name. The window test draws the head panel
 * twice over a running XR session, once with the glasses showing and once powered off, and reads
 * the pixels back.
 */
using HalvoCompanion.App.Scenes;
using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Glasses;
using HalvoCompanion.Platform.Engine;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Head;

/// <summary>The glasses' view shows what the glasses show: nothing while they cannot, whatever the app's session does.</summary>
[Collection(ProcessWide.Name)]
public sealed class GlassesViewCoverTests : IDisposable
{
    private readonly VirtualGlasses _glasses = new();

    public void Dispose() => _glasses.Dispose();

    /// <summary>
    /// Switching the mode makes the glasses reconnect, so time is moved just past that delay;
    /// without it each situation would start from the reconnecting state.
    /// </summary>
    private void InMRMode()
    {
        _glasses.SwitchSpacesMode(true);
        _glasses.Advance(VirtualGlasses.ModeSwitchReconnectDelay + 1);
    }

    /// <summary>
    /// Name, arrangement, scene and expected reason, where null means no cover. Being out of MR
    /// mode covers the main scene, but not the start or manual scene, while a power-off covers the
    /// start scene too. An empty battery counts as powered off but has its own line.
    /// </summary>
    public static TheoryData<string, Action<GlassesViewCoverTests>, string, string?> Situations => new()
    {
        { "in MR mode, connected, display on", t => t.InMRMode(), AppScenes.MainScene, null },
        { "disconnected", t => { t.InMRMode(); t._glasses.SetGlassesConnected(false); }, AppScenes.MainScene, "The glasses are disconnected" },
        { "powered off", t => { t.InMRMode(); t._glasses.PowerOff(); }, AppScenes.MainScene, "The glasses are powered off" },
        { "battery empty", t => { t.InMRMode(); t._glasses.SetBatteryLevel(0); }, AppScenes.MainScene, "The glasses are powered off: the battery is empty" },
        { "display off", t => { t.InMRMode(); t._glasses.SetDisplayOn(false); }, AppScenes.MainScene, "The glasses' display is off" },
        { "reconnecting after MR mode went off", t => { t.InMRMode(); t._glasses.SwitchSpacesMode(false); }, AppScenes.MainScene, "The glasses are reconnecting after a change of MR mode" },
        { "back out of MR mode", t => { t.InMRMode(); t._glasses.SwitchSpacesMode(false); t._glasses.Advance(10); }, AppScenes.MainScene, "The glasses are not in MR mode: they show no 3D view of the app" },
        {
            "MR not available and out of MR mode", t => { t.InMRMode(); t._glasses.SwitchSpacesMode(false); t._glasses.Advance(10); t._glasses.SetSpacesAvailable(false); },
            AppScenes.MainScene, "MR is not available, so the glasses are not in MR mode: they show no 3D view of the app"
        },
        { "out of MR mode in the start-up's scene", _ => { }, AppScenes.StartScene, null },
        { "out of MR mode in the manual scene", _ => { }, AppScenes.ManualXRScene, null },
        { "powered off in the start-up's scene", t => t._glasses.PowerOff(), AppScenes.StartScene, "The glasses are powered off" },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void The_reason_follows_the_glasses_alone(string situation, Action<GlassesViewCoverTests> arrange, string scene, string? reason)
    {
        arrange(this);

        // Of gives null when nothing covers the view, and "?." carries that null into the
        // comparison. Assert.True is used so that a failure names the situation.
        Assert.True(reason == GlassesViewCover.Of(_glasses.State, scene)?.Reason, situation);
    }

    [WindowFact]
    public void Over_a_running_session_the_view_is_dark_with_its_line_while_the_glasses_are_off_and_untouched_while_they_show_it()
    {
        var rect = new PixelRect(0, 0, TestWindow.Width, 400);
        TestWindow.Run(() =>
        {
            using var text = TextRenderer.Create();
            var engine = new Engine(FrameClock.Fixed());
            AppScenes.Register(engine.Scenes);
            engine.Scenes.LoadNow(AppScenes.MainScene);
            // A session that runs whatever the glasses do: the picture below stands for its frame.
            var manager = Platform.XR.XRPlatform.Of(engine).GeneralSettings!.Manager!;
            manager.InitializeLoaderSync();
            manager.StartSubsystems();
            // GlassesViewRendered tells the panel that a view is there to show, so a cover can
            // come only from the state of the glasses.
            var panel = new HeadViewPanel(engine, new WindowShell(engine, text) { GlassesViewRendered = true }, _glasses);

            (Color Corner, int ReasonPixels) Draw()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.White);
                panel.Draw(rect, text);
                // Raylib gathers draw calls in a batch. It has to be flushed before the screen is
                // read, or the image could lack what the panel has just drawn.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                try
                {
                    int reason = 0;
                    // Looks for the line of text in the 30 rows above the middle. A pixel counts
                    // if each channel is within 20 of (230, 180, 90): red 215 passes, red 205 does
                    // not. The margin takes in some of the letters' smoothed edges.
                    for (int y = (rect.Height / 2) - 30; y < rect.Height / 2; y++)
                    {
                        for (int x = 0; x < rect.Width; x++)
                        {
                            var c = Raylib.GetImageColor(image, x, y);
                            reason += Math.Abs(c.R - 230) <= 20 && Math.Abs(c.G - 180) <= 20 && Math.Abs(c.B - 90) <= 20 ? 1 : 0;
                        }
                    }

                    // The corner, 4 pixels in from the right and bottom, lies clear of the text
                    // and so shows the background alone.
                    return (Raylib.GetImageColor(image, rect.Width - 4, rect.Height - 4), reason);
                }
                finally
                {
                    // The image is held in native memory that the garbage collector does not free.
                    Raylib.UnloadImage(image);
                }
            }

            InMRMode();
            var shown = Draw();
            _glasses.PowerOff();
            var off = Draw();

            // Read after the power-off and before Shutdown, to show that the session was still
            // running under the dark view. The checks come after Shutdown, so a failing one does
            // not leave the engine up.
            bool running = engine.Scenes.ActiveScene!.Name == AppScenes.MainScene && Platform.XR.XRPlatform.Of(engine).IsSessionRunning;
            engine.Shutdown();
            Assert.True(running);
            // White is the colour the screen was cleared to, so a white corner means the panel
            // painted nothing over it; the powered-off view must be black and hold text.
            Assert.True(shown is { Corner: { R: 255, G: 255, B: 255 }, ReasonPixels: 0 }, $"shown: {shown}");
            Assert.True(off.Corner is { R: 0, G: 0, B: 0 } && off.ReasonPixels > 30, $"powered off: {off}");
        });
    }
}
