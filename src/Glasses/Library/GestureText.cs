using System.Globalization;

namespace HalvoCompanion.Glasses.Library;

/// <summary>
/// A touch-pad gesture as a person reads it in the log: the gesture's name, then the library's touch
/// type and operation by name and the coordinates, instead of five bare codes.
/// </summary>
internal static class GestureText
{
    private static readonly string[] TouchTypes = ["Tap", "Swipe", "Motion"];

    private static readonly string[] TouchOperations =
        ["Single", "Double", "Triple", "LongPressInitial", "Previous", "Next", "Up", "Move", "Down", "LongPressRepeat"];

    public static string Of(int touchType, int touchOperation, int x, int y, int movement) =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"{Name(touchType, touchOperation)} (type {NameOf(TouchTypes, touchType)}, operation {NameOf(TouchOperations, touchOperation)}, x {x}, y {y}, movement {movement})");

    private static string Name(int touchType, int touchOperation) => (touchType, touchOperation) switch
    {
        (0, 0) => "Tap",
        (0, 1) => "DoubleTap",
        (0, 2) => "TripleTap",
        (0, 3) => "LongPress",
        (0, 9) => "LongPressRepeat",
        (1, 4) => "SwipePrevious",
        (1, 5) => "SwipeNext",
        (1, 6) => "SwipeUp",
        (1, 8) => "SwipeDown",
        (2, _) => "Motion",
        _ => "Gesture",
    };

    // A code that names no value prints as its digits, as the app's enumerations do.
    private static string NameOf(string[] names, int code) =>
        code >= 0 && code < names.Length ? names[code] : code.ToString(CultureInfo.InvariantCulture);
}
