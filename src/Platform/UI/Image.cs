using HalvoCompanion.Platform.Rendering;

namespace HalvoCompanion.Platform.UI;

/// <summary>A filled rectangle in the element's colour, optionally with rounded corners.</summary>
public sealed class Image : Graphic
{
    private float _cornerRadius;

    public Image()
        : base(Color.White, raycastTarget: true)
    {
    }

    /// <summary>Radius of the corners in canvas units; 0 gives square corners.</summary>
    public float CornerRadius
    {
        get => Read(_cornerRadius);
        set
        {
            CheckThread();
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentException($"The corner radius of '{Name}' must be 0 or more, not {value}.");
            }

            Changed(ref _cornerRadius, value);
        }
    }
}
