using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Browser.Tests;

public class NetworkErrorReasonTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    public static TheoryData<string, string> Messages => new()
    {
        // What the driver throws, and what the error page says: the words once, the code in brackets, no address.
        { "net::ERR_SSL_PROTOCOL_ERROR at https://a.test/ at https://a.test/", "A secure connection to the server could not be made (ERR_SSL_PROTOCOL_ERROR)." },
        { "net::ERR_CERT_AUTHORITY_INVALID at https://a.test/", "The server's certificate is not valid (ERR_CERT_AUTHORITY_INVALID)." },
        { "net::ERR_SOMETHING_NEW at http://a.test/", "The page could not be loaded (ERR_SOMETHING_NEW)." },
        { "Navigating frame was detached at http://a.test/", "Navigating frame was detached" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_network_error_is_said_in_words_once_with_its_code_in_brackets(string message, string reason)
    {
        var said = NetworkErrorReason.Of(message, Timeout, WebNetwork.Online);

        Assert.Equal(reason, said);
        Assert.DoesNotContain("a.test", said, StringComparison.Ordinal);
    }
}
