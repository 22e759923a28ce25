namespace HalvoCompanion.Platform.Web;

/// <summary>Why an address was not shown: the address and the reason, as the error page tells them.</summary>
public sealed record WebLoadError(string Address, string Reason)
{
    public override string ToString() => $"{Address}: {Reason}";
}
