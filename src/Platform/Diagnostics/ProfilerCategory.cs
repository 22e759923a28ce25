namespace HalvoCompanion.Platform.Diagnostics;

/// <summary>The groups that the platform's counters belong to.</summary>
public enum ProfilerCategory
{
    Memory,
}
