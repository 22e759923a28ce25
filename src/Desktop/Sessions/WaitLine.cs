namespace HalvoCompanion.Desktop.Sessions;

/// <summary>
/// <c>wait until CONDITION [timeout Ds]</c>: later lines wait until the condition holds; past the
/// timeout the wait fails and the session stops there, since what follows relied on it.
/// </summary>
internal sealed record WaitLine(Condition Condition, double Timeout) : SessionLine
{
    public const double DefaultTimeout = 10.0;

    public override string Command =>
        "wait until " + Condition + (Timeout == DefaultTimeout ? "" : $" timeout {SessionText.Number(Timeout)}s");
}
