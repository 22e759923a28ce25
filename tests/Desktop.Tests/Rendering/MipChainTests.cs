/*
 * Compares the mipmaps that MipmapSampling.Regenerate makes with those the graphics driver
 * generates from the same pixels. Both textures start from one random image, and Level reads each
 * halved copy back from the GPU for a byte comparison. A second test checks the level count and
 * the last size by arithmetic alone, with no window.
 */
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Rendering;

/// <summary>The halved copies made on the CPU against the driver's own, level for level and byte for byte.</summary>
[Collection(ProcessWide.Name)]
public class MipChainTests
{
    /// <summary>
    /// OpenGL's own constants, needed as raw numbers because Level calls the driver through
    /// function pointers.
    /// </summary>
    private const uint TwoDimensional = 0x0DE1;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    // Even sides take the halfway average; an odd side anywhere down the chain weights its texels unevenly.
    public static TheoryData<int, int> Sizes => new()
    {
        { 256, 160 },
        { 256, 140 },
        { 224, 63 },
        { 1088, 680 },
        { 96, 27 },
        { 5, 1 },
    };

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public unsafe void The_chain_is_the_drivers_to_the_byte(int width, int height)
    {
        TestWindow.Run(() =>
        {
            // Seeding from the size makes a failure repeatable, while random bytes in all four
            // channels let a wrong weight or rounding show.
            var random = new Random(width * 7919 + height);
            var image = Raylib.GenImageColor(width, height, Color.Black);
            random.NextBytes(new Span<byte>(image.Data, width * height * 4));
            var driver = Raylib.LoadTextureFromImage(image);
            // Both textures are uploaded before the image is unloaded, so they share level 0
            // exactly and the comparison can start at level 1.
            var ours = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            try
            {
                Raylib.GenTextureMipmaps(ref driver);
                MipmapSampling.Regenerate(ref ours);
                Assert.Equal(MipChain.Levels(width, height), ours.Mipmaps);
                for (int level = 1; level < MipChain.Levels(width, height); level++)
                {
                    Assert.True(Level(driver, level).AsSpan().SequenceEqual(Level(ours, level)), $"level {level} of {width}x{height}");
                }
            }
            finally
            {
                Raylib.UnloadTexture(driver);
                Raylib.UnloadTexture(ours);
            }
        });
    }

    /// <summary>
    /// Each level halves the sides, rounding down but not below 1: 5 × 1 goes to 2 × 1 and then 1 ×
    /// 1, three levels. For 1088 × 680 the longer side decides: ten halvings take 1088 to 1, which
    /// makes eleven levels.
    /// </summary>
    [Theory]
    [InlineData(1088, 680, 11)]
    [InlineData(5, 1, 3)]
    [InlineData(1, 1, 1)]
    public void A_chain_reaches_one_texel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal((1, 1), MipChain.Size(width, height, levels - 1));
    }

    /// <summary>
    /// Reads one level of a texture from the GPU as RGBA bytes. It needs the window's OpenGL
    /// context, so it is called inside TestWindow.Run. Four bytes a pixel also keep every row a
    /// multiple of four, so OpenGL's default packing adds no padding and w × h × 4 is the exact
    /// size.
    /// </summary>
    private static unsafe byte[] Level(Texture2D texture, int level)
    {
        var (w, h) = MipChain.Size(texture.Width, texture.Height, level);
        var pixels = new byte[w * h * 4];
        var bind = (delegate* unmanaged<uint, uint, void>)GpuFrameTimer.GlEntryPoint("glBindTexture");
        var read = (delegate* unmanaged<uint, int, uint, uint, void*, void>)GpuFrameTimer.GlEntryPoint("glGetTexImage");
        bind(TwoDimensional, texture.Id);
        // The array is pinned because the driver writes through the raw pointer.
        fixed (byte* p = pixels)
        {
            read(TwoDimensional, level, Rgba, UnsignedByte, p);
        }

        // The binding is state of the whole context, so it is cleared before other drawing goes
        // on.
        bind(TwoDimensional, 0);
        return pixels;
    }
}
