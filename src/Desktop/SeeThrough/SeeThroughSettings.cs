using System.Globalization;

namespace HalvoCompanion.Desktop.SeeThrough;

/// <summary>The see-through preview as the host options start it: the view, the room behind the glasses and its brightness.</summary>
internal sealed record SeeThroughSettings
{
    public const float MinAmbient = 0f;
    public const float MaxAmbient = 2f;

    public GlassesViewMode View { get; init; } = GlassesViewMode.Display;

    /// <summary>A generated room's name, or the path of the user's PNG or JPEG.</summary>
    public string Backdrop { get; init; } = GeneratedRooms.All[0].Name;

    /// <summary>How bright the room is: 1 as drawn, 0 a dark room, 2 a room twice as bright.</summary>
    public float Ambient { get; init; } = 1f;

    /// <summary>The names the view goes by in options and on the view's label.</summary>
    public static string Name(GlassesViewMode view) => view switch
    {
        GlassesViewMode.SeeThrough => "see-through",
        GlassesViewMode.BackdropOnly => "backdrop only",
        _ => "display",
    };

    public static GlassesViewMode ParseView(string value) => value switch
    {
        "display" => GlassesViewMode.Display,
        "see-through" => GlassesViewMode.SeeThrough,
        "backdrop-only" or "backdrop" => GlassesViewMode.BackdropOnly,
        _ => throw new FormatException($"--view needs display, see-through or backdrop-only, not '{value}'."),
    };

    /// <summary>A generated room by name, or an image file that exists and is a PNG or JPEG by its name.</summary>
    public static string ParseBackdrop(string value)
    {
        if (GeneratedRooms.Find(value) is not null)
        {
            return value;
        }

        string extension = Path.GetExtension(value).ToLowerInvariant();
        if (extension is not (".png" or ".jpg" or ".jpeg"))
        {
            throw new FormatException($"--backdrop needs {string.Join(", ", GeneratedRooms.All.Select(r => r.Name))} or a PNG or JPEG file, not '{value}'.");
        }

        if (!File.Exists(value))
        {
            throw new FormatException($"--backdrop: the image file '{value}' does not exist.");
        }

        return BackdropImage.Refusal(value) is { } problem ? throw new FormatException($"--backdrop: the image file '{value}' is not shown: {problem}.") : value;
    }

    public static float ParseAmbient(string value)
    {
        if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float ambient)
            || !(ambient >= MinAmbient && ambient <= MaxAmbient))
        {
            throw new FormatException($"--ambient needs a number from {MinAmbient:0} to {MaxAmbient:0}, such as 0.5, not '{value}'.");
        }

        return ambient;
    }
}
