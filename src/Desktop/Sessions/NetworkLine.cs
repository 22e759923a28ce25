using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary><c>network online|slow|offline|fails</c>: the network the browser emulates for every web panel from then on.</summary>
internal sealed record NetworkLine(WebNetwork Network) : SessionLine
{
    public override string Command => "network " + WebNetworkConditions.Name(Network);
}
