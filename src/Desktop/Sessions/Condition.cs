namespace HalvoCompanion.Desktop.Sessions;

internal enum ConditionKind
{
    /// <summary>A log line containing the text has been written.</summary>
    Log,

    /// <summary>No log line containing the text has been written.</summary>
    NoLog,

    /// <summary>The active scene has this name.</summary>
    Scene,

    /// <summary>The label of the named element (or the first label under it) reads the text.</summary>
    Text,

    /// <summary>A field of the controller's state has this value.</summary>
    State,
}

/// <summary>What an expectation or a wait looks for: <c>log "…"</c>, <c>no log "…"</c>, <c>scene "…"</c>, <c>text @Name "…"</c>, <c>state FIELD VALUE</c>.</summary>
internal readonly record struct Condition(ConditionKind Kind, string Text, string? Subject = null)
{
    public override string ToString() => Kind switch
    {
        ConditionKind.Log => "log " + SessionText.Quote(Text),
        ConditionKind.NoLog => "no log " + SessionText.Quote(Text),
        ConditionKind.Scene => "scene " + SessionText.Quote(Text),
        ConditionKind.Text => $"text {SessionText.ElementName(Subject!)} {SessionText.Quote(Text)}",
        _ => $"state {Subject} {SessionText.Bare(Text)}",
    };
}
