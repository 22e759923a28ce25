using System.Globalization;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// Checks <c>expect picture</c> lines against the glasses' view the host hands over. On a failure the view
/// (<c>NAME.actual.png</c>) and the difference picture (<c>NAME.diff.png</c>) go to the output folder, or beside
/// the stored picture; in update mode the view is stored in its place instead.
/// </summary>
/// <param name="view">The glasses' view as drawn by the frame just run.</param>
/// <param name="output">Where a failure's pictures go; null puts them beside the stored one.</param>
/// <param name="update">Whether to store the view anew instead of comparing it.</param>
internal sealed class PictureCheck(Func<RgbaPicture> view, string? output, bool update)
{
    /// <summary>Null when the line holds; else what was seen, for the failure.</summary>
    public string? Check(PictureLine line, string sessionFile, out string? note)
    {
        ArgumentNullException.ThrowIfNull(line);
        note = null;
        string stored = line.StoredPath(sessionFile);
        var seen = view();
        if (update)
        {
            if (!seen.Save(stored))
            {
                return $"could not store the view in {stored}";
            }

            note = $"stored the glasses' view ({seen.Size}) anew in {stored}";
            return null;
        }

        var expected = RgbaPicture.Load(stored);
        if (expected is null)
        {
            return $"no picture is stored in {stored} (run with --update-pictures to store the view){Keep(stored, seen, null)}";
        }

        if (expected.Width != seen.Width || expected.Height != seen.Height)
        {
            return $"the view is {seen.Size} pixels, the stored picture {expected.Size}: run at the window size it was stored at, or store it anew with --update-pictures{Keep(stored, seen, null)}";
        }

        var result = PictureComparison.Compare(expected, seen);
        if (result.Percent <= line.Percent)
        {
            return null;
        }

        return string.Create(CultureInfo.InvariantCulture, $"{result.Percent:0.##} % of the pixels differ ({result.Differing} of {result.Total}), more than {SessionText.Number(line.Percent)} %")
            + Keep(stored, seen, result.Difference);
    }

    /// <summary>Saves the view and the differences for the user to look at; says where, or that it could not.</summary>
    private string Keep(string stored, RgbaPicture seen, RgbaPicture? difference)
    {
        string folder = output ?? Path.GetDirectoryName(stored) ?? "";
        string stem = Path.Combine(folder, Path.GetFileNameWithoutExtension(stored));
        string actual = stem + ".actual.png";
        string diff = stem + ".diff.png";
        if (!seen.Save(actual))
        {
            return $"; the view could not be saved to {actual}";
        }

        if (difference is null)
        {
            return $"; the view is in {actual}";
        }

        return difference.Save(diff)
            ? $"; the view is in {actual}, the differing pixels in red in {diff}"
            : $"; the view is in {actual}; the difference picture could not be saved to {diff}";
    }
}
