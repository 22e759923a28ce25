namespace HalvoCompanion.Desktop.Sessions;

/// <summary>One line of a session: when it is due and where it stands in its file.</summary>
internal abstract record SessionLine
{
    public Stamp Stamp { get; init; }

    /// <summary>The line's number in its file, from 1; 0 for a line made in code.</summary>
    public int LineNumber { get; init; }

    /// <summary>The line as it is written after its time stamp.</summary>
    public abstract string Command { get; }

    public override string ToString() => Stamp + " " + Command;
}
