/*
 * Checks that Shard divides a list of files among machines without gaps or overlaps, by name
 * alone.
 */
using HalvoCompanion.Desktop.Scripts;

namespace HalvoCompanion.Desktop.Tests.Scripts;

public class ShardTests
{
    /// <summary>
    /// Includes an empty folder and more machines than files: 3 files over 5 machines leave two
    /// slices empty.
    /// </summary>
    public static TheoryData<int, int> Splits => new()
    {
        { 1, 0 }, { 1, 5 }, { 2, 1 }, { 2, 11 }, { 3, 11 }, { 4, 4 }, { 5, 3 }, { 7, 50 },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void The_slices_of_N_machines_run_every_file_exactly_once_and_differ_in_size_by_one_at_most(int count, int fileCount)
    {
        // The remainder scrambles the names (s000-0, s919-1, s838-2), so the input is not already
        // sorted, and the index keeps them unique.
        string[] files = [.. Enumerable.Range(0, fileCount).Select(i => $"s{(i * 7919) % 1000:000}-{i}.session")];

        var slices = Enumerable.Range(1, count).Select(i => new Shard(i, count).Of(files)).ToArray();

        Assert.Equal(files.Order(StringComparer.Ordinal), slices.SelectMany(s => s).Order(StringComparer.Ordinal));
        Assert.True(slices.Max(s => s.Count) - slices.Min(s => s.Count) <= 1, string.Join(" ", slices.Select(s => s.Count)));
    }

    [Fact]
    public void A_slice_depends_on_the_names_alone_not_on_the_order_the_folder_lists_them_in()
    {
        string[] files = ["d.session", "a.session", "c.session", "b.session", "e.session"];

        var shard = new Shard(2, 2);

        // Sorted, the files run from a to e, and shard 2 of 2 takes the second and the fourth.
        Assert.Equal(["b.session", "d.session"], shard.Of(files));
        Assert.Equal(shard.Of(files), shard.Of(files.Reverse()));
    }
}
