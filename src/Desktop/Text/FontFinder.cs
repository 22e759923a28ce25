using System.ComponentModel;
using System.Diagnostics;

namespace HalvoCompanion.Desktop.Text;

/// <summary>Finds the system's fonts through fontconfig: a Latin sans-serif face first, then one that covers Japanese.</summary>
internal static class FontFinder
{
    /// <summary>Characters that a font must have to count as covering Japanese: hiragana, katakana and kanji.</summary>
    public const string JapaneseSample = "あア日";

    private static readonly string[] Patterns = ["sans-serif", "sans-serif:lang=ja", "Noto Sans CJK JP"];

    /// <summary>The faces to draw with, in fallback order, each file once; empty when fontconfig finds none.</summary>
    public static List<FontFace> FindFaces()
    {
        // All asked and read at once, each file as soon as its name is known: the collection that covers
        // Japanese alone takes some 50 ms to read, and each question is a process of its own.
        var matches = Array.ConvertAll(Patterns, pattern => Task.Run(() => Match(pattern)));
        var reads = new List<(string Path, Task<FontFace> Face)>();
        foreach (var match in matches)
        {
            string? path = match.GetAwaiter().GetResult();
            if (path is not null && !reads.Exists(r => r.Path == path))
            {
                reads.Add((path, Task.Run(() => FontFace.Load(path))));
            }
        }

        var faces = new List<FontFace>();
        foreach (var (path, face) in reads)
        {
            try
            {
                faces.Add(face.GetAwaiter().GetResult());
            }
            catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Platform.Engine.Log.Warning($"The font '{path}' cannot be read: {error.Message}");
            }
        }

        return faces;
    }

    public static bool CoversJapanese(IEnumerable<FontFace> faces)
    {
        foreach (var rune in JapaneseSample.EnumerateRunes())
        {
            if (!faces.Any(f => f.Covers(rune.Value)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The file fontconfig picks for <paramref name="pattern"/>, or null when it has none or is not installed.</summary>
    public static string? Match(string pattern)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
            {
                return null;
            }

            string output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000) || process.ExitCode != 0 || output.Length == 0 || !File.Exists(output))
            {
                return null;
            }

            return output;
        }
        catch (Win32Exception)
        {
            return null;
        }
    }
}
