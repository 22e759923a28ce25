namespace HalvoCompanion.Desktop.Sessions;

/// <summary>What a run of a session says at its end: each failed line, then one line of outcome.</summary>
internal static class SessionReport
{
    public const int Passed = 0;
    public const int Failed = 1;

    public static int Write(SessionRunner runner, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(output);
        foreach (string note in runner.Notes)
        {
            output.WriteLine("Note: " + note);
        }

        foreach (var failure in runner.Failures)
        {
            output.WriteLine("FAILED " + failure);
        }

        string name = runner.Session.FileName;
        int checkedCount = runner.ExpectationsChecked;
        if (runner.Failures.Count == 0 && checkedCount == 0)
        {
            // A recording replayed holds no expectations: "passed" would claim a check that never ran.
            output.WriteLine($"Session {name}: played to the end; it has no expectations to check.");
            return Passed;
        }

        if (runner.Failures.Count == 0)
        {
            output.WriteLine($"Session {name}: passed, {checkedCount} expectation{(checkedCount == 1 ? "" : "s")} held.");
            return Passed;
        }

        output.WriteLine($"Session {name}: FAILED, {runner.Failures.Count} line{(runner.Failures.Count == 1 ? "" : "s")} did not hold ({checkedCount} checked).");
        return Failed;
    }
}
