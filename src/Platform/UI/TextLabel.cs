using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Platform.UI;

/// <summary>A line or lines of text in the element's rectangle, in any script the host's fonts cover.</summary>
public sealed class TextLabel : Graphic
{
    private string _text = "";
    private float _fontSize = 36f;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;

    // Captions sit on top of the controls they name, so by default the finger goes through to the control.
    public TextLabel()
        : base(Color.Black, raycastTarget: false)
    {
    }

    public string Text
    {
        get => Read(_text);
        set
        {
            CheckThread();
            Changed(ref _text, value ?? "");
        }
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize
    {
        get => Read(_fontSize);
        set
        {
            CheckThread();
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentException($"The font size of '{Name}' must be positive, not {value}.");
            }

            Changed(ref _fontSize, value);
        }
    }

    public TextAnchor Alignment
    {
        get => Read(_alignment);
        set
        {
            CheckThread();
            Changed(ref _alignment, value);
        }
    }
}
