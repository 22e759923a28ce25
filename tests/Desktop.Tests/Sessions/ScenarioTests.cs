/*
 * Turns each session file directly in the scenarios folder into a test case and plays it headless
 * in this process. The folder is found by walking up from the test binaries, the file names become
 * the theory's data, and the session's exit code decides the case.
 */
using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Sessions;

namespace HalvoCompanion.Desktop.Tests.Sessions;

/// <summary>Every script of the repository's scenarios folder, run headless as CI runs it.</summary>
[Collection(ProcessWide.Name)]
public class ScenarioTests
{
    /// <summary>
    /// Climbs from the binaries to the first folder that holds the solution file, so it works at
    /// any build output depth. Tests of scenarios in subfolders use it too.
    /// </summary>
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "HalvoCompanion.sln")))
                {
                    return Path.Combine(dir.FullName, "scenarios");
                }
            }

            throw new DirectoryNotFoundException("The repository's scenarios folder was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// GetFiles does not descend, so scenarios in subfolders such as browser are left to tests that
    /// set up what they need.
    /// </summary>
    public static TheoryData<string> Scenarios => new(Directory.GetFiles(Folder, "*" + SessionFiles.Extension).Select(Path.GetFileName).Order()!);

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void The_scenario_holds(string file)
    {
        var session = SessionParser.ReadFile(Path.Combine(Folder, file));
        using var output = new StringWriter();

        int exit = HeadlessHost.RunSession(session, new HostOptions { Headless = true }, output);

        var failed = output.ToString().Split('\n').Where(l => l.StartsWith("FAILED ", StringComparison.Ordinal) || l.StartsWith("Note: ", StringComparison.Ordinal));
        Assert.True(exit == 0, $"{file} failed:\n{string.Join('\n', failed)}");
    }
}
