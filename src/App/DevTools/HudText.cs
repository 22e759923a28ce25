using System.Globalization;
using HalvoCompanion.App.Service;

namespace HalvoCompanion.App.DevTools;

/// <summary>
/// The HUD's texts, written into a caller's buffer so that a pass of the HUD makes no string; each
/// returns the number of characters written. Numbers are written with a decimal point whatever the
/// machine's culture, so a phone set to a decimal comma shows the same HUD.
/// </summary>
public static class HudText
{
    /// <summary>2^−20: bytes to mebibytes.</summary>
    public const float BytesToMegabytes = 9.5367431640625e-7f;

    /// <summary>
    /// Room for the longest text: a float's 39 integer digits with a sign, ".0" and a suffix, or three
    /// 32-bit integers with their signs and two commas.
    /// </summary>
    public const int MaxLength = 48;

    private const string OneDecimal = "0.0";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static int FrameRate(float framesPerSecond, Span<char> destination) => Number(framesPerSecond, "", destination);

    public static int Milliseconds(float milliseconds, Span<char> destination) => Number(milliseconds, "ms", destination);

    /// <summary>Bytes as mebibytes, the product taken in 32-bit floats.</summary>
    public static int Megabytes(long bytes, Span<char> destination) =>
        Number((float)bytes * BytesToMegabytes, "MB", destination);

    public static int Battery(int percent, Span<char> destination)
    {
        var into = new Writer(destination);
        into.Integer(percent);
        into.Append("%");
        return into.Length;
    }

    /// <summary>Coordinates and movement of a gesture: three integers, commas, no blanks.</summary>
    public static int Coordinates(GlassTouchGestureStatus status, Span<char> destination)
    {
        var into = new Writer(destination);
        into.Integer(status.XCoordinate);
        into.Append(",");
        into.Integer(status.YCoordinate);
        into.Append(",");
        into.Integer(status.Movement);
        return into.Length;
    }

    private static int Number(float value, ReadOnlySpan<char> suffix, Span<char> destination)
    {
        var into = new Writer(destination);
        into.OneDecimal(value);
        into.Append(suffix);
        return into.Length;
    }

    private ref struct Writer(Span<char> destination)
    {
        private readonly Span<char> _destination = destination;

        public int Length { get; private set; }

        public void OneDecimal(float value) => Check(value.TryFormat(_destination[Length..], out int written, HudText.OneDecimal, Invariant), written);

        public void Integer(int value) => Check(value.TryFormat(_destination[Length..], out int written, default, Invariant), written);

        public void Append(ReadOnlySpan<char> text) => Check(text.TryCopyTo(_destination[Length..]), text.Length);

        private void Check(bool done, int written)
        {
            if (!done)
            {
                throw new ArgumentException($"A HUD text needs room for {MaxLength} characters; the buffer has {_destination.Length}.", "destination");
            }

            Length += written;
        }
    }
}
