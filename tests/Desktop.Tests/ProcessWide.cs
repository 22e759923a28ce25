namespace HalvoCompanion.Desktop.Tests;

/// <summary>
/// Tests that touch what a phone shares process-wide — the log, the Java runtime, the provider's shared
/// plugin, the desktop's one pair of glasses, the test window and the keyboard focus — run in this
/// collection, one at a time and never beside a parallel test. An app a test starts as its own process
/// has an X server of its own (see AppProcess), so such tests need not join.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
