using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Platform.UI;

/// <summary>
/// A line or lines of text in the element's rectangle, in any script the host's fonts cover. Text that
/// changes often (a counter, a timing) is best given as characters with <see cref="SetText"/>: the label
/// copies them into a buffer of its own and makes a string only when someone reads <see cref="Text"/>.
/// </summary>
public sealed class TextLabel : Graphic
{
    private const int FirstBufferLength = 16;

    // The string of the text, or null while the text lives only in _chars (set from characters, not read since).
    private string? _text = "";
    private char[] _chars = [];
    private int _length;
    private float _fontSize = 36f;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;

    // Captions sit on top of the controls they name, so by default the finger goes through to the control.
    public TextLabel()
        : base(Color.Black, raycastTarget: false)
    {
    }

    public string Text
    {
        get
        {
            CheckThread();
            return _text ??= new string(_chars, 0, _length);
        }

        set
        {
            CheckThread();
            value ??= "";
            if (!Current.SequenceEqual(value))
            {
                _text = value;
                Touched();
            }
        }
    }

    /// <summary>The text's characters without making a string; they stay valid until the text changes.</summary>
    public ReadOnlySpan<char> Characters
    {
        get
        {
            CheckThread();
            return Current;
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

    private ReadOnlySpan<char> Current => _text is { } text ? text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>
    /// Shows these characters, copied, so the caller may reuse its buffer at once. Equal text changes
    /// nothing; once the buffer has grown to the longest text, a new one allocates nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        CheckThread();
        if (Current.SequenceEqual(text))
        {
            return;
        }

        if (_chars.Length < text.Length)
        {
            // The text may be a slice of the old buffer: it is copied out before that buffer goes.
            var grown = new char[Math.Max(text.Length, Math.Max(FirstBufferLength, _chars.Length * 2))];
            text.CopyTo(grown);
            _chars = grown;
        }
        else
        {
            text.CopyTo(_chars);
        }

        _length = text.Length;
        _text = null;
        Touched();
    }
}
