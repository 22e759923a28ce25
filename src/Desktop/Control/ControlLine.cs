namespace HalvoCompanion.Desktop.Control;

/// <summary>What one read of a connection gave: a line, a line refused, or the end.</summary>
internal readonly record struct ControlLine(string? Text, string? Refusal)
{
    public bool IsEnd => Text is null && Refusal is null;
}
