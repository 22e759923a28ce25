namespace HalvoCompanion.Platform.Web;

/// <summary>What the emulated networks are, and how a failure under one of them is told.</summary>
public static class WebNetworkConditions
{
    public static readonly TimeSpan SlowLatency = TimeSpan.FromMilliseconds(400);

    public const int SlowKilobitsPerSecond = 400;

    /// <summary>The network's name as the strip and session lines write it.</summary>
    public static string Name(WebNetwork network) => network switch
    {
        WebNetwork.Online => "online",
        WebNetwork.Slow => "slow",
        WebNetwork.Offline => "offline",
        WebNetwork.Fails => "fails",
        _ => throw new ArgumentOutOfRangeException(nameof(network), network, "not a network"),
    };

    public static bool TryParse(string? name, out WebNetwork network)
    {
        foreach (var candidate in Enum.GetValues<WebNetwork>())
        {
            if (string.Equals(Name(candidate), name?.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                network = candidate;
                return true;
            }
        }

        network = WebNetwork.Online;
        return false;
    }
}
