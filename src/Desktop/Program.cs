using HalvoCompanion.Desktop.Hosting;

namespace HalvoCompanion.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        if (Window.GlDriverPreload.MayOpenWindow(args))
        {
            Window.GlDriverPreload.Start();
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

        return WindowHost.Run(options, output);
    }
}
