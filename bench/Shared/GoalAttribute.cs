namespace HalvoCompanion.Bench;

/// <summary>
/// What a benchmark must stay within, per operation: a mean time, bytes allocated, or both.
/// A negative value sets no goal.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class GoalAttribute : Attribute
{
    public double MaxMicroseconds { get; set; } = -1;

    public long MaxBytes { get; set; } = -1;

    public string Describe()
    {
        var parts = new List<string>(2);
        if (MaxMicroseconds >= 0)
        {
            parts.Add(FormattableString.Invariant($"under {MaxMicroseconds:0.###} us"));
        }

        if (MaxBytes >= 0)
        {
            parts.Add(FormattableString.Invariant($"{MaxBytes} B"));
        }

        return string.Join(", ", parts);
    }
}
