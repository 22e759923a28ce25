using System.Runtime.InteropServices;

namespace HalvoCompanion.Desktop.Files;

/// <summary>
/// Files the app reads whole. Only regular files qualify: a device or a pipe (<c>/dev/zero</c>, a FIFO)
/// never ends or never answers, and a file of <c>/proc</c> claims a size it does not have.
/// </summary>
internal static partial class RegularFile
{
    private const int AtCurrentDirectory = -100;
    private const uint WantTypeAndSize = 0x1 | 0x200;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int TypeBits = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    /// <summary>Null when <paramref name="path"/> names a regular file of at most <paramref name="maxBytes"/>; otherwise why it is not read.</summary>
    public static string? Problem(string path, long maxBytes)
    {
        if (!Stat(path, out int type, out long size))
        {
            return File.Exists(path) || Directory.Exists(path) ? "it cannot be read" : "the file does not exist";
        }

        if (type == DirectoryType)
        {
            return "it is a folder, not a file";
        }

        if (type != RegularType)
        {
            return "it is not a regular file (a device, a pipe or a socket)";
        }

        return size > maxBytes ? $"it is {Megabytes(size)}, more than the {Megabytes(maxBytes)} read at most" : null;
    }

    /// <summary>The whole text of a regular file of at most <paramref name="maxBytes"/>; <see cref="IOException"/> with the reason otherwise.</summary>
    public static string ReadText(string path, long maxBytes)
    {
        if (Problem(path, maxBytes) is { } problem)
        {
            throw new IOException(problem);
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // Read up to one byte past the bound, whatever size the file claims: it may grow meanwhile, and a
        // file of /proc says it has none.
        var bytes = new byte[(int)Math.Min(Math.Max(stream.Length, 4096), maxBytes) + 1];
        int read = 0;
        while (stream.Read(bytes, read, bytes.Length - read) is int n and > 0)
        {
            read += n;
            if (read == bytes.Length && read <= maxBytes)
            {
                Array.Resize(ref bytes, (int)Math.Min((long)bytes.Length * 2, maxBytes + 1));
            }
        }

        if (read > maxBytes)
        {
            throw new IOException($"it is more than the {Megabytes(maxBytes)} read at most");
        }

        return new System.Text.UTF8Encoding(false).GetString(bytes, 0, read).TrimStart('\uFEFF');
    }

    public static string Megabytes(long bytes) => bytes >= 1 << 20
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bytes / (double)(1 << 20):0.#} MB")
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bytes} bytes");

    private static unsafe bool Stat(string path, out int type, out long size)
    {
        type = 0;
        size = 0;
        byte* buffer = stackalloc byte[256];
        try
        {
            if (StatX(AtCurrentDirectory, path, 0, WantTypeAndSize, buffer) != 0)
            {
                return false;
            }
        }
        catch (Exception error) when (error is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without statx: go by what the runtime can tell, and let the bounded read catch the rest.
            if (Directory.Exists(path))
            {
                type = DirectoryType;
                return true;
            }

            if (!File.Exists(path))
            {
                return false;
            }

            type = RegularType;
            size = new FileInfo(path).Length;
            return true;
        }

        type = *(ushort*)(buffer + ModeOffset) & TypeBits;
        size = *(long*)(buffer + SizeOffset);
        return true;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int StatX(int directory, string path, int flags, uint mask, byte* buffer);
}
