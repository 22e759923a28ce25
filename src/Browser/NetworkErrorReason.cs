/*
 * Turns a failed page load into a sentence for the error page. Of finds the browser's error code
 * in the message, has Words pick the text for that code and the chosen network, and adds the code
 * in brackets. A message without such a code is passed on, cut before its address. TimedOut words
 * a load that ran past its limit and needs no code.
 */
using System.Text.RegularExpressions;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Browser;

/// <summary>
/// What the browser's network error means, in words, with its code in brackets once: the error page
/// names the address on a line of its own, so the reason never repeats it.
/// </summary>
internal static partial class NetworkErrorReason
{
    public static string Of(string message, TimeSpan timeout, WebNetwork network)
    {
        var match = Code().Match(message);
        if (!match.Success)
        {
            // Not a network error: the message is all there is; the address it may end with is on the page already.
            int at = message.IndexOf(" at ", StringComparison.Ordinal);
            // A message that starts with " at " stays whole, since cutting there would leave
            // nothing to show.
            return at > 0 ? message[..at] : message;
        }

        var code = match.Value;
        // For example, "net::ERR_CONNECTION_REFUSED at …" gives "The server refused the connection
        // (ERR_CONNECTION_REFUSED)."; the texts in Words therefore carry no full stop.
        return $"{Words(code, timeout, network)} ({code}).";
    }

    public static string TimedOut(TimeSpan timeout, WebNetwork network) => network == WebNetwork.Slow
        ? $"The page did not load within {timeout.TotalSeconds:0.#} seconds on the slow network ({WebNetworkConditions.SlowLatency.TotalMilliseconds:0} ms, {WebNetworkConditions.SlowKilobitsPerSecond} kbit/s)."
        : $"The page did not load within {timeout.TotalSeconds:0.#} seconds.";

    private static string Words(string code, TimeSpan timeout, WebNetwork network)
    {
        // The chosen network is checked before the switch, which would otherwise blame the machine
        // for an outage the user set.
        if (network == WebNetwork.Offline && code == "ERR_INTERNET_DISCONNECTED")
        {
            return "The network is set to offline";
        }

        if (network == WebNetwork.Fails && code == "ERR_FAILED")
        {
            return "The network is set to fail: every request is answered with an error";
        }

        // Exact codes win over the ERR_CERT_ prefix, and an unlisted code gets the general text,
        // with Of still showing the code itself.
        return code switch
        {
            "ERR_NAME_NOT_RESOLVED" => "The name could not be resolved: this machine may be offline, or the host does not exist",
            "ERR_INTERNET_DISCONNECTED" => "This machine is offline",
            "ERR_CONNECTION_REFUSED" => "The server refused the connection",
            "ERR_CONNECTION_RESET" => "The connection to the server was reset",
            "ERR_CONNECTION_CLOSED" or "ERR_EMPTY_RESPONSE" => "The server closed the connection without an answer",
            "ERR_CONNECTION_TIMED_OUT" or "ERR_TIMED_OUT" => $"The server did not answer within {timeout.TotalSeconds:0.#} seconds",
            "ERR_ADDRESS_UNREACHABLE" => "The server cannot be reached from this machine",
            "ERR_SSL_PROTOCOL_ERROR" or "ERR_SSL_VERSION_OR_CIPHER_MISMATCH" => "A secure connection to the server could not be made",
            "ERR_UNSAFE_REDIRECT" => "The server sent the page on to an address that is not http or https, so it was refused",
            "ERR_TOO_MANY_REDIRECTS" => "The server sent the page on too many times",
            "ERR_INVALID_RESPONSE" => "The server's answer is not a valid web page",
            "ERR_ABORTED" => "The address is a download or was cancelled; downloads are refused",
            _ when code.StartsWith("ERR_CERT_", StringComparison.Ordinal) => "The server's certificate is not valid",
            _ => "The page could not be loaded",
        };
    }

    /// <summary>
    /// The lookbehind requires "net::" but keeps it out of the match, so the value compares
    /// directly with the names in Words.
    /// </summary>
    [GeneratedRegex(@"(?<=net::)ERR_[A-Z0-9_]+")]
    private static partial Regex Code();
}
