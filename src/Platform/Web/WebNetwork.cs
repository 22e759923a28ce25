namespace HalvoCompanion.Platform.Web;

/// <summary>The network the web views see: the browser emulates it for every page, so pages load, crawl or fail as a browser's would.</summary>
public enum WebNetwork
{
    Online,

    /// <summary><see cref="WebNetworkConditions.SlowLatency"/> of latency and <see cref="WebNetworkConditions.SlowKilobitsPerSecond"/> each way.</summary>
    Slow,

    Offline,

    /// <summary>Every request is answered with an error.</summary>
    Fails,
}
