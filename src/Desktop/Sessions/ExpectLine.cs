namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// <c>expect CONDITION [within Ds]</c>: the condition holds when the line is due, or at some frame up to
/// the given seconds later (for <c>no log</c>: holds all that while). A failed expectation is reported
/// and the session goes on.
/// </summary>
internal sealed record ExpectLine(Condition Condition, double? Within) : SessionLine
{
    public override string Command => "expect " + Condition + (Within is double s ? $" within {SessionText.Number(s)}s" : "");
}
