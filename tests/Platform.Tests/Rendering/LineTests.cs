/*
 * Covers the two parts of drawing a line: the Gradient that colours it and the LineRenderer that
 * holds its end points. The gradient is sampled by time and compared with blends worked out by
 * hand. The renderer is asked for WorldPoints, which either passes the points through or carries
 * them along with the object's transform.
 */
using System.Numerics;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Rendering;
using EngineCore = HalvoCompanion.Platform.Engine.Engine;

namespace HalvoCompanion.Platform.Tests.Render;

public class LineTests
{
    public static TheoryData<float, Color> Samples => new()
    {
        { -1f, new Color(1f, 0f, 0f, 1f) },
        { 0f, new Color(1f, 0f, 0f, 1f) },
        { 0.25f, new Color(0.5f, 0.5f, 0f, 0.75f) },
        { 0.5f, new Color(0f, 1f, 0f, 0.5f) },
        { 0.75f, new Color(0f, 0.5f, 0.5f, 0.5f) },
        { 1f, new Color(0f, 0f, 1f, 0.5f) },
        { 2f, new Color(0f, 0f, 1f, 0.5f) },
    };

    /// <summary>
    /// Colour and alpha have separate keys. At 0.25 the colour is halfway from red to green and
    /// alpha halfway from 1 to 0.5, giving 0.75. At 0.75 the colour goes on towards blue, but alpha
    /// has passed its last key and stays at 0.5. Times before 0 or after 1 take the end values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Samples))]
    public void A_gradient_blends_colour_and_alpha_between_their_own_keys(float time, Color expected)
    {
        var gradient = new Gradient();
        // Keys given out of order: the gradient sorts them by time.
        gradient.SetKeys(
            [new(Color.Blue, 1f), new(Color.Red, 0f), new(Color.Green, 0.5f)],
            [new(1f, 0f), new(0.5f, 0.5f)]);

        var c = gradient.Evaluate(time);

        Assert.True(
            MathF.Abs(c.R - expected.R) < 1e-5f && MathF.Abs(c.G - expected.G) < 1e-5f && MathF.Abs(c.B - expected.B) < 1e-5f && MathF.Abs(c.A - expected.A) < 1e-5f,
            $"at {time}: got {c}, expected {expected}");
    }

    [Fact]
    public void A_gradient_needs_keys()
    {
        // One alpha key does not make up for the missing colour keys; the list of colours must not
        // be empty.
        Assert.Throws<ArgumentException>(() => new Gradient().SetKeys([], [new(1f, 0f)]));
    }

    [Fact]
    public void A_line_holds_its_gradient_by_reference()
    {
        var engine = new EngineCore();
        var line = new SceneObject(engine, "Ray").AddComponent<LineRenderer>();
        var valid = Gradient.Solid(Color.White);

        line.ColorGradient = valid;
        // The keys change after the gradient was handed over, so the line must show the new ones.
        // A single key gives the same colour at any time, hence red at 0.5.
        valid.SetKeys([new(Color.Red, 0f)], [new(1f, 0f)]);

        Assert.Same(valid, line.ColorGradient);
        Assert.Equal(Color.Red, line.ColorGradient.Evaluate(0.5f));
    }

    [Fact]
    public void Points_are_in_world_space_or_in_the_objects_own_space()
    {
        var engine = new EngineCore();
        var obj = new SceneObject(engine, "Pointer");
        obj.Transform.Position = new Vector3(0f, 1f, 0f);
        obj.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var line = obj.AddComponent<LineRenderer>(l =>
        {
            l.StartPoint = Vector3.Zero;
            l.EndPoint = new Vector3(0f, 0f, 2f);
        });

        // World space is the default, and there the object's own position and turn are ignored.
        Assert.Equal((Vector3.Zero, new Vector3(0f, 0f, 2f)), line.WorldPoints);

        line.UseWorldSpace = false;
        var (start, end) = line.WorldPoints;
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), start) < 1e-5f, $"start {start}");
        // A quarter turn about y carries (0, 0, 2) to (2, 0, 0), and the object's position then
        // lifts it to (2, 1, 0).
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 0f), end) < 1e-5f, $"end {end}");
    }
}
