namespace HalvoCompanion.App.Service;

/// <summary>Hands out the one shared plugin, created on first use and kept for the life of the process.</summary>
public static class HalvoPluginProvider
{
    private static IHalvoPlugin? _halvoPlugin;

    /// <summary>Read from the main thread only; takes no lock.</summary>
    public static IHalvoPlugin HalvoPlugin
    {
        get
        {
            _halvoPlugin ??= Create();
            return _halvoPlugin;
        }
    }

    private static IHalvoPlugin Create() => new HalvoPluginSimulator();

    /// <summary>Forgets the shared plugin so that a test can watch its creation.</summary>
    internal static void ResetForTests() => _halvoPlugin = null;
}
