/*
 * Checks how a backdrop picture is measured and bounded before it is decoded. The byte builders
 * make headers without any picture data behind them, so a size can only come from the header.
 * ImageHeader.Read is tested on these bytes directly, SeeThroughSettings.ParseBackdrop on files
 * holding them, and BackdropImage.KeptSize on plain numbers.
 */
using HalvoCompanion.Desktop.SeeThrough;

namespace HalvoCompanion.Desktop.Tests.SeeThrough;

public sealed class BackdropImageTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvo-backdrop-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Eight signature bytes, then the IHDR chunk with its length of 13, ending before the
    /// checksum. The width takes bytes 16 to 19 and the height bytes 20 to 23.
    /// </summary>
    private static byte[] Png(uint width, uint height) =>
    [
        0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        .. BigEndian(width), .. BigEndian(height), 8, 2, 0, 0, 0,
    ];

    /// <summary>
    /// The casts keep the low eight bits of each shift: 16000 is 0x3E80 and becomes 0, 0, 0x3E,
    /// 0x80.
    /// </summary>
    private static byte[] BigEndian(uint value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];

    // A camera's metadata segment and a Huffman table (a marker of the frame headers' range that is not one) come first.
    private static byte[] Jpeg(byte frame, int width, int height) =>
    [
        0xFF, 0xD8,
        0xFF, 0xE1, 0x00, 0x08, (byte)'E', (byte)'x', (byte)'i', (byte)'f', 0, 0,
        0xFF, 0xC4, 0x00, 0x04, 0x00, 0x00,
        0xFF, frame, 0x00, 0x11, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x03,
    ];

    public static TheoryData<string, byte[], int, int> Readable => new()
    {
        { "a PNG", Png(16000, 16000), 16000, 16000 },
        { "a baseline JPEG", Jpeg(0xC0, 1920, 1080), 1920, 1080 },
        { "a progressive JPEG", Jpeg(0xC2, 4000, 3000), 4000, 3000 },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void The_size_is_read_from_the_header_alone(string what, byte[] header, int width, int height)
    {
        Assert.True(ImageHeader.Read(new MemoryStream(header)) == (width, height), what);
    }

    /// <summary>
    /// The cuts fall inside the size: 20 bytes of the PNG end after the width, and the JPEG without
    /// its last three bytes ends after the height. A size read halfway must give null, as must a
    /// width of zero.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "text", "not a picture"u8.ToArray() },
        { "a PNG cut inside its header", Png(640, 480)[..20] },
        { "a PNG of no width", Png(0, 480) },
        { "a JPEG that reaches its picture data without a frame header", [0xFF, 0xD8, 0xFF, 0xDA, 0x00, 0x02] },
        { "a JPEG cut in its frame header", Jpeg(0xC0, 640, 480)[..^3] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_header_that_is_neither_a_png_nor_a_jpeg_has_no_size(string what, byte[] bytes)
    {
        Assert.True(ImageHeader.Read(new MemoryStream(bytes)) is null, what);
    }

    [Fact]
    public void A_picture_larger_than_the_bound_is_refused_by_its_header_at_the_start_naming_its_size()
    {
        string huge = Path.Combine(_folder, "huge.png");
        // The file claims 256 million pixels in a few bytes, so the refusal below cannot come from
        // decoding it.
        File.WriteAllBytes(huge, Png(16000, 16000));
        string largest = Path.Combine(_folder, "largest.png");
        // 4096 x 4096 is exactly the bound and is still accepted.
        File.WriteAllBytes(largest, Png(4096, 4096));
        string broken = Path.Combine(_folder, "broken.jpg");
        File.WriteAllText(broken, "not a picture");

        var error = Assert.Throws<FormatException>(() => SeeThroughSettings.ParseBackdrop(huge));
        Assert.Equal($"--backdrop: the image file '{huge}' is not shown: it is 16000x16000 pixels, more than the 16.8 megapixels (4096x4096) a backdrop may have: scale it down.", error.Message);
        Assert.Equal(largest, SeeThroughSettings.ParseBackdrop(largest));
        // A file that is no picture at all is left to the window, which shows the office instead.
        Assert.Equal(broken, SeeThroughSettings.ParseBackdrop(broken));
        Assert.Equal(BackdropImage.NotAnImage, BackdropImage.Problem(broken));
    }

    [Theory]
    [InlineData(4096, 4096, 2560, 2560)]
    [InlineData(4000, 3000, 2560, 1920)]
    [InlineData(4096, 1024, 4096, 1024)]
    [InlineData(1280, 720, 1280, 720)]
    public void A_picture_is_kept_scaled_down_in_its_shape_until_it_just_covers_the_largest_view(int width, int height, int keptWidth, int keptHeight)
    {
        // One factor applies to both sides: 4000 x 3000 times 0.64 gives 2560 x 1920. A 4096 x
        // 1024 picture stays whole, since shrinking it to 2560 wide would leave 640 rows, too few
        // to cover the view. A small picture is not enlarged.
        Assert.Equal((keptWidth, keptHeight), BackdropImage.KeptSize(width, height));
    }
}
