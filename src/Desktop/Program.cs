using HalvoCompanion.Desktop.Hosting;
using HalvoCompanion.Desktop.Window;

namespace HalvoCompanion.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        // Reading the options takes a while: a run that may open a window starts on what the window needs at once.
        if (MayOpenWindow(args))
        {
            GlDriverPreload.Start();
        }

        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (FormatException error)
        {
            Console.Error.WriteLine(error.Message);
            return ExitCodes.Usage;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        if (options.ListSettings)
        {
            SettingsList.Write(AppHost.SettingsCatalog, options.ListSettingsScene, Console.Out);
            return 0;
        }

        if (options.ShowVersion)
        {
            Console.WriteLine(AppVersion.Text);
            return 0;
        }

        // Standard output carries a control connection's answers and nothing else.
        var output = options.Control is { IsStdio: true } ? Console.Error : Console.Out;
        if (options.RunsScripts)
        {
            return ScriptWorkers.Run(options, args, Console.Out);
        }

        if (options.Headless)
        {
            return HeadlessHost.Run(options, output);
        }

        // A user's window only: scripted and driven runs (tests, mostly) take other paths and run many at once.
        if (options is { Script: null, Replay: null, Control: null })
        {
            JitProfile.Start();
        }

        return WindowHost.Run(options, output);
    }

    // A guess from the raw arguments, before they are read: a wrong one loads a library and keeps a record for nothing.
    private static bool MayOpenWindow(string[] args)
    {
        foreach (string arg in args)
        {
            if (arg is "--headless" or "--help" or "-h" or "-?" or "--version" || arg.StartsWith("--list-settings", StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }
}
