namespace HalvoCompanion.Platform.Diagnostics;

/// <summary>How a recorder runs; the default starts it at once.</summary>
[Flags]
public enum ProfilerRecorderOptions
{
    None = 0,
    StartImmediately = 1,
    Default = StartImmediately,
}
