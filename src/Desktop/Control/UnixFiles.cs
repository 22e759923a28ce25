using System.Runtime.InteropServices;

namespace HalvoCompanion.Desktop.Control;

/// <summary>What the standard library does not say of a file: its type and owner, without following a link; and the process's own descriptors.</summary>
internal static partial class UnixFiles
{
    private const int TypeMask = 0xF000;

    public enum Kind
    {
        None,
        Socket,
        Directory,
        Other,
    }

    /// <summary>The type, owner and permission bits of <paramref name="path"/> itself (a link is not followed).</summary>
    public static (Kind Kind, uint Owner, int Mode) Status(string path)
    {
        // The runtime's own status record: the same layout on every processor, unlike the C library's.
        Span<byte> status = stackalloc byte[256];
        if (LStat(path, ref MemoryMarshal.GetReference(status)) != 0)
        {
            return (Kind.None, 0, 0);
        }

        int mode = BitConverter.ToInt32(status[4..]);
        uint owner = BitConverter.ToUInt32(status[8..]);
        var kind = (mode & TypeMask) switch
        {
            0xC000 => Kind.Socket,
            0x4000 => Kind.Directory,
            _ => Kind.Other,
        };
        return (kind, owner, mode & 0xFFF);
    }

    public static uint User => GetEffectiveUser();

    /// <summary>The path with every link and "." or ".." resolved, or null when a part of it does not exist.</summary>
    public static string? RealPath(string path)
    {
        nint resolved = RealPathOf(path, 0);
        if (resolved == 0)
        {
            return null;
        }

        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            Free(resolved);
        }
    }

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint RealPathOf(string path, nint into);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(nint memory);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LStat(string path, ref byte status);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUser();

    [LibraryImport("libc", EntryPoint = "dup", SetLastError = true)]
    public static partial int Dup(int descriptor);

    [LibraryImport("libc", EntryPoint = "dup2", SetLastError = true)]
    public static partial int Dup2(int descriptor, int onto);
}
