using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Platform.UI;

/// <summary>
/// Something a canvas draws in its element's rectangle. Its own colour is what the scene set; a
/// control such as a button tints it on top (pressed look) without touching that colour.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color;
    private Color _tint = Color.White;
    private bool _raycastTarget;

    private protected Graphic(Color color, bool raycastTarget)
    {
        _color = color;
        _raycastTarget = raycastTarget;
    }

    public Color Color
    {
        get => Read(_color);
        set
        {
            CheckThread();
            Changed(ref _color, value);
        }
    }

    /// <summary>The tint a control lays over the colour; white when nothing tints it.</summary>
    public Color Tint
    {
        get => Read(_tint);
        internal set
        {
            CheckThread();
            Changed(ref _tint, value);
        }
    }

    /// <summary>The colour as drawn: own colour times tint.</summary>
    public Color DisplayColor
    {
        get
        {
            var c = Color;
            var t = Tint;
            return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
        }
    }

    /// <summary>Whether the finger can hit this graphic; events then go to it or the nearest parent that handles them.</summary>
    public bool RaycastTarget
    {
        get => Read(_raycastTarget);
        set
        {
            CheckThread();
            if (_raycastTarget != value)
            {
                _raycastTarget = value;
                Engine.NoteWorldChange();
            }
        }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform on its object.");

    /// <summary>The root canvas this graphic is drawn on, or null when it is on none.</summary>
    public Canvas? Canvas => RootCanvasOf(SceneObject);

    /// <summary>The canvas farthest up from <paramref name="obj"/> (the object itself included), or null.</summary>
    public static Canvas? RootCanvasOf(SceneObject obj)
    {
        Canvas? root = null;
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { } canvas)
            {
                root = canvas;
            }
        }

        return root;
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
        {
            SceneObject.AddComponent<RectTransform>();
        }
    }

    protected override void OnEnable() => Touched();

    protected override void OnDisable() => Touched();

    /// <summary>Sets a field that the graphic's look depends on; a new value tells the UI that its picture changed.</summary>
    private protected void Changed<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Touched();
        }
    }

    /// <summary>Tells the UI that the graphic's picture changed.</summary>
    private protected void Touched() => UiSystem.Existing(Engine)?.ChangedAt(SceneObject);
}
