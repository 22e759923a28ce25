using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using HalvoCompanion.Desktop.GlassesPanel;
using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Sessions;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Web;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Diagnostics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Web;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// Runs the app in the one resizable window: the glasses' view, the phone's screen, the glasses'
/// strip and the log. Each frame: the host's input source reads the window's input (focus and minimise
/// become input events), the window's own keys, mouse and keys to the panels (which queue input
/// events), one engine frame (which applies the events and renders the cameras), then the 2D layout.
/// </summary>
internal sealed class WindowHost : IRunDriver
{
    private const int GlassesSlot = 0;
    private const int StripSlot = 1;
    private const int LogSlot = 2;
    private const int PhoneSlot = 3;
    private const int PopupSlot = 4;
    private const int SlotCount = 5;

    private static readonly Color Background = new(40, 42, 48, 255);
    private static readonly Color RegionColor = new(26, 27, 32, 255);
    private static readonly Color DimText = new(140, 144, 155, 255);

    private static readonly HelpEntry[] HostHelp =
    [
        new("F1", "show or hide this help"),
        new("F10", "the inspector in the log's place: the scenes' objects, the selected one's components and settings, live; again for the log"),
        new("F11", "give the glasses' view the whole window (phone, strip and log hidden); again to bring them back (also --view-only)"),
        new("F12", "save a screenshot (halvo-DATE-TIME.png in the directory the app was started from)"),
        new("Escape", "quit"),
        new("--record FILE", "started so, the app writes every input that reaches it to FILE, frame by frame"),
        new("--replay FILE", "started so, it plays such a recording back at its recorded time steps (also --headless)"),
        new("--script FILE", "started so, it runs a scenario and checks its expectations (see --help, README.md)"),
    ];

    private readonly IWindowFrameHook? _hook;
    private readonly IWindowPanel?[] _panels = new IWindowPanel?[SlotCount];
    private readonly PixelRect[] _rects = new PixelRect[SlotCount];
    private readonly ComposedWindow _composed = new();
    private HostOptions _options = null!;
    private (int Width, int Height) _screen;
    private (int Width, int Height) _size;
    private Task<List<FontFace>>? _faces;
    private HeldWebBrowser? _browser;
    private bool _viewShown;

    // Whether the engine steps in this frame; when it does not (paused, minimised) the renderer's answers are the last frame's.
    private bool _steps;

    // Whether the kept picture lacks the view as the window last drew it.
    private bool _viewStale = true;
    private WindowShell _shell = null!;
    private SceneRenderer? _renderer;
    private LogView? _log;
    private HostInputSource? _input;
    private TextRenderer? _text;
    private GpuFrameTimer? _gpu;
    private FrameTimingManager _timings = null!;
    private readonly PanelInput[] _inputs = new PanelInput[SlotCount];
    private readonly MouseRouter _mouse = new(GlassesSlot);
    private bool _showHelp;
    private bool _viewOnly;
    private bool _layoutModeChanged;
    private bool _inspectorWasShown;
    private PixelRect _phoneWhenShown;
    private List<(string, IReadOnlyList<HelpEntry>)>? _helpSections;
    private bool _screenshotRequested;
    private bool _firstFrameShown;
    private bool _escape;
    private DirectoryInfo? _scratch;
    private HeadController? _freeHead;
    private SceneLoadCollection? _loadCollection;

    private WindowHost(IWindowFrameHook? hook = null) => _hook = hook;

    /// <summary>
    /// The window's flags; the window benchmark opens its bare window with the same ones. No multisampling:
    /// the glasses' view is drawn into a single-sampled texture, so the window's samples never reached the
    /// cubes or the ray (the view is the same to the pixel without them) and only rounded the corners of
    /// the 2D panels, while resolving them cost a third of the frame on a software rasteriser.
    /// </summary>
    public const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow;

    public static int Run(HostOptions options, TextWriter output) => AppRun.Start(options, output, () => new WindowHost());

    /// <summary>A run whose frame durations go into <paramref name="times"/>, with <paramref name="hook"/> called every frame (the window benchmark).</summary>
    public static int Run(HostOptions options, TextWriter output, FrameTimes? times, IWindowFrameHook? hook = null) =>
        AppRun.Start(options, output, () => new WindowHost(hook), times);

    bool IRunDriver.Draws => true;

    bool IRunDriver.RunsManySessions => false;

    int IRunDriver.DefaultFrames(bool driven) => int.MaxValue;

    HeadController IRunDriver.Head => (_shell.GlassesView as HeadViewPanel)?.Head ?? (_freeHead ??= new HeadController());

    Func<InputEvent, SessionLine?>? IRunDriver.RecordedCommand =>
        (_shell.GlassesStrip as GlassesStripPanel)?.Controls is { } strip
            ? command => StripLines.After(strip, command.Code / 2, DesktopGlasses.Glasses)
            : null;

    Func<RgbaPicture>? IRunDriver.GlassesView => ViewPicture;

    string? IRunDriver.EndedBy => _escape || Raylib.WindowShouldClose() ? "the window was closed" : null;

    int IRunDriver.Open(HostOptions options, AppTime time)
    {
        _options = options;
        _viewOnly = options.ViewOnly;
        _log = new LogView(time.Line);
        Log.AddSink(_log);

        // Without an answering X server the window library crashes instead of failing.
        if (XDisplay.Screen(out string? problem) is not { } screen)
        {
            Console.Error.WriteLine(problem);
            return ExitCodes.NoDisplay;
        }

        _screen = screen;
        _size = WindowSize.Fit(options.WindowWidth, options.WindowHeight, screen.Width, screen.Height, out string? note);
        if (note is not null && options.WindowSizeGiven)
        {
            Log.Warning(note);
        }

        // Asking fontconfig and reading the fonts needs no window: it runs while the window opens.
        _faces = Task.Run(FontFinder.FindFaces);
        return 0;
    }

    // The window opens on this thread, the one its library needs, while the engine and the first scene are built.
    bool IRunDriver.BuildsWhileShowing => true;

    int IRunDriver.Show()
    {
        WindowLibraryLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowFlags);
        OpenWindow(_size.Width, _size.Height);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display? Run with --headless --frames N without one).");
            return ExitCodes.NoDisplay;
        }

        Raylib.SetWindowMinSize(Math.Min(WindowSize.MinWidth, _screen.Width), Math.Min(WindowSize.MinHeight, _screen.Height));
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_options.FrameCap);
        return 0;
    }

    // With a frame count or a session the run is a script (tests, screenshots): a fixed step makes it repeatable.
    FrameClock IRunDriver.CreateClock(bool repeatable) => repeatable ? FrameClock.Fixed() : FrameClock.RealTime();

    // On the builder's thread, while the window opens: nothing here may call the window library.
    void IRunDriver.Install(Engine engine, HostOptions options)
    {
        var web = WebPlatform.Of(engine);
        if (web.Browser is { } browser)
        {
            _browser = new HeldWebBrowser(browser);
            web.Browser = _browser;
        }

        // The fonts may still be read: the panels need only the renderer, and its faces are taken once the window is open.
        _text = TextRenderer.Create(_faces!);
        _shell = new WindowShell(engine, _text);
        WindowPlugins.Install(_shell, engine, options);
        _timings = FrameTimingManager.Of(engine);
        _loadCollection = new SceneLoadCollection(engine.Scenes);
    }

    void IRunDriver.InstallDrawing(Engine engine, HostOptions options)
    {
        _text!.WaitForFaces();
        _input = new HostInputSource(InputQueue.For(engine));
        WindowPlugins.InstallDrawing(_shell, options);
        _renderer = AppHost.AddRenderer(engine, _shell.WorldLayers);
        _gpu = new GpuFrameTimer();
    }

    // The frame's work is everything up to the buffer swap, which waits for the display.
    bool IRunDriver.BeginFrame(AppRun run)
    {
        var input = _input!;
        _timings.BeginFrame();
        // Escape, the window's close button and the app's own quit all end the loop after this frame,
        // so the screenshot is of the frame the run ends on.
        input.Poll();
        _escape = input.Keys.WasPressed(KeyboardKey.Escape);
        if (_escape)
        {
            Log.Info("Escape pressed: quitting.");
            run.Recorder?.Key("Escape", true);
        }

        UpdateLayout();
        HandleHostKeys(input);
        bool runsFrame = _shell.Frames?.TakeFrame() ?? true;
        RouteInput(input, runsFrame);
        _hook?.BeforeFrame(run.Frames, _shell);

        Raylib.BeginDrawing();
        // The view's picture taken late from a back buffer that did not last is drawn again.
        _viewStale |= !_composed.BeginFrame();
        if (!_timings.IsRead)
        {
            _gpu!.SkipFrame();
        }
        else if (_gpu!.BeginFrame() is double gpuMilliseconds)
        {
            _timings.ReportGpuFrameTime(gpuMilliseconds);
        }

        var view = _rects[GlassesSlot];
        _renderer!.SetViewSize(view.Width, view.Height);

        // Minimised, the app runs no frames; the one that applies the pause event still runs.
        _steps = runsFrame && (!input.Minimised || input.MinimisedChanged);
        if (_steps)
        {
            _renderer.DrawIntoWindow(view.X, view.Y, Raylib.GetScreenHeight(), evenIfUnchanged: _viewStale, keepsLastPicture: !_viewStale);
        }

        return _steps;
    }

    void IRunDriver.EndFrame(AppRun run)
    {
        _shell.GlassesViewRendered = _renderer!.CamerasRendered > 0;
        DrawLayout(_text!);
        _gpu!.EndFrame();
        _timings.EndFrame();
    }

    bool IRunDriver.Present(bool last)
    {
        string? failure = null;
        bool saved = !(last && _options.ScreenshotPath is { } path && !Screenshot.Save(path, out failure));
        if (!saved)
        {
            // The exit code's reason: the run's errors go to standard error, besides the log.
            Console.Error.WriteLine(failure);
        }
        if (_screenshotRequested)
        {
            _screenshotRequested = false;
            Screenshot.Save(Screenshot.TimeStampedPath(Directory.GetCurrentDirectory(), DateTime.Now));
        }

        _composed.EndFrame();
        Raylib.EndDrawing();
        if (!_firstFrameShown)
        {
            _firstFrameShown = true;
            // How long a user waits for the window: the start-up benchmark reads it from outside too.
            Log.Info(string.Create(
                CultureInfo.InvariantCulture,
                $"The window showed its first frame {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:0.00} s after the app started."));
            _browser?.Release();
        }

        _loadCollection?.AfterFrame();
        return saved;
    }

    void IRunDriver.BeforeShutdown()
    {
        _input?.Dispose();
        _input = null;
    }

    void IRunDriver.AfterShutdown()
    {
        foreach (var layer in _shell.WorldLayers)
        {
            (layer as IDisposable)?.Dispose();
        }
    }

    void IRunDriver.Close()
    {
        _input?.Dispose();
        _gpu?.Dispose();
        _renderer?.Dispose();
        _text?.Dispose();
        if (Raylib.IsWindowReady())
        {
            _composed.Dispose();
            Raylib.CloseWindow();
        }

        TryDelete(_scratch);
        if (_log is not null)
        {
            Log.RemoveSink(_log);
        }
    }

    // The window library saves its own F12 picture as screenshot000.png, counting from 0 every run, in
    // the directory that is current when the window opens: let that be a scratch directory, thrown away
    // at once, and save the real picture under a name with the time (in the frame loop, on F12).
    private void OpenWindow(int width, int height)
    {
        string caller = Directory.GetCurrentDirectory();
        var scratch = Directory.CreateTempSubdirectory("halvo-window-");
        _scratch = scratch;
        try
        {
            Directory.SetCurrentDirectory(scratch.FullName);
            Raylib.InitWindow(width, height, "HalvoCompanion");
        }
        finally
        {
            Directory.SetCurrentDirectory(caller);
        }
    }

    // The view's texture as the frame's render phase left it: what the head camera saw, without the window's overlays.
    private unsafe RgbaPicture ViewPicture()
    {
        // A view that went straight into the window is drawn into its texture only now, when asked for.
        _renderer!.DrawTextureIfStale();
        var texture = _renderer.ViewTexture;
        if (_renderer.CamerasRendered == 0)
        {
            // No camera drew this frame: the texture holds an older picture, and the glasses show nothing.
            var black = new byte[texture.Width * texture.Height * 4];
            for (int i = 3; i < black.Length; i += 4)
            {
                black[i] = 255;
            }

            return new RgbaPicture(texture.Width, texture.Height, black);
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            for (int i = 3; i < pixels.Length; i += 4)
            {
                // The view is shown opaque, whatever alpha the clear left.
                pixels[i] = 255;
            }

            return new RgbaPicture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void TryDelete(DirectoryInfo? directory)
    {
        try
        {
            directory?.Delete(recursive: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A scratch directory left behind in the temporary directory harms nothing.
        }
    }

    private void UpdateLayout()
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        var shown = WindowLayout.Compute(width, height);
        _phoneWhenShown = shown.Phone;
        var layout = _viewOnly ? WindowLayout.ViewOnly(width, height) : shown;
        _shell.Layout = layout;
        _rects[GlassesSlot] = layout.GlassesView;
        _rects[StripSlot] = layout.Strip;
        _rects[LogSlot] = layout.Log;
        _rects[PhoneSlot] = layout.Phone;
        _panels[GlassesSlot] = _shell.GlassesView;
        _panels[StripSlot] = _shell.GlassesStrip;
        _panels[LogSlot] = _shell.InspectorShown && _shell.Inspector is { } inspector ? inspector : _log;
        _panels[PhoneSlot] = _shell.Phone;
        // The strip's list has nowhere to open while the strip is hidden.
        _rects[PopupSlot] = _viewOnly ? default : _shell.Popup?.Place(layout, _shell.Text) ?? default;
        _panels[PopupSlot] = _viewOnly ? null : _shell.Popup;
    }

    private void HandleHostKeys(HostInputSource input)
    {
        for (int i = input.Keys.Presses(KeyboardKey.F1); i > 0; i--)
        {
            _showHelp = !_showHelp;
        }

        for (int i = input.Keys.Presses(KeyboardKey.F10); i > 0 && _shell.Inspector is not null; i--)
        {
            _shell.InspectorShown = !_shell.InspectorShown;
            Log.Info(_shell.InspectorShown
                ? "Inspector: shown in the log's place (F10 brings the log back)."
                : "Inspector: hidden, the log is back (F10 shows the inspector).");
        }

        for (int i = input.Keys.Presses(KeyboardKey.F11); i > 0; i--)
        {
            _viewOnly = !_viewOnly;
            _layoutModeChanged = true;
            Log.Info(_viewOnly
                ? "View only: the glasses' view fills the window (F11 brings back the phone, the strip and the log)."
                : "The phone, the strip and the log are back (F11 gives the view the whole window).");
        }

        if (_shell.InspectorShown != _inspectorWasShown)
        {
            // The panel shown in the log's region changed (F10 here, or a Ctrl+click in the view last frame).
            _inspectorWasShown = _shell.InspectorShown;
            _layoutModeChanged = true;
        }

        if (_layoutModeChanged)
        {
            UpdateLayout();
        }

        _shell.GlassesViewComposite?.HandleKeys(input.Keys);
        foreach (var keys in _shell.WindowKeys)
        {
            keys.HandleKeys(input.Keys);
        }

        if (input.Keys.WasPressed(KeyboardKey.F12))
        {
            _screenshotRequested = true;
        }
    }

    // In a frame the app does not run (paused), the regions that feed the app (the phone, the glasses'
    // view) get no input, or their events would pile up and land all at once in the next frame.
    private void RouteInput(HostInputSource input, bool appRuns)
    {
        _mouse.Route(input.Mouse, _rects, _inputs, input.Keys);
        if (_viewOnly)
        {
            // Hidden, the phone keeps its screen's size, so the app's screen canvases stay as they were; it gets no mouse.
            _inputs[PhoneSlot] = _inputs[PhoneSlot] with { Rect = _phoneWhenShown };
        }
        for (int slot = 0; slot < SlotCount; slot++)
        {
            if (_panels[slot] is not { } panel || _showHelp || (!appRuns && slot is GlassesSlot or PhoneSlot))
            {
                continue;
            }

            try
            {
                panel.HandleInput(_inputs[slot]);
            }
            catch (Exception error)
            {
                Log.Exception(error);
            }
        }
    }

    // Into the kept picture goes each region whose content changed (all of them when the window's
    // size did); the popup and the help lie over it in this frame only. A view the renderer drew
    // straight into the window stays out of the picture while it changes, and is taken from the window
    // into it, with the panels over it, in the first frame it holds still; so turning frames and still
    // ones show the same pixels. A still view's panels are kept with it: when they change, the view is
    // drawn again under them.
    private void DrawLayout(TextRenderer text)
    {
        bool all = _composed.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) | _layoutModeChanged;
        _layoutModeChanged = false;
        bool shown = _renderer!.CamerasRendered > 0;
        // Between engine frames a key may change what the composite draws over the view: the view again, under it.
        bool compositeChanged = !_steps && _shell.GlassesViewComposite?.HasChanged == true;
        bool direct = _steps ? _renderer.DrewIntoWindow : (_viewStale || compositeChanged) && shown && RedrawView();
        bool pictureChanged = _steps && _renderer.PictureChanged;
        bool view = ViewChanged();
        var viewRect = _rects[GlassesSlot];
        var overlay = _panels[GlassesSlot];

        // Asked once a frame; a panel that is not cached lies over the view in every frame instead.
        bool overlayKept = overlay is ICachedWindowPanel;
        bool overlayChanged = overlay is ICachedWindowPanel cached && cached.HasChanged;

        // The view drawn only where it changed, into a picture that holds the rest; its panels span more.
        var part = direct && _steps ? _renderer.DrawnPart : default;
        bool partly = direct && _steps && part != new PixelRect(0, 0, viewRect.Width, viewRect.Height);
        if (partly && (overlayChanged || all))
        {
            direct = RedrawView();
            partly = false;
        }

        if (overlayChanged && !direct && !all && shown && !_viewStale)
        {
            // The picture holds the view with the panels' older picture over it: the window's own view again, under the new one.
            direct = RedrawView();
            _viewStale |= !direct;
        }

        _composed.Open();
        if (all)
        {
            _composed.Bind();
            Raylib.ClearBackground(Background);
        }

        if (all && _rects[PhoneSlot] is { IsEmpty: false } phone)
        {
            Raylib.DrawRectangleRoundedLinesEx(
                new Rectangle(phone.X - 4, phone.Y - 4, phone.Width + 8, phone.Height + 8), 0.06f, 8, 3f, new Color(90, 94, 104, 255));
        }

        bool overlayOver = !overlayKept;
        if (!shown)
        {
            if (all || view || overlayChanged)
            {
                DrawView(text);
                DrawOverlay(overlayKept ? overlay : null, viewRect, text);
                _viewStale = false;
            }
        }
        else
        {
            _viewStale |= all && !direct;

            // Until the window's view is taken into the picture, its region there holds no view to keep panels over.
            overlayOver |= _viewStale && !direct;
        }

        DrawRegion(StripSlot, text, "Virtual glasses controls", all);
        DrawRegion(LogSlot, text, null, all);
        DrawRegion(PhoneSlot, text, "Phone screen", all);
        _composed.End();
        if (direct)
        {
            _shell.GlassesViewComposite?.DrawOver(viewRect, text);
            DrawOverlay(overlay, viewRect, text);
            if (partly)
            {
                // Beyond the part the back buffer holds nothing of this frame: the picture's older pixels go there.
                var changed = new PixelRect(viewRect.X + part.X, viewRect.Y + part.Y, part.Width, part.Height);
                Take(changed);
                _composed.Present(changed);
            }
            else
            {
                if (!pictureChanged)
                {
                    Take(viewRect);
                }

                _viewStale = pictureChanged;
                _composed.Present(viewRect);
            }
        }
        else
        {
            if (_firstFrameShown)
            {
                _composed.Present();
            }
            else
            {
                // The rasteriser compiles its framebuffer blit afresh in each process (some 40 ms) where the copy
                // shader comes from its disk cache: the first frame is not held back for it.
                _composed.Present(default(PixelRect));
            }

            if (overlayOver && overlay is not null)
            {
                DrawOverlay(overlay, viewRect, text);
                _composed.DrawnOver(viewRect);
            }
        }

        if (_panels[PopupSlot] is { } popup && _rects[PopupSlot] is { IsEmpty: false } place)
        {
            Raylib.BeginScissorMode(place.X, place.Y, place.Width, place.Height);
            DrawPanel(popup, place, text);
            Raylib.EndScissorMode();
            _composed.DrawnOver(place);
        }

        if (_showHelp)
        {
            // Built on first use: the panels and the composite are plugged in by then.
            _helpSections ??= HelpSections();
            HelpOverlay.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), text, _helpSections);
            _composed.DrawnOver(new PixelRect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }
    }

    // Taken at the next frame's start unless the popup or the help is drawn over the back buffer before the swap.
    private void Take(PixelRect rect)
    {
        if (_showHelp || (_panels[PopupSlot] is not null && _rects[PopupSlot] is { IsEmpty: false }))
        {
            _composed.TakeFromWindow(rect);
        }
        else
        {
            _composed.TakeFromWindowLater(rect);
        }
    }

    // The view's panels (head read-out, controller state) over the view, clipped to it; wherever is bound.
    private static void DrawOverlay(IWindowPanel? overlay, PixelRect viewRect, TextRenderer text)
    {
        if (overlay is null)
        {
            return;
        }

        Raylib.BeginScissorMode(viewRect.X, viewRect.Y, viewRect.Width, viewRect.Height);
        DrawPanel(overlay, viewRect, text);
        Raylib.EndScissorMode();
    }

    // Between engine frames the kept picture may lack the view the window showed last: drawn again as it was.
    private bool RedrawView()
    {
        var view = _rects[GlassesSlot];
        return _renderer!.RedrawIntoWindow(view.X, view.Y, Raylib.GetScreenHeight());
    }

    // Asked each frame, so it notes what the view now shows.
    private bool ViewChanged()
    {
        bool shown = _renderer!.CamerasRendered > 0;
        bool changed = shown != _viewShown || (shown && _renderer!.ViewChanged);
        _viewShown = shown;
        return changed;
    }

    // The view's region when no camera draws it: why there is none.
    private void DrawView(TextRenderer text)
    {
        var view = _rects[GlassesSlot];
        _composed.BeginRegion(view, Color.Black);
        try
        {
            const string status = "No camera is rendering";
            var size = text.Measure(status, 18f);
            text.Draw(status, new Vector2(view.X + ((view.Width - size.X) / 2), view.Y + ((view.Height - size.Y) / 2)), 18f, DimText);
        }
        finally
        {
            ComposedWindow.EndRegion();
        }
    }

    // A cached panel is drawn again only when it says it changed; any other panel every frame.
    private void DrawRegion(int slot, TextRenderer text, string? placeholder, bool all)
    {
        var rect = _rects[slot];
        var panel = _panels[slot];
        if (rect.IsEmpty || !(all || panel is not ICachedWindowPanel cached || cached.HasChanged))
        {
            return;
        }

        _composed.BeginRegion(rect, panel is null ? RegionColor : Color.Black);
        try
        {
            if (panel is null)
            {
                if (placeholder is not null)
                {
                    text.Draw(placeholder, new Vector2(rect.X + 10, rect.Y + 8), 16f, DimText);
                }
            }
            else
            {
                DrawPanel(panel, rect, text);
            }
        }
        finally
        {
            ComposedWindow.EndRegion();
        }
    }

    private static void DrawPanel(IWindowPanel panel, PixelRect rect, TextRenderer text)
    {
        try
        {
            panel.Draw(rect, text);
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }

    private List<(string, IReadOnlyList<HelpEntry>)> HelpSections()
    {
        var sections = new List<(string, IReadOnlyList<HelpEntry>)> { ("Window", [.. HostHelp, .. _shell.WindowKeys.SelectMany(k => k.Help)]) };
        AddSection(sections, "Glasses' view", _panels[GlassesSlot]);
        if (_shell.GlassesViewComposite is { Help.Count: > 0 } composite)
        {
            sections.Add(("See-through preview", composite.Help));
        }

        AddSection(sections, "Phone screen", _panels[PhoneSlot]);
        AddSection(sections, "Virtual glasses", _panels[StripSlot]);
        AddSection(sections, "Log", _log);
        AddSection(sections, "Inspector (F10)", _shell.Inspector);
        return sections;
    }

    private static void AddSection(List<(string, IReadOnlyList<HelpEntry>)> sections, string name, IWindowPanel? panel)
    {
        if (panel is { Help.Count: > 0 })
        {
            sections.Add((name, panel.Help));
        }
    }
}
