using System.Globalization;
using System.Numerics;
using HalvoCompanion.Desktop.Head;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using CameraTarget = HalvoCompanion.Platform.Rendering.CameraTarget;
using Raylib_cs;

namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>
/// The glasses' view as the wearer of optical see-through glasses sees it: the app's picture added to
/// the room behind the displays, so black shows the room and a bright room washes dark colours out.
/// As a world layer it takes the head camera's pose and records what it will add; as the view's
/// composite it adds the room, seen from that pose, over the app's picture in the window. The app's
/// rendering is untouched.
/// </summary>
internal sealed class SeeThroughPreview : IWorldLayer, IGlassesViewComposite, IDisposable
{
    public const float AmbientStep = 0.1f;

    private static readonly HelpEntry[] HelpLines =
    [
        new("F2", "switch the glasses' view: display, see-through (the app added to a room), backdrop only"),
        new("F3", "next room behind the glasses (office, living room, outdoor, your --backdrop picture)"),
        new("F4 / F5", "darken or brighten the room"),
    ];

    private static readonly Color LabelBack = new(0, 0, 0, 150);
    private static readonly Color LabelColor = new(235, 235, 240, 255);

    private readonly List<(string Name, GeneratedRoom? Room)> _backdrops = [];
    private readonly string[] _labels = new string[Enum.GetValues<GlassesViewMode>().Length];
    private RoomOverView? _room;
    private PictureOverView? _picture;
    private Matrix4x4 _headView;
    private Matrix4x4 _headProjection;
    private Texture2D _image;
    private bool _hasImage;
    private int _backdropIndex;
    private bool _headSeen;
    private Shown _drawn;

    /// <summary>Needs the window's graphics context only for a picture file; the GPU's share of the rest is made on first use.</summary>
    public SeeThroughPreview(SeeThroughSettings settings)
    {
        foreach (var room in GeneratedRooms.All)
        {
            _backdrops.Add((room.Name, room));
        }

        if (GeneratedRooms.Find(settings.Backdrop) is null)
        {
            if (BackdropImage.Load(settings.Backdrop, out string? problem) is { } image)
            {
                _image = image;
                _hasImage = true;
                Raylib.SetTextureFilter(_image, TextureFilter.Bilinear);
                _backdrops.Add((Path.GetFileName(settings.Backdrop), null));
            }
            else
            {
                Log.Error(problem == BackdropImage.NotAnImage
                    ? $"The backdrop picture {settings.Backdrop} could not be read as a PNG or JPEG; the office stands behind the glasses instead."
                    : $"The backdrop picture {settings.Backdrop} is not shown ({problem}); the office stands behind the glasses instead.");
            }
        }

        int found = _backdrops.FindIndex(b => b.Room?.Name == settings.Backdrop);
        _backdropIndex = found >= 0 ? found : _hasImage ? _backdrops.Count - 1 : 0;
        View = settings.View;
        Ambient = Math.Clamp(settings.Ambient, SeeThroughSettings.MinAmbient, SeeThroughSettings.MaxAmbient);
        UpdateLabel();
    }

    public GlassesViewMode View { get; private set; }

    public float Ambient { get; private set; }

    /// <summary>The room's name, or the picture's file name.</summary>
    public string BackdropName => _backdrops[_backdropIndex].Name;

    public IReadOnlyList<HelpEntry> Help => HelpLines;

    /// <summary>The view's label: the view, the room and its brightness, with the keys that change them.</summary>
    internal string Label => _labels[(int)View];

    public void NextView()
    {
        View = View switch
        {
            GlassesViewMode.Display => GlassesViewMode.SeeThrough,
            GlassesViewMode.SeeThrough => GlassesViewMode.BackdropOnly,
            _ => GlassesViewMode.Display,
        };
        Log.Info($"Glasses' view: {SeeThroughSettings.Name(View)}.");
    }

    /// <summary>Shows <paramref name="view"/> at once and unlogged: the window benchmark flips the view every few frames.</summary>
    public void Show(GlassesViewMode view) => View = view;

    public void NextBackdrop()
    {
        _backdropIndex = (_backdropIndex + 1) % _backdrops.Count;
        UpdateLabel();
    }

    public void ChangeAmbient(float step)
    {
        // Rounded to the step, so ten presses up and ten down come back to where they started.
        Ambient = Math.Clamp(MathF.Round((Ambient + step) / AmbientStep) * AmbientStep, SeeThroughSettings.MinAmbient, SeeThroughSettings.MaxAmbient);
        UpdateLabel();
    }

    // Counted, not just seen: two taps between frames are two steps.
    public void HandleKeys(HostKeys keys)
    {
        for (int i = keys.Presses(KeyboardKey.F2); i > 0; i--)
        {
            NextView();
        }

        for (int i = keys.Presses(KeyboardKey.F3); i > 0; i--)
        {
            NextBackdrop();
        }

        for (int i = keys.Presses(KeyboardKey.F4); i > 0; i--)
        {
            ChangeAmbient(-AmbientStep);
        }

        for (int i = keys.Presses(KeyboardKey.F5); i > 0; i--)
        {
            ChangeAmbient(AmbientStep);
        }
    }

    public void BeforePasses(IReadOnlyList<WorldPass> passes)
    {
        _headSeen = false;

        // The last camera that fills the view is the one whose picture the wearer sees: the head camera.
        for (int i = passes.Count - 1; i >= 0; i--)
        {
            var pass = passes[i];
            if (pass.Camera.Target == CameraTarget.GlassesView)
            {
                (_headView, _headProjection, _headSeen) = (pass.View, pass.Projection, true);
                return;
            }
        }
    }

    public void DrawInWorld(in WorldPass pass)
    {
    }

    // The room and the label are drawn over the view in the window, so what changes them must change the
    // view's record: the view is then drawn again, with them over it. The passes record the head's pose.
    public void Record(in WorldPass pass, RenderRecord record)
    {
        record.Add((int)View);
        if (View != GlassesViewMode.Display)
        {
            record.Add(_backdropIndex);
            record.Add(Ambient);
        }
    }

    public bool KeepsOpaque(in WorldPass pass) => true;

    public bool HasChanged => Now() != _drawn;

    // The label's text is one of the prepared ones, made again when the room or the brightness changes.
    // The brightness counts apart: at its ends a step changes it by less than the label's one decimal.
    private Shown Now() => new(View, _backdropIndex, Ambient, Label);

    public void DrawOver(PixelRect rect, TextRenderer text)
    {
        _drawn = Now();
        if (View == GlassesViewMode.Display || !_headSeen)
        {
            return;
        }

        // Made on first use: a run that stays in the display view loads no shader for it.
        bool added = View == GlassesViewMode.SeeThrough;
        if (_backdrops[_backdropIndex].Room is { } room)
        {
            _room ??= new RoomOverView();
            _room.Draw(room, _headView, _headProjection, rect, Raylib.GetScreenHeight(), Ambient, added);
        }
        else
        {
            _picture ??= new PictureOverView();
            _picture.Draw(_image, Ambient, added, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height));
        }

        const float size = 15f;
        var box = LabelBox(rect, text.Measure(Label, size));
        Raylib.DrawRectangle(box.X, box.Y, box.Width, box.Height, LabelBack);
        text.Draw(Label, new Vector2(box.X + 8, box.Y + 4), size, LabelColor);
    }

    /// <summary>The label's backing box: bottom left, just above the head keys' line, which it would hide.</summary>
    internal static PixelRect LabelBox(PixelRect view, Vector2 textExtent)
    {
        int height = (int)textExtent.Y + 8;
        return new PixelRect(view.X + 8, KeyFocus.Band(view).Y - height - 4, (int)textExtent.X + 16, height);
    }

    // Built when the room or its brightness changes, one for each view: the label is drawn every frame
    // and a flip of the view builds nothing.
    private void UpdateLabel()
    {
        for (int i = 0; i < _labels.Length; i++)
        {
            _labels[i] = string.Create(CultureInfo.InvariantCulture, $"{SeeThroughSettings.Name((GlassesViewMode)i)} · {BackdropName} · ambient {Ambient:0.0} (F2 view, F3 room, F4/F5 ambient)");
        }
    }

    public void Dispose()
    {
        _room?.Dispose();
        _picture?.Dispose();
        if (_hasImage)
        {
            Raylib.UnloadTexture(_image);
            _hasImage = false;
        }
    }

    private readonly record struct Shown(GlassesViewMode View, int Backdrop, float Ambient, string Label);
}
