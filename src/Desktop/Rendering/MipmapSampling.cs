using Raylib_cs;

namespace HalvoCompanion.Desktop.Rendering;

/// <summary>
/// Textures laid on panels in the world are seen smaller than they were drawn, often several times
/// smaller: sampled from their own pixels alone, thin strokes fall between the samples and letters lose
/// them. Sampled from a chain of halved copies, blended between the two nearest (and along the slant
/// where the driver offers it), every stroke adds its share. The chain is made again after each drawing
/// into the texture, never per frame. A software rasteriser's slanted sampling blurs text seen at its
/// own size (the HUD's values lost four fifths of their ink), so there the blend between copies is all.
/// </summary>
internal static unsafe class MipmapSampling
{
    private const int TextureMinFilter = 0x2801;
    private const int TextureMagFilter = 0x2800;
    private const int LinearMipmapLinear = 0x2703;
    private const int Linear = 0x2601;
    private const int AnisotropyParameter = 0x3000;
    private const uint MaxAnisotropyQuery = 0x84FF;
    private const uint RendererQuery = 0x1F01;
    private const float WantedAnisotropy = 16f;

    private static float _anisotropy = float.NaN;

    /// <summary>How far along a slant the driver samples (1 where it offers no anisotropic filtering); known once a window is open.</summary>
    public static float Anisotropy => float.IsNaN(_anisotropy) ? _anisotropy = MaxAnisotropy() : _anisotropy;

    private const uint TwoDimensional = 0x0DE1;
    private const uint Rgba = 0x1908;
    private const int Rgba8 = 0x8058;
    private const uint UnsignedByte = 0x1401;

    // Larger chains (a panel reaching behind the eye is drawn at the largest size) are left to the driver:
    // their buffer kept, or made anew each time, would raise resident memory for a rare texture.
    private const int KeptBytes = 8 << 20;

    private static byte[] _chain = [];

    /// <summary>
    /// Makes the halved copies of what was just drawn into <paramref name="texture"/> (8-bit RGBA) and
    /// samples it through them. The copies are made on the CPU from the picture read back once (but for
    /// the largest textures): the driver's own generation waits for the rasteriser after every level,
    /// and on a shared machine each wait costs the most.
    /// </summary>
    public static void Regenerate(ref Texture2D texture)
    {
        // What is still in the batch belongs in the picture the copies are made from.
        Rlgl.DrawRenderBatchActive();
        int bytes = MipChain.Bytes(texture.Width, texture.Height);
        if (bytes > KeptBytes)
        {
            Raylib.GenTextureMipmaps(ref texture);
        }
        else
        {
            Build(ref texture, bytes);
        }

        Rlgl.TextureParameters(texture.Id, TextureMinFilter, LinearMipmapLinear);
        Rlgl.TextureParameters(texture.Id, TextureMagFilter, Linear);
        if (Anisotropy > 1f)
        {
            Rlgl.TextureParameters(texture.Id, AnisotropyParameter, (int)Anisotropy);
        }
    }

    private static void Build(ref Texture2D texture, int bytes)
    {
        int width = texture.Width;
        int height = texture.Height;
        if (_chain.Length < bytes)
        {
            _chain = new byte[bytes];
        }

        var buffer = _chain;
        var bind = (delegate* unmanaged<uint, uint, void>)Gl.BindTexture;
        var read = (delegate* unmanaged<uint, int, uint, uint, void*, void>)Gl.GetTexImage;
        var write = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Gl.TexImage2D;
        fixed (byte* chain = buffer)
        {
            bind(TwoDimensional, texture.Id);
            read(TwoDimensional, 0, Rgba, UnsignedByte, chain);
            MipChain.Build(buffer.AsSpan(0, bytes), width, height);
            int offset = width * height * MipChain.BytesPerTexel;
            int levels = MipChain.Levels(width, height);
            for (int level = 1; level < levels; level++)
            {
                var (w, h) = MipChain.Size(width, height, level);
                write(TwoDimensional, level, Rgba8, w, h, 0, Rgba, UnsignedByte, chain + offset);
                offset += w * h * MipChain.BytesPerTexel;
            }

            bind(TwoDimensional, 0);
            texture.Mipmaps = levels;
        }
    }

    // Looked up once, with the window's context current.
    private static class Gl
    {
        public static readonly nint BindTexture = Required("glBindTexture");
        public static readonly nint GetTexImage = Required("glGetTexImage");
        public static readonly nint TexImage2D = Required("glTexImage2D");

        private static nint Required(string name) =>
            GpuFrameTimer.GlEntryPoint(name) is var entry and not 0 ? entry : throw new InvalidOperationException($"The OpenGL driver lacks {name}.");
    }

    private static float MaxAnisotropy()
    {
        var getFloat = (delegate* unmanaged<uint, float*, void>)GpuFrameTimer.GlEntryPoint("glGetFloatv");
        if (getFloat == null || IsSoftware())
        {
            return 1f;
        }

        // Left at 0 by a driver that does not know the query.
        float most = 0f;
        getFloat(MaxAnisotropyQuery, &most);
        return most >= 1f ? MathF.Min(most, WantedAnisotropy) : 1f;
    }

    private static bool IsSoftware()
    {
        var getString = (delegate* unmanaged<uint, byte*>)GpuFrameTimer.GlEntryPoint("glGetString");
        string renderer = getString == null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)getString(RendererQuery)) ?? "";
        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);
    }
}
