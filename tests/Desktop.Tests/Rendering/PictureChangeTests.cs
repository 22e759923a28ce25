/*
 * Checks the bookkeeping that decides whether a view must be drawn again, and how much of it.
 * Drawn describes a made-up frame and writes it into a RenderRecord in a fixed order, so two
 * frames differ just by the arguments changed. Each named case compares a later record with an
 * earlier one and expects no change, a change within a rectangle, or a whole change. The quad
 * cases check the other half: which pixels of a pass a flat shape can touch, as WorldPass.Covered
 * works it out. None of this needs a window.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Platform.Engine;
using PlatformCamera = HalvoCompanion.Platform.Rendering.Camera;

namespace HalvoCompanion.Desktop.Tests.Rendering;

/// <summary>
/// How two records of the view differ: not at all, only within the local parts that differ (the box
/// around them), or anywhere; and the part of a pass a flat thing's change can touch.
/// </summary>
public class PictureChangeTests
{
    /// <summary>
    /// A spans x 10 to 40 and y 20 to 60, B spans x 100 to 120 and y 5 to 15. They do not overlap,
    /// so the box around both differs from either one.
    /// </summary>
    private static readonly PixelRect A = new(10, 20, 30, 40);
    private static readonly PixelRect B = new(100, 5, 20, 10);
    /// <summary>
    /// Two distinct objects with nothing in them, so they can be told apart by identity alone.
    /// </summary>
    private static readonly object Surface = new();
    private static readonly object OtherSurface = new();

    /// <summary>A value and a reference outside the parts, then part A holding a value, then part B holding a reference and a value.</summary>
    private sealed record Drawn(int Outside = 1, int InA = 2, object? InB = null, int InBValue = 3, PixelRect? RectA = null, bool ThirdPart = false, bool EveryFrame = false, object? OutsideReference = null)
    {
        /// <summary>
        /// Builds a new record on each call. A null argument falls back to the shared default,
        /// because a record's default parameters must be constants.
        /// </summary>
        public RenderRecord Record()
        {
            var record = new RenderRecord();
            record.Add(Outside);
            record.AddReference(OutsideReference ?? Surface);
            record.BeginLocal(RectA ?? A);
            record.Add(InA);
            record.EndLocal();
            // A constant between the parts, outside both, so the record goes back to whole-view
            // content after a part has ended.
            record.Add(7);
            record.BeginLocal(B);
            record.AddReference(InB ?? Surface);
            record.Add(InBValue);
            record.EndLocal();
            if (ThirdPart)
            {
                // Empty on purpose: the number of parts differs while no value or reference does.
                record.BeginLocal(A);
                record.EndLocal();
            }

            if (EveryFrame)
            {
                record.MarkChangesEveryFrame();
            }

            return record;
        }
    }

    /// <summary>
    /// Zero width with a normal height, so it holds no pixel.
    /// </summary>
    private static readonly PixelRect Nowhere = new(10, 20, 0, 40);

    /// <summary>
    /// The rectangle counts just for PictureChange.Part; the other cases leave it at default, or
    /// repeat nothing from it. For both parts the box runs from (10, 5) to (120, 60), hence 110 ×
    /// 55. In the last case the content does change, from 2 to 5, yet it cannot show because its
    /// part is empty.
    /// </summary>
    private static readonly Dictionary<string, (Drawn Before, Drawn Now, PictureChange Expected, PixelRect Within)> Cases = new()
    {
        ["nothing"] = (new Drawn(), new Drawn(), PictureChange.None, default),
        ["a value in part A"] = (new Drawn(), new Drawn(InA: 5), PictureChange.Part, A),
        ["a reference in part B"] = (new Drawn(), new Drawn(InB: OtherSurface), PictureChange.Part, B),
        ["both parts"] = (new Drawn(), new Drawn(InA: 5, InBValue: 4), PictureChange.Part, new PixelRect(10, 5, 110, 55)),
        ["a value outside the parts"] = (new Drawn(), new Drawn(Outside: 9), PictureChange.Whole, default),
        ["a reference outside the parts"] = (new Drawn(), new Drawn(OutsideReference: OtherSurface), PictureChange.Whole, default),
        ["a value outside and one inside"] = (new Drawn(), new Drawn(Outside: 9, InA: 5), PictureChange.Whole, default),
        ["part A lying elsewhere, its content the same"] = (new Drawn(), new Drawn(RectA: B), PictureChange.Whole, default),
        ["a part more"] = (new Drawn(), new Drawn(ThirdPart: true), PictureChange.Whole, default),
        ["a contribution that changes every frame"] = (new Drawn(), new Drawn(EveryFrame: true), PictureChange.Whole, default),
        ["a part that covers no pixel"] = (new Drawn(RectA: Nowhere), new Drawn(InA: 5, RectA: Nowhere), PictureChange.None, default),
    };

    /// <summary>
    /// Drawn is private and cannot appear in a public signature, so the theory takes the name and
    /// looks the case up.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_record_differs_from_the_last_by_what_changed_and_where(string change)
    {
        var (before, now, expected, within) = Cases[change];
        var last = before.Record();

        Assert.Equal(expected, now.Record().Compare(last, out var part));
        if (expected == PictureChange.Part)
        {
            Assert.Equal(within, part);
        }

        // SameAs must agree with Compare, including for the part without pixels, whose differing
        // content still counts as the same picture.
        Assert.Equal(expected == PictureChange.None, now.Record().SameAs(last));
    }

    [Fact]
    public void Local_parts_neither_nest_nor_end_unopened_and_an_open_one_is_a_whole_change()
    {
        var record = new RenderRecord();
        // The method group is passed as it is; ending a part that was not begun must throw.
        Assert.Throws<InvalidOperationException>(record.EndLocal);
        record.BeginLocal(A);
        Assert.Throws<InvalidOperationException>(() => record.BeginLocal(B));

        var other = new RenderRecord();
        other.BeginLocal(A);
        // Both records hold the same single part, still open, so nothing but the missing EndLocal
        // can make this a whole change.
        Assert.Equal(PictureChange.Whole, record.Compare(other, out _));
    }

    /// <summary>
    /// For the first quad 0.105 m is 10.5 pixels, so its edges lie at 89.5 and 110.5. Rounded
    /// outwards to 89 and 111 and widened by one pixel, they give 88 to 112, a size of 24. The
    /// second starts at 150.5, hence 149, and is cut at 200. A corner behind the camera has no
    /// usable projection, so those quads claim the whole target.
    /// </summary>
    public static TheoryData<string, Vector3[], PixelRect> Quads => new()
    {
        // 90° across 200 pixels: at 1 m a metre is 100 pixels; y grows downwards.
        { "in front", [new(-0.105f, -0.105f, 1f), new(-0.105f, 0.105f, 1f), new(0.105f, 0.105f, 1f), new(0.105f, -0.105f, 1f)], new PixelRect(88, 88, 24, 24) },
        { "partly beyond the target's side", [new(0.505f, -0.105f, 1f), new(0.505f, 0.105f, 1f), new(2f, 0.105f, 1f), new(2f, -0.105f, 1f)], new PixelRect(149, 88, 51, 24) },
        { "reaching behind the camera", [new(-0.1f, 0f, -1f), new(-0.1f, 0.1f, 1f), new(0.1f, 0.1f, 1f), new(0.1f, 0f, -1f)], new PixelRect(0, 0, 200, 200) },
        { "wholly behind the camera", [new(-0.1f, 0f, -1f), new(-0.1f, 0.1f, -1f), new(0.1f, 0.1f, -1f), new(0.1f, 0f, -1f)], new PixelRect(0, 0, 200, 200) },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void A_quad_covers_the_box_around_its_corners_in_a_pass_with_a_pixel_to_spare(string quad, Vector3[] corners, PixelRect expected)
    {
        _ = quad;
        var engine = new Engine(FrameClock.Fixed());
        var camera = new SceneObject(engine, "Camera").AddComponent<PlatformCamera>(c => c.FieldOfView = 90f);
        // A square target makes the 90° hold across both width and height.
        camera.SetTargetSize(200, 200);

        // A pass whose target starts inside the view: what it covers moves with it.
        var pass = new WorldPass(camera, RaylibSpace.View(camera), RaylibSpace.Projection(camera), 200, 200, 30, 40);

        // The offset moves the box and leaves its size alone: the first quad's 88, 88 becomes 118,
        // 128.
        Assert.Equal(expected with { X = expected.X + 30, Y = expected.Y + 40 }, pass.Covered(corners));
    }
}
