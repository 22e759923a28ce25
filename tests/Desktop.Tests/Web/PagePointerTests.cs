/*
 * Builds a scene with two web panels, a cube and a ray, and checks that where the ray points
 * becomes mouse moves and wheel turns on the right page. A test aims with PointAt, which also runs
 * frames, and then reads what the pages of RecordingBrowser have queued. Page calls may arrive
 * from other threads, hence the concurrent queues and the waits. Where nothing should arrive, the
 * test sleeps briefly before it finds the queues empty.
 */
using System.Collections.Concurrent;
using System.Numerics;
using HalvoCompanion.Desktop.Web;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.Physics;
using HalvoCompanion.Platform.Web;
using HalvoCompanion.Platform.XR.Interaction;

namespace HalvoCompanion.Desktop.Tests.Web;

/// <summary>
/// The page's own mouse follows the ray on both kinds of panel, leaves the page when the ray does, and the
/// wheel scrolls the page under the ray. A canvas panel of 400 × 200 units of 5 mm (2 × 1 m) and a
/// standalone one of the same size stand 3 m ahead, side by side; the ray starts at the origin.
/// </summary>
public sealed class PagePointerTests
{
    /// <summary>
    /// An upper limit and not a delay: the waits end as soon as their condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private readonly Engine _engine = new(FrameClock.Fixed());
    private readonly RecordingBrowser _browser = new();
    private readonly XRRayInteractor _ray;
    private readonly CanvasWebPanel _canvasPanel;
    private readonly WebViewPanel _standalone;

    public PagePointerTests()
    {
        // Set before the panels exist and any frame runs, so that their views open their pages in
        // the recording browser.
        WebPlatform.Of(_engine).Browser = _browser;
        PagePointer.Install(_engine);
        _canvasPanel = CanvasWebPanel.Create(_engine, "Canvas Panel", new Vector2(400f, 200f), 0.005f);
        _canvasPanel.Transform.Position = new Vector3(-1.5f, 0f, 3f);
        var standalone = new SceneObject(_engine, "Standalone Panel");
        standalone.Transform.Position = new Vector3(1.5f, 0f, 3f);
        _standalone = standalone.AddComponent<WebViewPanel>(p =>
        {
            p.Size = new Vector2(2f, 1f);
            p.PixelWidth = 400;
            p.PixelHeight = 200;
        });
        // The standalone panel gets its collider and interactable by hand, so that the ray has a
        // surface to meet; the box has the panel's size and is 1 mm thick.
        standalone.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 1f, 0.001f));
        standalone.AddComponent<XRSimpleInteractable>();
        // Something the ray can hover that has no page, to tell a hit on any object from a hit on
        // a page.
        var cube = new SceneObject(_engine, "Cube");
        cube.Transform.Position = new Vector3(0f, 3f, 3f);
        cube.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.5f, 0.5f));
        cube.AddComponent<XRSimpleInteractable>();
        _ray = new SceneObject(_engine, "Ray").AddComponent<XRRayInteractor>();
        // The views are used as non-null right below, so the panels need their set-up frames
        // first.
        _engine.Run(CanvasWebPanel.SetUpFrames + 1);
        foreach (var view in new[] { _canvasPanel.WebView!, _standalone.WebView! })
        {
            view.LoadUrl("http://127.0.0.1/");
            // Waits without stepping the engine. Both pages must be loaded before a test points at
            // them.
            Assert.True(SpinWait.SpinUntil(() => view.State == WebLoadState.Loaded, Patience));
        }
    }

    /// <summary>
    /// 400 pixels over 2 m are 200 pixels a metre, with y running down from the top. The point (-2,
    /// 0.25) lies 0.5 m left of and 0.25 m above the canvas panel's centre at (-1.5, 0), so it is
    /// 200 - 100 = 100 across and 100 - 50 = 50 down.
    /// </summary>
    public static TheoryData<string, Vector3, string, Vector2> Points => new()
    {
        { "the canvas panel's centre", new Vector3(-1.5f, 0f, 3f), "Canvas Panel", new Vector2(200f, 100f) },
        { "the canvas panel's upper-left quarter", new Vector3(-2f, 0.25f, 3f), "Canvas Panel", new Vector2(100f, 50f) },
        { "the standalone panel's lower-right quarter", new Vector3(2f, -0.25f, 3f), "Standalone Panel", new Vector2(300f, 150f) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_page_s_mouse_goes_where_the_ray_meets_it_and_off_the_page_when_the_ray_leaves(string what, Vector3 towards, string panel, Vector2 expected)
    {
        PointAt(towards);
        var moved = _browser.NextMove(panel);
        Assert.True(Vector2.Distance(expected, moved) < 0.05f, $"{what}: the mouse went to {moved}");

        // Still on the same point, the page is not asked again.
        _engine.Run(3);
        // Leaves a stray call time to arrive before the queue is checked.
        Thread.Sleep(50);
        Assert.Empty(_browser.Moves[panel]);

        // Passes well below both panels, which reach down only to y = -0.5.
        PointAt(new Vector3(0f, -3f, 3f));
        Assert.Equal(WebView.OffPage, _browser.NextMove(panel));
    }

    [Fact]
    public void A_ray_on_a_cube_or_on_nothing_moves_no_page_s_mouse()
    {
        PointAt(new Vector3(0f, 3f, 3f));
        // Proves that the ray does meet the cube; otherwise both halves of the test would cover
        // empty space.
        Assert.NotNull(_ray.Hovered);
        // Straight ahead lies the gap between the panels: one ends at x = -0.5 and the other
        // begins at x = 0.5.
        PointAt(new Vector3(0f, 0f, 3f));
        Thread.Sleep(100);
        // Not even the move off the page is sent, as the ray was never on one.
        Assert.All(_browser.Moves.Values, moves => Assert.Empty(moves));
    }

    /// <summary>
    /// One step is 100 pixels and keeps its sign: 3 steps give 300 and -2 give -200.
    /// </summary>
    [Theory]
    [InlineData(3, 300f)]
    [InlineData(-2, -200f)]
    public void A_scroll_turns_the_wheel_over_the_page_under_the_ray(int steps, float pixels)
    {
        PointAt(new Vector3(2f, -0.25f, 3f));
        // Queued before the step, which is the frame that has to handle it.
        InputQueue.For(_engine).Enqueue(InputEvent.Scroll(steps));
        _engine.Step();

        Assert.True(SpinWait.SpinUntil(() => !_browser.Scrolls.IsEmpty, Patience), "the page was not scrolled");
        var (panel, point, scrolled) = Assert.Single(_browser.Scrolls);
        Assert.Equal("Standalone Panel", panel);
        Assert.True(Vector2.Distance(new Vector2(300f, 150f), point) < 0.05f, $"scrolled at {point}");
        Assert.Equal(pixels, scrolled);
    }

    [Fact]
    public void A_scroll_with_the_ray_on_no_page_scrolls_nothing()
    {
        PointAt(new Vector3(0f, 0f, 3f));
        InputQueue.For(_engine).Enqueue(InputEvent.Scroll(3));
        _engine.Step();
        Thread.Sleep(100);
        Assert.Empty(_browser.Scrolls);
    }

    private void PointAt(Vector3 target)
    {
        // The ray starts at the origin, so the target point is also its direction.
        _ray.Transform.Rotation = Geometry.LookRotation(target);
        // Turning the ray has no effect until frames run, and callers read the hover and the
        // queues right after this.
        _engine.Run(2);
    }

    /// <summary>One page per panel, told apart by its size order of opening: the canvas panel's opens first.</summary>
    private sealed class RecordingBrowser : IWebBrowser
    {
        private int _opened;

        /// <summary>
        /// Both queues exist from the start, so a lookup by panel name cannot fail and a check over
        /// all values covers the two pages.
        /// </summary>
        public ConcurrentDictionary<string, ConcurrentQueue<Vector2>> Moves { get; } = new()
        {
            ["Canvas Panel"] = new(),
            ["Standalone Panel"] = new(),
        };

        public ConcurrentQueue<(string Panel, Vector2 Point, float Pixels)> Scrolls { get; } = new();

        public Vector2 NextMove(string panel)
        {
            Vector2 point = default;
            // Dequeuing inside the condition uses the move up, so the next call waits for a later
            // one and an empty queue afterwards means there were no further moves.
            Assert.True(SpinWait.SpinUntil(() => Moves[panel].TryDequeue(out point), Patience), $"the mouse of {panel}'s page did not move");
            return point;
        }

        /// <summary>
        /// The name comes from the order of opening alone, so creating the standalone panel before
        /// the canvas panel would swap the two records.
        /// </summary>
        public Task<IWebPage> OpenPageAsync(int width, int height, CancellationToken cancellation) =>
            Task.FromResult<IWebPage>(new Page(this, Interlocked.Increment(ref _opened) == 1 ? "Canvas Panel" : "Standalone Panel"));

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;

        private sealed class Page(RecordingBrowser browser, string panel) : IWebPage
        {
            public Task<WebPageOutcome> LoadAsync(string address, TimeSpan timeout, CancellationToken cancellation) => Task.FromResult(WebPageOutcome.Loaded(address, "Page"));

            public Task<WebPageOutcome?> ClickAsync(Vector2 point, TimeSpan timeout, CancellationToken cancellation) => Task.FromResult<WebPageOutcome?>(null);

            public Task MoveMouseAsync(Vector2 point, CancellationToken cancellation)
            {
                browser.Moves[panel].Enqueue(point);
                return Task.CompletedTask;
            }

            public Task ScrollAsync(Vector2 point, float pixels, CancellationToken cancellation)
            {
                browser.Scrolls.Enqueue((panel, point, pixels));
                return Task.CompletedTask;
            }

            public Task<WebPageOutcome> LookAsync(CancellationToken cancellation) => Task.FromResult(WebPageOutcome.Loaded("http://127.0.0.1/", "Page"));

            public Task CaptureAsync(WebPicture into, CancellationToken cancellation)
            {
                into.Resize(4, 2);
                return Task.CompletedTask;
            }

            public ValueTask DisposeAsync() => ValueTask.CompletedTask;
        }
    }
}
