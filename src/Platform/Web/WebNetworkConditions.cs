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

    /// <summary>The network with what it does, for the log and the strip's help: "slow (400 ms latency, 400 kbit/s each way)".</summary>
    public static string Describe(WebNetwork network) => network switch
    {
        WebNetwork.Slow => $"slow ({SlowLatency.TotalMilliseconds:0} ms latency, {SlowKilobitsPerSecond} kbit/s each way)",
        WebNetwork.Offline => "offline (no request leaves the browser)",
        WebNetwork.Fails => "fails (every request is answered with an error)",
        _ => Name(network),
    };

    /// <summary>Whether pages can load under <paramref name="network"/>, slowly or not.</summary>
    public static bool Loads(WebNetwork network) => network is WebNetwork.Online or WebNetwork.Slow;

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
