using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Service;

/// <summary>Hands out the one shared plugin, created on first use and kept for the life of the process.</summary>
public static class HalvoPluginProvider
{
    public const string SimulatorWarning =
        "The glasses service library is not available: the plugin simulator stands in for the glasses' service.";

    private static IHalvoPlugin? _halvoPlugin;

    /// <summary>
    /// The plugin over the glasses' Java library where the Java runtime can create it; elsewhere the
    /// simulator, with one warning. Read from the main thread only; takes no lock.
    /// </summary>
    public static IHalvoPlugin HalvoPlugin
    {
        get
        {
            _halvoPlugin ??= Create();
            return _halvoPlugin;
        }
    }

    private static IHalvoPlugin Create()
    {
        try
        {
            return new HalvoPlugin();
        }
        catch (JavaException)
        {
            Log.Warning(SimulatorWarning);
            return new HalvoPluginSimulator();
        }
    }

    /// <summary>Forgets the shared plugin so that a test can watch its creation.</summary>
    internal static void ResetForTests() => _halvoPlugin = null;

    /// <summary>Makes a test's plugin the shared one.</summary>
    internal static void UseForTests(IHalvoPlugin plugin) => _halvoPlugin = plugin;
}
