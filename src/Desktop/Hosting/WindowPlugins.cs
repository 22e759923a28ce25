using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// Where the desktop's pieces plug into the window: one line each. Those that draw nothing yet come after the
/// engine and before the first scene, on whatever thread builds them; those that load pictures, once the window is open.
/// </summary>
internal static class WindowPlugins
{
    public static void Install(WindowShell shell, Engine engine, Hosting.HostOptions options)
    {
        shell.Phone = new UI.PhoneScreenPanel(engine);
        var strip = new GlassesPanel.GlassesStripPanel(Hosting.DesktopGlasses.Glasses, Platform.Input.InputQueue.For(engine), Platform.Web.WebPlatform.Of(engine));
        shell.GlassesStrip = strip;
        shell.Popup = strip.TargetList;
        var frames = new FramePause(engine);
        shell.Frames = frames;
        shell.WindowKeys.Add(frames);
        shell.WindowKeys.Add(new AppHookKeys(Platform.Input.InputQueue.For(engine)));
        shell.WindowKeys.Add(new SceneReloadKey(engine));
        var inspection = new Inspection.InspectorModel(engine);
        var inspector = new Inspector.InspectorPanel(engine, inspection, new Inspection.InspectorEdits(engine));
        shell.Inspector = inspector;
        shell.GlassesView = new PanelGroup(
            new HeadViewPanel(engine, shell, Hosting.DesktopGlasses.Glasses),
            new Controller.GyroMousePanel(engine),
            new Controller.ControllerStateView(engine),
            frames,
            new Inspector.ViewPicker(engine, shell, inspector));
        shell.WorldLayers.Add(new UI.WorldCanvasLayer(engine, shell.Text));
        shell.WorldLayers.Add(new Web.WebPanelLayer(engine, shell.Text));
        shell.WorldLayers.Add(new Pointer.RayCursorLayer(engine));
        shell.WorldLayers.Add(new Inspector.SelectionOutline(shell, inspection));
    }

    /// <summary>The pieces that load pictures for the window as they are made: on the window's thread, once it is open; after the others.</summary>
    public static void InstallDrawing(WindowShell shell, Hosting.HostOptions options)
    {
        var seeThrough = new SeeThrough.SeeThroughPreview(options.SeeThrough);
        shell.WorldLayers.Add(seeThrough);
        shell.GlassesViewComposite = seeThrough;
    }
}
