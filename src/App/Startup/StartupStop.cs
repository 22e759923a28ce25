using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Startup;

/// <summary>
/// Where the switcher's start-up stopped: the plugin call that failed (<c>SetLogEnable</c> or
/// <c>StartMonitoring</c>), the library method under it when the Java side failed, and the error's kind.
/// Nothing retries those calls, so the start-up stays stopped until the scene is built again.
/// </summary>
public sealed record StartupStop(string Call, string? JavaMethod, string ErrorKind)
{
    public static StartupStop Of(string call, Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return error is JavaException java
            ? new StartupStop(call, java.Method, ShortName(java.JavaClassName))
            : new StartupStop(call, null, error.GetType().Name);
    }

    private static string ShortName(string javaClassName) => javaClassName[(javaClassName.LastIndexOf('.') + 1)..];
}
