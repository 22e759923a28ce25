/*
 * Checks how OutputFile writes units of text, both over a FillingStream that runs out of room and
 * over real paths. A write that fails returns false, after which the file is closed and Failure
 * holds the reason; opening a bad path throws instead. The files the tests create lie in a
 * temporary folder removed by Dispose.
 */
using HalvoCompanion.Desktop.Files;

namespace HalvoCompanion.Desktop.Tests.Files;

public sealed class OutputFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvo-output-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_disk_that_fills_mid_write_leaves_the_file_at_its_last_whole_unit_and_closes_it()
    {
        var disk = new FillingStream(room: 20);
        var file = new OutputFile("run.log", disk);

        // This line takes 11 of the 20 bytes. The next needs 17, so 9 land before the failure, and
        // they must be gone afterwards.
        Assert.True(file.Write("first line\n"));
        Assert.False(file.Write("second line, cut\n"));

        Assert.Equal("first line\n", disk.Text);
        Assert.False(file.IsOpen);
        Assert.Equal("No space left on device", file.Failure);
        Assert.False(file.Write("third\n"));
        file.Dispose();
    }

    [Fact]
    public void A_device_that_refuses_every_write_fails_the_first_one_with_the_systems_reason()
    {
        // On Linux this device opens normally but answers writes with a no-space error.
        var file = OutputFile.Open("/dev/full");

        Assert.False(file.Write("a line\n"));
        Assert.False(file.IsOpen);
        Assert.Equal("No space left on device", file.Failure);
        file.Dispose();
    }

    [Theory]
    [InlineData("missing/run.log", "the folder {0}/missing does not exist")]
    [InlineData("", "it is a folder")]
    public void A_file_that_cannot_be_opened_is_refused_with_the_reason_and_no_folder_is_made(string name, string reason)
    {
        string path = Path.Combine(_folder, name);

        var error = Assert.Throws<IOException>(() => OutputFile.Open(path));

        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, reason, _folder), error.Message);
        Assert.False(Directory.Exists(Path.Combine(_folder, "missing")));
    }

    [Fact]
    public void Each_unit_reaches_the_file_as_it_is_written_and_an_older_file_is_emptied()
    {
        string path = Path.Combine(_folder, "run.log");
        File.WriteAllText(path, "an older run\n");
        using var file = OutputFile.Open(path);

        file.Write("ünïcode line\n");

        // Opened while the file is still held for writing, so the text must already have reached
        // it; the reader has to share with that writer.
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Assert.Equal("ünïcode line\n", new StreamReader(reader).ReadToEnd());
    }
}
