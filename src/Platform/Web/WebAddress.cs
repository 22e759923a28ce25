namespace HalvoCompanion.Platform.Web;

/// <summary>Which addresses a web view may show: http and https only, so no page can read this machine's files or the browser's own pages.</summary>
public static class WebAddress
{
    /// <summary>Null when <paramref name="address"/> may be loaded, else why not.</summary>
    public static string? Refusal(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            return "No address was given.";
        }

        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri))
        {
            return "This is not a web address.";
        }

        return IsWebScheme(uri.Scheme) ? null : $"Only http and https addresses are shown; \"{uri.Scheme}:\" addresses are refused.";
    }

    public static bool IsWebScheme(string scheme) =>
        scheme.Equals(Uri.UriSchemeHttp, StringComparison.OrdinalIgnoreCase) || scheme.Equals(Uri.UriSchemeHttps, StringComparison.OrdinalIgnoreCase);
}
