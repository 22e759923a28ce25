/*
 * Checks which paths RegularFile accepts and what it says of the rest. Problem returns null for a
 * readable file or else a phrase with the reason, while ReadText returns the text or throws an
 * IOException. The second test covers files whose reported size is no guide, where the limit can
 * only be kept while reading. The tests need Linux's /proc and the mkfifo command.
 */
using HalvoCompanion.Desktop.Files;

namespace HalvoCompanion.Desktop.Tests.Files;

public sealed class RegularFileTests : IDisposable
{
    private const long Bound = 1000;

    private readonly string _folder = Directory.CreateTempSubdirectory("halvo-regular-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Only_a_regular_file_within_the_bound_is_read_and_each_other_kind_says_why()
    {
        string fifo = Path.Combine(_folder, "pipe");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo))
        {
            mkfifo.WaitForExit();
        }

        string large = Path.Combine(_folder, "large.session");
        using (var stream = File.Create(large))
        {
            // Sets the length to 5,242,880 bytes without writing any content, which the message
            // gives as 5 MB.
            stream.SetLength(5L << 20);
        }

        string small = Path.Combine(_folder, "small.session");
        File.WriteAllText(small, "1 connect\n");

        // A pipe, unlike a file, would block the read until someone writes to it: refused before it is opened.
        Assert.Equal("it is not a regular file (a device, a pipe or a socket)", RegularFile.Problem(fifo, Bound));
        Assert.Equal("it is not a regular file (a device, a pipe or a socket)", RegularFile.Problem("/dev/zero", Bound));
        Assert.Equal("the file does not exist", RegularFile.Problem(Path.Combine(_folder, "none"), Bound));
        Assert.Equal("it is a folder, not a file", RegularFile.Problem(_folder, Bound));
        Assert.Equal("it is 5 MB, more than the 1000 bytes read at most", RegularFile.Problem(large, Bound));
        Assert.Null(RegularFile.Problem(small, Bound));
        Assert.Equal("1 connect\n", RegularFile.ReadText(small, Bound));
    }

    [Fact]
    public void A_file_that_claims_no_size_is_read_to_its_end_but_not_past_the_bound()
    {
        // /proc's files say they are empty and then give their text.
        Assert.Contains("Name:", RegularFile.ReadText("/proc/self/status", 1 << 20), StringComparison.Ordinal);
        // The runtime maps hundreds of regions: many times the first read's buffer.
        string maps = RegularFile.ReadText("/proc/self/maps", 1 << 24);
        // More than 16,384 characters with a line end last shows that reading went on to the end.
        Assert.True(maps.Length > 16_384 && maps.EndsWith('\n'), $"/proc/self/maps read as {maps.Length} characters");

        // The same file is read above with a limit of 1 << 20 bytes; with 10 it must fail rather
        // than return a cut text.
        var error = Assert.Throws<IOException>(() => RegularFile.ReadText("/proc/self/status", 10));
        Assert.Equal("it is more than the 10 bytes read at most", error.Message);
    }
}
