using HalvoCompanion.Desktop.Rendering;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// Tells at a frame's start whether the window's back buffer still holds what the last frame left in it.
/// No driver promises that: a swap that copies keeps the buffer, one that flips hands over an older or a
/// fresh one, and a resize makes it anew. So before each swap the window's top-left pixel gets a mark in
/// its alpha, one of two values in turn, and the next frame reads it back first: only the mark written
/// last proves the buffer is the one drawn last. The window shows no alpha, and a buffer without alpha
/// bits never matches, so a driver that cannot keep the buffer only costs the whole copy it always did.
/// </summary>
internal sealed unsafe class BackBufferMark
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    // Neither is what a cleared, opaque or fresh buffer holds, and they differ from each other in every bit.
    private const byte First = 0x5A;
    private const byte Second = 0xA5;

    private readonly GlFunction _readPixels = new("glReadPixels");
    private byte _written;

    /// <summary>Whether the back buffer holds the last frame's drawing; asked once, before anything is drawn into it.</summary>
    public bool Kept()
    {
        if (_written == 0 || _readPixels.Address == 0)
        {
            return false;
        }

        var read = (delegate* unmanaged<int, int, int, int, uint, uint, byte*, void>)_readPixels.Address;
        byte* pixel = stackalloc byte[4];
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        read(0, Raylib.GetRenderHeight() - 1, 1, 1, Rgba, UnsignedByte, pixel);
        return pixel[3] == _written;
    }

    /// <summary>Marks the back buffer after the frame's last drawing, before the swap.</summary>
    public void Mark()
    {
        byte next = _written == First ? Second : First;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.ColorMask(false, false, false, true);
        Raylib.DrawRectangle(0, 0, 1, 1, new Color((byte)0, (byte)0, (byte)0, next));
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableColorBlend();
        _written = next;
    }
}
