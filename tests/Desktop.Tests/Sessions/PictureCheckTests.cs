/*
 * Covers the comparison of a glasses view with a stored picture, from single pixels up to the
 * outcome of an expect picture line. PictureComparison is tested on pictures in memory, while
 * PictureCheck gets a function that supplies the view and works on real PNG files in a temporary
 * folder. Check returns null when the view holds and otherwise the text of the failure. All
 * pictures have 100 pixels unless a test needs another size, so a count of changed pixels is also
 * its percentage.
 */
using HalvoCompanion.Desktop.Sessions;

namespace HalvoCompanion.Desktop.Tests.Sessions;

public sealed class PictureCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts with an empty folder and
    /// Dispose removes only its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("halvo-pictures").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A 10x10 picture of one grey, with <paramref name="changed"/> pixels (from the top left) set to <paramref name="colour"/>.</summary>
    private static RgbaPicture Picture(int changed = 0, (byte R, byte G, byte B)? colour = null)
    {
        var pixels = new byte[10 * 10 * 4];
        for (int i = 0; i < 100; i++)
        {
            // The colour is read only for changed pixels, so it may stay null while changed is 0.
            // With changed at 25, the first two rows and half of the third take the colour.
            var (r, g, b) = i < changed ? colour!.Value : ((byte)100, (byte)100, (byte)100);
            (pixels[i * 4], pixels[(i * 4) + 1], pixels[(i * 4) + 2], pixels[(i * 4) + 3]) = (r, g, b, 255);
        }

        return new RgbaPicture(10, 10, pixels);
    }

    /// <summary>
    /// The stored grey is 100 and the tolerance 16 in either direction: 116 still matches, while
    /// 117 and 83 are both 17 away and count. One channel past the tolerance is enough.
    /// </summary>
    [Theory]
    [InlineData(116, 100, 100, 0)]   // at the tolerance: the same colour
    [InlineData(117, 100, 100, 3)]   // one step past it, in any channel
    [InlineData(100, 83, 100, 3)]
    [InlineData(100, 100, 255, 3)]
    public void A_pixel_differs_when_a_channel_is_off_by_more_than_the_tolerance(byte r, byte g, byte b, int differing)
    {
        var result = PictureComparison.Compare(Picture(), Picture(3, (r, g, b)));

        Assert.Equal((differing, 100), (result.Differing, result.Total));
        // Red marks exactly the differing pixels; the rest shows the stored picture dimmed.
        for (int i = 0; i < 100; i++)
        {
            var pixel = result.Difference.Pixels.AsSpan(i * 4, 4).ToArray();
            Assert.Equal(i < differing ? [255, 0, 0, 255] : [33, 33, 33, 255], pixel);
        }
    }

    [Fact]
    public void Pictures_of_different_sizes_are_not_compared()
    {
        // The 360 bytes are exactly 10 x 9 x 4, so the buffer fits its picture and the height is
        // the only thing to object to.
        Assert.Throws<ArgumentException>(() => PictureComparison.Compare(Picture(), new RgbaPicture(10, 9, new byte[360])));
    }

    /// <summary>
    /// Only the path is used: no session file is written, and the picture's name in the line is
    /// resolved against this path's folder.
    /// </summary>
    private string Session => Path.Combine(_folder, "view.session");

    private string Stored => Path.Combine(_folder, "view.png");

    /// <summary>
    /// The limit is inclusive: 1 of 100 pixels holds at 1 %, 2 do not. At 0 % a single differing
    /// pixel fails, and at 100 % a wholly different view passes.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0, true)]    // 1 % of the pixels differ: within the default
    [InlineData(2, 1.0, false)]
    [InlineData(5, 5.0, true)]
    [InlineData(100, 100.0, true)]
    [InlineData(1, 0.0, false)]
    public void The_view_holds_while_at_most_the_lines_share_of_pixels_differs(int changed, double percent, bool holds)
    {
        Assert.True(Picture().Save(Stored));
        var check = new PictureCheck(() => Picture(changed, (0, 200, 0)), output: null, update: false);

        string? seen = check.Check(new PictureLine("view.png", percent), Session, out _);

        Assert.Equal(holds, seen is null);
    }

    [Fact]
    public void A_view_that_differs_fails_saying_how_much_and_leaves_the_view_and_its_differences_in_the_output_folder()
    {
        Assert.True(Picture().Save(Stored));
        // The folder is not created here, so the check has to create it before it can save into
        // it.
        string output = Path.Combine(_folder, "artifacts");
        var check = new PictureCheck(() => Picture(25, (200, 40, 40)), output, update: false);

        string? seen = check.Check(new PictureLine("view.png", 1), Session, out _);

        string actual = Path.Combine(output, "view.actual.png");
        string diff = Path.Combine(output, "view.diff.png");
        Assert.Equal($"25 % of the pixels differ (25 of 100), more than 1 %; the view is in {actual}, the differing pixels in red in {diff}", seen);
        Assert.Equal(Picture(25, (200, 40, 40)).Pixels, RgbaPicture.Load(actual)!.Pixels);
        // The view's own colour is 200, 40, 40, not pure red, so the pixels counted here can only
        // be marks made by the comparison.
        Assert.Equal(25, RgbaPicture.Load(diff)!.Pixels.Chunk(4).Count(p => p is [255, 0, 0, 255]));
    }

    [Fact]
    public void Without_an_output_folder_the_view_and_its_differences_go_beside_the_stored_picture()
    {
        Assert.True(Picture().Save(Stored));

        string? seen = new PictureCheck(() => Picture(50, (0, 0, 0)), null, false).Check(new PictureLine("view.png", 1), Session, out _);

        Assert.NotNull(seen);
        Assert.True(File.Exists(Path.Combine(_folder, "view.actual.png")));
        Assert.True(File.Exists(Path.Combine(_folder, "view.diff.png")));
    }

    [Fact]
    public void A_missing_or_differently_sized_picture_fails_saying_how_to_store_it_and_keeps_the_view()
    {
        var check = new PictureCheck(() => Picture(), null, false);
        string actual = Path.Combine(_folder, "view.actual.png");

        // With nothing stored there is nothing to compare, so the message names the view's file
        // but no picture of differences.
        Assert.Equal(
            $"no picture is stored in {Stored} (run with --update-pictures to store the view); the view is in {actual}",
            check.Check(new PictureLine("view.png", 1), Session, out _));

        // 5 x 10 pixels take 200 bytes. The size is checked before any pixels are compared, so
        // this too is reported as a failure and does not surface as the comparison's exception.
        Assert.True(new RgbaPicture(5, 10, new byte[200]).Save(Stored));
        Assert.Equal(
            $"the view is 10x10 pixels, the stored picture 5x10: run at the window size it was stored at, or store it anew with --update-pictures; the view is in {actual}",
            check.Check(new PictureLine("view.png", 1), Session, out _));
        Assert.Equal(Picture().Pixels, RgbaPicture.Load(actual)!.Pixels);
    }

    [Fact]
    public void Updating_stores_the_view_in_place_of_the_picture_and_says_so()
    {
        Assert.True(Picture().Save(Stored));
        // All 100 pixels differ and the line below allows 0 %, so a null result shows that
        // updating replaces the stored picture instead of judging the view by it.
        var check = new PictureCheck(() => Picture(100, (1, 2, 3)), null, update: true);

        string? seen = check.Check(new PictureLine("view.png", 0), Session, out string? note);

        Assert.Null(seen);
        Assert.Equal($"stored the glasses' view (10x10) anew in {Stored}", note);
        Assert.Equal(Picture(100, (1, 2, 3)).Pixels, RgbaPicture.Load(Stored)!.Pixels);
    }
}
