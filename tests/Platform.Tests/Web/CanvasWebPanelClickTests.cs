/*
 * Checks that a ray's click on a web panel's canvas reaches the page at the matching pixel, and
 * that one past the edge reaches nothing. The click is handed straight to the panel, without the
 * pointer system. The view passes it on to the browser in the background, so the tests poll for
 * the result rather than read it at once. RecordingBrowser plays both the browser and its page,
 * which puts the clicks in a queue the test can read.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.UI;
using HalvoCompanion.Platform.Web;

namespace HalvoCompanion.Platform.Tests.Web;

public class CanvasWebPanelClickTests
{
    private readonly Platform.Engine.Engine _engine = new(FrameClock.Fixed());
    private readonly RecordingBrowser _browser = new();

    /// <summary>
    /// A page pixel is one canvas unit, counted from the upper-left corner with y downwards. For
    /// (-0.5, 0.25) m that is -100 and +50 units from the centre, so the pixel is (200 - 100, 100 -
    /// 50) = (100, 50). At 1.2 m the ray is past the 1 m half width, so no pixel is expected.
    /// </summary>
    public static TheoryData<string, Vector3, Vector2?> Rays => new()
    {
        // The panel is 400 × 200 canvas units of 5 mm (2 × 1 m), centred 3 m ahead; the ray starts at the origin.
        { "at the centre", new Vector3(0f, 0f, 3f), new Vector2(200f, 100f) },
        { "at the upper-left quarter", new Vector3(-0.5f, 0.25f, 3f), new Vector2(100f, 50f) },
        { "past the right edge", new Vector3(1.2f, 0f, 3f), null },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_click_on_the_canvas_clicks_the_page_under_it(string what, Vector3 towards, Vector2? page)
    {
        WebPlatform.Of(_engine).Browser = _browser;
        var panel = CanvasWebPanel.Create(_engine, "Panel", new Vector2(400f, 200f), 0.005f);
        panel.Transform.Position = new Vector3(0f, 0f, 3f);
        // The panel makes its web view only after its set-up frames, so WebView would still be
        // null without the extra step.
        _engine.Run(CanvasWebPanel.SetUpFrames + 1);
        panel.WebView!.LoadUrl("http://127.0.0.1/");
        // The load runs in the background. Waiting here means the click goes to a loaded page.
        Assert.True(SpinWait.SpinUntil(() => panel.WebView.State == WebLoadState.Loaded, TimeSpan.FromSeconds(5)));

        panel.OnPointerClick(new PointerEventData { Ray = new PointerRay(Vector3.Zero, Vector3.Normalize(towards)) });

        if (page is { } expected)
        {
            Assert.True(SpinWait.SpinUntil(() => _browser.Clicks.Count > 0, TimeSpan.FromSeconds(5)), what);
            Assert.True(Vector2.Distance(expected, _browser.Clicks.Single()) < 0.05f, $"{what}: clicked at {_browser.Clicks.Single()}");
        }
        else
        {
            // A click that must not happen cannot be waited for, so a wrong one is given 100 ms to
            // arrive before the queue is checked.
            Thread.Sleep(100);
            Assert.Empty(_browser.Clicks);
        }
    }

    [Fact]
    public void The_whole_canvas_is_a_target_of_the_ray()
    {
        var panel = CanvasWebPanel.Create(_engine, "Panel", new Vector2(400f, 200f), 0.005f);
        // The panel has one graphic of its own. It is fully transparent and so hides nothing, but
        // as a raycast target it lets the ray hit the canvas anywhere.
        var target = Assert.Single(panel.SceneObject.Components.OfType<Graphic>());
        Assert.True(target.RaycastTarget);
        Assert.Equal(0f, target.Color.A);
    }

    private sealed class RecordingBrowser : IWebBrowser, IWebPage
    {
        /// <summary>
        /// A concurrent queue, because clicks may be added on another thread while the test polls
        /// the count.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentQueue<Vector2> Clicks { get; } = new();

        public Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation) => Task.FromResult<IWebPage>(this);

        public Task<WebPageOutcome> LoadAsync(string address, TimeSpan timeout, CancellationToken cancellation) => Task.FromResult(WebPageOutcome.Loaded(address, "Page"));

        public Task<WebPageOutcome?> ClickAsync(Vector2 point, TimeSpan timeout, CancellationToken cancellation)
        {
            Clicks.Enqueue(point);
            return Task.FromResult<WebPageOutcome?>(null);
        }

        public Task MoveMouseAsync(Vector2 point, CancellationToken cancellation) => Task.CompletedTask;

        public Task ScrollAsync(Vector2 point, float pixels, CancellationToken cancellation) => Task.CompletedTask;

        public Task<WebPageOutcome> LookAsync(CancellationToken cancellation) => Task.FromResult(WebPageOutcome.Loaded("http://127.0.0.1/", "Page"));

        public Task CaptureAsync(WebPicture into, CancellationToken cancellation)
        {
            into.Resize(4, 2);
            return Task.CompletedTask;
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
