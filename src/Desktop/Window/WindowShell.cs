using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// The plug-in points of the window, filled once at start-up by the composition root (Hosting):
/// a panel for the phone's screen, one for the virtual glasses' strip, one for input on the glasses'
/// view (drawn over the 3D image), and the world layers drawn inside the 3D pass.
/// </summary>
internal sealed class WindowShell
{
    public WindowShell(Engine engine, TextRenderer text)
    {
        Engine = engine;
        Text = text;
    }

    public Engine Engine { get; }

    /// <summary>The window's text drawing (Latin and Japanese, glyph by glyph fallback).</summary>
    public TextRenderer Text { get; }

    /// <summary>The phone's screen, in portrait: pointer events of the app come only from here.</summary>
    public IWindowPanel? Phone { get; set; }

    /// <summary>The strip of controls that drive the virtual glasses.</summary>
    public IWindowPanel? GlassesStrip { get; set; }

    /// <summary>Keyboard and mouse on the glasses' view (head pose, gyroscope); may draw over the 3D image.</summary>
    public IWindowPanel? GlassesView { get; set; }

    /// <summary>A list that opens over the other regions (the strip's fault targets); takes the mouse first where it lies.</summary>
    public IWindowPopup? Popup { get; set; }

    /// <summary>Drawn in every camera's 3D pass after the opaque scene, in the order added.</summary>
    public List<IWorldLayer> WorldLayers { get; } = [];

    /// <summary>How the glasses' view is put into the window (the see-through preview); null draws it as it is.</summary>
    public IGlassesViewComposite? GlassesViewComposite { get; set; }

    /// <summary>Shown in the log's region in place of the log while <see cref="InspectorShown"/> (F10).</summary>
    public IWindowPanel? Inspector { get; set; }

    /// <summary>Whether the inspector takes the log's region; it reads nothing of the app while hidden.</summary>
    public bool InspectorShown { get; set; }

    /// <summary>Keys read whatever region has the mouse or the focus (pause and step, the app's hooks); their help joins the window's.</summary>
    public List<IWindowKeys> WindowKeys { get; } = [];

    /// <summary>Pauses and steps the app's frames; null runs every frame.</summary>
    public FramePause? Frames { get; set; }

    /// <summary>Whether some camera rendered into the glasses' view this frame; updated after each engine frame.</summary>
    public bool GlassesViewRendered { get; internal set; }

    /// <summary>The window's current layout, updated before each frame.</summary>
    public WindowLayout Layout { get; internal set; }
}
