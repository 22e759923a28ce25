namespace HalvoCompanion.App.Tests;

/// <summary>
/// Tests that touch what a phone shares process-wide — the log, the Java runtime, the provider's shared
/// plugin, the desktop's one pair of glasses, the test window and the keyboard focus — run in this
/// collection, one at a time and never beside a parallel test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
