using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Desktop.Web;

/// <summary>
/// One rule of <c>--map-url FROM=TO</c>: an address at FROM, or under it, is loaded from TO instead, the rest of its path,
/// its query and its fragment kept. The app asks for the address it always did; only the desktop's browser goes elsewhere.
/// </summary>
internal sealed record AddressMap(string From, string To)
{
    /// <summary>Reads <c>FROM=TO</c>, both absolute http or https addresses; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static AddressMap Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The first "=" that ends a web address: TO may carry a query of its own.
        int equals = text.IndexOf('=', StringComparison.Ordinal);
        if (equals < 0)
        {
            throw new FormatException($"--map-url needs FROM=TO, two http or https addresses such as http://portal.example.jp=http://127.0.0.1:8000/, not '{text}'.");
        }

        return new AddressMap(Address(text[..equals], "FROM", text), Address(text[(equals + 1)..], "TO", text));
    }

    /// <summary>The address to load for <paramref name="address"/>; null when this rule does not cover it.</summary>
    public string? Map(string address)
    {
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri))
        {
            return null;
        }

        string asked = uri.AbsoluteUri;
        if (!asked.StartsWith(From, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        string rest = asked[From.Length..];
        // http://a/p covers http://a/p/q and http://a/p?x, not http://a/pq.
        if (!From.EndsWith('/') && rest.Length > 0 && rest[0] is not ('/' or '?' or '#'))
        {
            return null;
        }

        string to = From.EndsWith('/') && !To.EndsWith('/') ? To + "/" : To;
        return to + rest;
    }

    private static string Address(string text, string which, string whole)
    {
        if (WebAddress.Refusal(text) is not null || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri))
        {
            throw new FormatException($"--map-url needs FROM=TO, two http or https addresses; {which} in '{whole}' is not one.");
        }

        return uri.AbsoluteUri;
    }
}
