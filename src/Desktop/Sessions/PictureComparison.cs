namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// A stored picture against the one seen, pixel by pixel: a pixel differs when any colour channel is off by more
/// than <see cref="ChannelTolerance"/>. The difference picture shows the stored one dimmed, each differing pixel red.
/// </summary>
internal static class PictureComparison
{
    /// <summary>Of 255: what blending and rounding move a colour by, far below a changed colour.</summary>
    public const int ChannelTolerance = 16;

    public readonly record struct Result(int Differing, int Total, RgbaPicture Difference)
    {
        public double Percent => 100.0 * Differing / Total;
    }

    /// <summary>Compares two pictures of the same size.</summary>
    public static Result Compare(RgbaPicture stored, RgbaPicture seen)
    {
        ArgumentNullException.ThrowIfNull(stored);
        ArgumentNullException.ThrowIfNull(seen);
        if (stored.Width != seen.Width || stored.Height != seen.Height)
        {
            throw new ArgumentException($"The pictures differ in size: {stored.Size} and {seen.Size}.", nameof(seen));
        }

        var a = stored.Pixels;
        var b = seen.Pixels;
        var diff = new byte[a.Length];
        int differing = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            bool differs = Math.Abs(a[i] - b[i]) > ChannelTolerance
                || Math.Abs(a[i + 1] - b[i + 1]) > ChannelTolerance
                || Math.Abs(a[i + 2] - b[i + 2]) > ChannelTolerance;
            if (differs)
            {
                differing++;
                diff[i] = 255;
            }
            else
            {
                byte grey = (byte)((a[i] + a[i + 1] + a[i + 2]) / 9);
                diff[i] = diff[i + 1] = diff[i + 2] = grey;
            }

            diff[i + 3] = 255;
        }

        return new Result(differing, stored.Width * stored.Height, new RgbaPicture(stored.Width, stored.Height, diff));
    }
}
