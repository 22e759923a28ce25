/*
 * Serves a fixed set of test pages over plain HTTP on the loopback address. The constructor starts
 * a listener and a background loop, AcceptAsync, which hands each connection to its own ServeAsync
 * task. That task reads the request, looks the path up in Answer, waits if the page asks for a
 * delay, and writes the response. One cancellation token is shared by the loop and the
 * connections, and Dispose uses it to end them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace HalvoCompanion.TestSupport;

/// <summary>A tiny web server on 127.0.0.1 with the pages the web view is tried on; it answers each connection once and closes it.</summary>
public sealed class LoopbackSite : IDisposable
{
    /// <summary>Background of the coloured page, so a picture can be told from the loading state.</summary>
    public static readonly (byte R, byte G, byte B) PageColour = (0x33, 0x66, 0xcc);

    /// <summary>The heavy page is at least this long, so its time on a throttled network shows the throughput.</summary>
    public const int HeavyBytes = 40_000;

    /// <summary>
    /// Port 0 lets the system choose a free port, so several sites can run side by side.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public LoopbackSite()
    {
        _listener.Start();
        // The chosen port is known only after Start, so it has to be read here and not earlier.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // The loop runs in the background until Dispose. A client that connects before the first
        // accept waits in the listener's queue.
        _ = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Dispose()
    {
        // Cancelling comes first, because the handlers below treat an exception as a normal
        // shutdown only when the token is already cancelled. Stopping the listener first could let
        // its exception escape the accept loop.
        _stop.Cancel();
        _listener.Stop();
    }

    /// <summary>
    /// The zero margin makes the content start at the very edge of the view, so places on the page
    /// can be worked out from the sizes in its styles.
    /// </summary>
    private static string Page(string title, string body, string style = "") =>
        $"<!doctype html><html><head><meta charset=\"utf-8\"><title>{title}</title></head>"
        + $"<body style=\"margin:0;font:32px sans-serif;{style}\">{body}</body></html>";

    /// <summary>
    /// Fills the whole height of the view.
    /// </summary>
    private static string FullPage(string text) => $"<div style=\"height:100vh\">{text}</div>";

    /// <summary>
    /// Gives status, extra header lines, body and delay in milliseconds for a request target, which
    /// is compared as a whole. Extra headers must each end in a line break, because they are pasted
    /// in just before the blank line that closes the head. The heavy page reaches its length
    /// through a comment of 40,000 one-byte characters. The long page has 20 bands of 100 px, so it
    /// is 2000 px tall; band 10 is rgb(135,135,255) and the last one rgb(27,27,255).
    /// </summary>
    private static (int Status, string Headers, string Body, int DelayMs) Answer(string path) => path switch
    {
        "/title" => (200, "", Page("Loopback Title", "<h1>Hello from the loopback</h1>", "background:#fff"), 0),
        "/heavy" => (200, "", Page("Heavy", "<!--" + new string('x', HeavyBytes) + "-->"), 0),
        "/japanese" => (200, "", Page("日本語のページ", "<p>こんにちは、世界。ウェブページです。</p>"), 0),
        "/colour" => (200, "", Page("Coloured", "<h1 style=\"color:#fff\">Coloured page</h1>", "background:#3366cc"), 0),
        "/slow" => (200, "", Page("Slow", "<h1 style=\"color:#fff\">Slow page</h1>", "background:#3366cc"), 1500),
        "/never" => (200, "", Page("Never", "late"), 8000),
        "/link" => (200, "", Page("Links", "<a id=\"go\" href=\"/target\" style=\"display:block;height:100vh\">Follow me</a>"), 0),
        "/link-to-file" => (200, "", Page("File link", "<a href=\"file:///etc/hostname\" style=\"display:block;height:100vh\">A file</a>"), 0),
        "/target" => (200, "", Page("Target", "<h1>You followed the link</h1>"), 0),
        "/hover" => (200, "", Page("Hover", "<style>a{display:block;height:100px;background:#fff}a:hover{background:#d22}</style><a href=\"/target\">Hover me</a>"), 0),
        // Bands of 100 px, from white at the top to ever darker blues, to see how far the page scrolled.
        "/long" => (200, "", Page("Long", string.Concat(Enumerable.Range(0, 20).Select(i => $"<div style=\"height:100px;background:rgb({255 - (12 * i)},{255 - (12 * i)},255)\"></div>"))), 0),
        "/to-file" => (302, "Location: file:///etc/passwd\r\n", "", 0),
        "/download" => (200, "Content-Disposition: attachment; filename=\"a.bin\"\r\n", "binary", 0),
        "/alert-on-load" => (200, "", Page("Alerted", "<script>alert('hello during load')</script><h1>Alerted</h1>"), 0),
        "/alert-after-load" => (200, "", Page("Alert later", "<script>setTimeout(() => alert('hello after load'), 200)</script>"), 0),
        "/confirm" => (200, "", Page("Asking", "<script>document.title = confirm('Go on?') ? 'Confirmed' : 'Cancelled'</script>"), 0),
        "/prompt" => (200, "", Page("Asking", "<script>document.title = prompt('Your name?', 'Ann') === null ? 'No answer' : 'Answered'</script>"), 0),
        "/before-unload" => (200, "", Page("Stay", "<script>onbeforeunload = e => { e.preventDefault(); e.returnValue = 'Stay?'; }</script>" + FullPage("Stay here")), 0),
        "/alert-loop" => (200, "", Page("Alerts", "<script>for (let i = 0; ; i++) alert('again ' + i);</script>"), 0),
        "/loop-inline" => (200, "", Page("Loop", "<script>while (true) {}</script>"), 0),
        "/loop-later" => (200, "", Page("Loop later", "<script>setTimeout(() => { while (true) {} }, 300)</script>"), 0),
        "/loop-on-click" => (200, "", Page("Loop on click", "<div onclick=\"while (true) {}\" style=\"height:100vh\">Click me</div>"), 0),
        "/popups" => (200, "", Page("Popups", "<script>for (let i = 0; i < 200; i++) window.open('/title?' + i);</script>"), 0),
        "/new-window-link" => (200, "", Page("New window link", "<a href=\"/target\" target=\"_blank\" style=\"display:block;height:100vh\">Elsewhere</a>"), 0),
        "/to-blank" => (200, "", Page("To blank", "<script>setTimeout(() => { location.href = 'about:blank'; }, 100)</script>"), 0),
        _ => (404, "", Page("Not Found Here", "<h1>404: nothing at this address</h1>"), 0),
    };

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // The token ends a waiting accept on Dispose. The filter below lets through any
                // exception that comes without a shutdown.
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }

            // Connections are served side by side, so a page with a long delay does not hold up
            // the others.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        // Closes the connection however serving ends, in keeping with the Connection: close
        // header.
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                // A client that closes without sending anything gives null, which becomes an empty
                // line. That splits into one part, so the path falls back to "/" and gets the 404
                // answer.
                var requestLine = await reader.ReadLineAsync(_stop.Token) ?? "";
                // Reads past the request headers to the blank line that ends them, or to the end
                // of the stream. Their contents are not used.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(_stop.Token)))
                {
                }

                // "GET /title HTTP/1.1" splits into three parts, of which the second is the path.
                var parts = requestLine.Split(' ');
                var path = parts.Length > 1 ? parts[1] : "/";
                var (status, headers, body, delay) = Answer(path);
                if (delay > 0)
                {
                    // The token cuts the wait short on Dispose, so a page that answers after 8
                    // seconds does not keep its task alive.
                    await Task.Delay(delay, _stop.Token);
                }

                // The body is encoded before the head is written, because Content-Length counts
                // bytes and not characters. A kana on the Japanese page, for example, is one
                // character but three bytes.
                var bytes = Encoding.UTF8.GetBytes(body);
                // The last line break forms the blank line between head and body. With no extra
                // headers it follows the Connection line directly; otherwise it follows the last
                // extra header.
                var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : status == 302 ? "Found" : "Not Found")}\r\n"
                    + $"Content-Type: text/html; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n{headers}\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(bytes, _stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
            }
            catch (IOException)
            {
                // The browser gave up on the page first.
            }
        }
    }
}
