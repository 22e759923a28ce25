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
    private const uint TextureTarget = 0x0DE1;
    private const uint Rgba = 0x1908;
    private const int Rgba8 = 0x8058;
    private const uint UnsignedByte = 0x1401;
    private const int TextureMaxLevel = 0x813D;
    private const int TextureMinFilter = 0x2801;
    private const int TextureMagFilter = 0x2800;
    private const int LinearMipmapLinear = 0x2703;
    private const int Linear = 0x2601;
    private const int AnisotropyParameter = 0x3000;
    private const uint MaxAnisotropyQuery = 0x84FF;
    private const uint RendererQuery = 0x1F01;
    private const float WantedAnisotropy = 16f;

    // Larger chains (a panel reaching behind the eye is drawn at the largest size) are left to the driver:
    // their buffer kept, or made anew each time, would raise resident memory for a rare texture.
    private const int KeptBytes = 8 << 20;

    private static float _anisotropy = float.NaN;
    private static byte[] _chain = [];

    /// <summary>How far along a slant the driver samples (1 where it offers no anisotropic filtering); known once a window is open.</summary>
    public static float Anisotropy => float.IsNaN(_anisotropy) ? _anisotropy = MaxAnisotropy() : _anisotropy;

    /// <summary>The halved copies below a texture of this size, down to one pixel.</summary>
    public static int FullChain(int width, int height) => (int)Math.Log2(Math.Max(1, Math.Max(width, height)));

    /// <summary>Makes the halved copies of what was just drawn into <paramref name="texture"/> and samples it through them.</summary>
    public static void Regenerate(ref Texture2D texture) => Regenerate(ref texture, int.MaxValue);

    /// <summary>
    /// As <see cref="Regenerate(ref Texture2D)"/> with only the first <paramref name="levels"/> copies, for a
    /// texture never seen smaller than 2^levels times: a software rasteriser spends as much on each copy of
    /// a small texture as on a large one, and the copies below are never sampled. The copies are made on
    /// the CPU from the picture read back once (but for the largest textures): the driver's own generation
    /// waits for the rasteriser after every level, and on a shared machine each wait costs the most.
    /// </summary>
    public static void Regenerate(ref Texture2D texture, int levels)
    {
        // What is still in the batch belongs in the picture the copies are made from.
        Rlgl.DrawRenderBatchActive();
        levels = Math.Clamp(levels, 0, FullChain(texture.Width, texture.Height));
        Gl.BindTexture(TextureTarget, texture.Id);
        Gl.TexParameteri(TextureTarget, TextureMaxLevel, levels);
        if (levels > 0)
        {
            int bytes = MipChain.Bytes(texture.Width, texture.Height, levels);
            if (bytes > KeptBytes)
            {
                Gl.GenerateMipmap(TextureTarget);
            }
            else
            {
                Build(texture.Width, texture.Height, levels, bytes);
            }
        }

        Gl.BindTexture(TextureTarget, 0);
        texture.Mipmaps = levels + 1;
        Rlgl.TextureParameters(texture.Id, TextureMinFilter, LinearMipmapLinear);
        Rlgl.TextureParameters(texture.Id, TextureMagFilter, Linear);
        if (Anisotropy > 1f)
        {
            Rlgl.TextureParameters(texture.Id, AnisotropyParameter, (int)Anisotropy);
        }
    }

    // Into the bound texture: its picture read back, the copies made from it and handed over level by level.
    private static void Build(int width, int height, int levels, int bytes)
    {
        if (_chain.Length < bytes)
        {
            _chain = new byte[bytes];
        }

        fixed (byte* chain = _chain)
        {
            Gl.GetTexImage(TextureTarget, 0, Rgba, UnsignedByte, chain);
            MipChain.Build(_chain.AsSpan(0, bytes), width, height, levels);
            int offset = width * height * MipChain.BytesPerTexel;
            for (int level = 1; level <= levels; level++)
            {
                var (w, h) = MipChain.Size(width, height, level);
                Gl.TexImage2D(TextureTarget, level, Rgba8, w, h, 0, Rgba, UnsignedByte, chain + offset);
                offset += w * h * MipChain.BytesPerTexel;
            }
        }
    }

    // Read at each call, never kept: see GlFunction.
    private static class Gl
    {
        private static readonly GlFunction BindTextureFunction = new("glBindTexture");
        private static readonly GlFunction TexParameteriFunction = new("glTexParameteri");
        private static readonly GlFunction GenerateMipmapFunction = new("glGenerateMipmap");
        private static readonly GlFunction GetTexImageFunction = new("glGetTexImage");
        private static readonly GlFunction TexImage2DFunction = new("glTexImage2D");

        public static delegate* unmanaged<uint, uint, void> BindTexture => (delegate* unmanaged<uint, uint, void>)BindTextureFunction.Address;

        public static delegate* unmanaged<uint, int, int, void> TexParameteri => (delegate* unmanaged<uint, int, int, void>)TexParameteriFunction.Address;

        public static delegate* unmanaged<uint, void> GenerateMipmap => (delegate* unmanaged<uint, void>)GenerateMipmapFunction.Address;

        public static delegate* unmanaged<uint, int, uint, uint, void*, void> GetTexImage => (delegate* unmanaged<uint, int, uint, uint, void*, void>)GetTexImageFunction.Address;

        public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D => (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)TexImage2DFunction.Address;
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
