/*
 * Checks a recorder that reads the process's memory counter by name, and the parser that finds the
 * resident page count in statm text. A recorder is made by StartNew, read through LastValue, and
 * may be stopped before it is disposed. Each test makes its own recorder, so no state is shared
 * between them.
 */
using System.Diagnostics;
using System.Text;
using HalvoCompanion.Platform.Diagnostics;

namespace HalvoCompanion.Platform.Tests.Diagnostics;

public sealed class ProfilerRecorderTests
{
    [Fact]
    public void System_used_memory_is_the_processes_resident_memory_and_reading_it_allocates_nothing()
    {
        using var recorder = ProfilerRecorder.StartNew(ProfilerCategory.Memory, "System Used Memory", 1);
        // Read once before the allocation count is taken, so whatever a first read sets up is not
        // counted.
        long first = recorder.LastValue;

        long before = GC.GetAllocatedBytesForCurrentThread();
        long sum = 0;
        for (int i = 0; i < 100; i++)
        {
            sum += recorder.LastValue;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long workingSet = Process.GetCurrentProcess().WorkingSet64;

        Assert.Equal(0, allocated);
        Assert.True(sum > 0);
        // The two readings are taken at different moments and memory use moves, hence the margin
        // of a factor of two either way.
        Assert.InRange(first, workingSet / 2, workingSet * 2);
        Assert.True(recorder.IsRunning);
        Assert.Equal(1, recorder.Capacity);
    }

    [Fact]
    public void A_disposed_recorder_is_no_longer_read_and_a_stopped_one_keeps_its_last_value()
    {
        var recorder = ProfilerRecorder.StartNew(ProfilerCategory.Memory, ProfilerRecorder.SystemUsedMemory);
        long last = recorder.LastValue;
        recorder.Stop();
        // Allocates 4 MiB between the stop and the read, so that a recorder still following the
        // process would have a change to show.
        _ = new byte[4 << 20];

        Assert.Equal(last, recorder.LastValue);
        recorder.Dispose();
        Assert.False(recorder.Valid);
        Assert.Throws<ObjectDisposedException>(() => recorder.LastValue);
        // Disposing a second time must not throw.
        recorder.Dispose();
    }

    [Fact]
    public void A_recorder_started_without_starting_at_once_reads_0_until_started()
    {
        // With None the recorder exists but does not run; leaving the options out starts it at
        // once.
        using var recorder = ProfilerRecorder.StartNew(ProfilerCategory.Memory, ProfilerRecorder.SystemUsedMemory, 1, ProfilerRecorderOptions.None);
        Assert.Equal(0, recorder.LastValue);
        recorder.Start();
        Assert.True(recorder.LastValue > 0);
    }

    [Theory]
    [InlineData("System Used Memory ", 1)]
    [InlineData("Total Used Memory", 1)]
    [InlineData("System Used Memory", 0)]
    [InlineData("System Used Memory", -3)]
    public void An_unknown_counter_or_no_room_for_a_sample_is_refused_with_the_reason(string name, int capacity)
    {
        var error = Assert.ThrowsAny<ArgumentException>(() => ProfilerRecorder.StartNew(ProfilerCategory.Memory, name, capacity));
        // The capacity decides which message is expected; a bad name must be quoted, which makes
        // the trailing space in the first case visible.
        Assert.Contains(capacity < 1 ? "at least one sample" : $"'{name}'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The second number may end at the end of the input, as in "1 2", but must have a digit: "1 "
    /// fails and leaves 0.
    /// </summary>
    [Theory]
    [InlineData("123456 7890 345 12 0 4567 0\n", true, 7890)]
    [InlineData("1 2", true, 2)]
    [InlineData("1 ", false, 0)]
    [InlineData("", false, 0)]
    public void The_resident_pages_are_the_second_number_of_statm(string statm, bool parsed, long pages)
    {
        Assert.Equal(parsed, ResidentMemory.TryParseResidentPages(Encoding.ASCII.GetBytes(statm), out long read));
        Assert.Equal(pages, read);
    }
}
