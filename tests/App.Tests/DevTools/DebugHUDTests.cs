/*
 * Checks the HUD's averages, label texts, refresh timing, toggling and allocations with frame
 * times fed in by hand. A test passes samples to the fixture, lets it run past a display pass and
 * then reads the label texts. The samples go into a ring of FpsBufferSize slots, and writing that
 * size empties the ring, so a test sets it before the samples it wants counted.
 */
using System.Globalization;
using HalvoCompanion.App.DevTools;
using HalvoCompanion.App.Scenes;
using HalvoCompanion.App.Service;

namespace HalvoCompanion.App.Tests.DevTools;

public sealed class DebugHUDTests
{
    /// <summary>
    /// xUnit creates the test class anew for each case, so no ring contents or label texts carry
    /// over from one to the next.
    /// </summary>
    private readonly HudFixture _hud = new();

    /// <summary>
    /// Ring size, CPU times in ms, and the expected CPU and frame-rate texts, the rate being 1000 /
    /// average. With 4 slots the 50 replaces the 10: (50 + 20 + 30 + 40) / 4 = 35, and 1000 / 35
    /// gives 28.6.
    /// </summary>
    public static TheoryData<int, double[], string, string> Averages => new()
    {
        // One frame in 32 slots: the unwritten ones count as 0.
        { 32, [16], "0.5ms", "2000.0" },
        { 32, [.. Enumerable.Repeat(16.0, 32)], "16.0ms", "62.5" },
        // The 33rd frame takes slot 0 again: (31 × 16 + 48) / 32.
        { 32, [.. Enumerable.Repeat(16.0, 32), 48], "17.0ms", "58.8" },
        { 4, [10, 20, 30, 40, 50], "35.0ms", "28.6" },
        { 1, [16, 8], "8.0ms", "125.0" },
        { 3, [16.66, 16.66, 16.66], "16.7ms", "60.0" },
    };

    [Theory]
    [MemberData(nameof(Averages))]
    public void The_frame_rate_and_CPU_time_are_the_average_over_every_slot_of_the_ring(int bufferSize, double[] frames, string cpu, string fps)
    {
        _hud.HUD.FpsBufferSize = bufferSize;
        foreach (double ms in frames)
        {
            _hud.Sample(ms, ms / 4);
        }

        _hud.RunPastDisplayPass();

        Assert.Equal(cpu, _hud.Cpu);
        Assert.Equal(fps, _hud.Fps);
        // Each GPU time was a quarter of the CPU time, so the expected text is worked out from the
        // rounded CPU text. For 16.66 ms, 16.7 / 4 = 4.175 and the exact 4.165 both print as 4.2.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0:0.0}ms", float.Parse(cpu[..^2], CultureInfo.InvariantCulture) / 4), _hud.Gpu);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_buffer_size_below_1_changes_nothing(int size)
    {
        _hud.Sample(16);
        // The refused size must leave the samples alone as well: both still count, 2 × 16 / 32 =
        // 1.0 ms, where an emptied ring would give 0.5.
        _hud.HUD.FpsBufferSize = size;
        _hud.Sample(16);
        _hud.RunPastDisplayPass();

        Assert.Equal(32, _hud.HUD.FpsBufferSize);
        Assert.Equal("1.0ms", _hud.Cpu);
    }

    [Fact]
    public void Writing_the_same_buffer_size_still_starts_both_buffers_again_from_zeros()
    {
        for (int i = 0; i < 32; i++)
        {
            _hud.Sample(16, 8);
        }

        _hud.HUD.FpsBufferSize = 32;
        _hud.Sample(16, 8);
        _hud.RunPastDisplayPass();

        // One sample in 32 empty slots: 16 / 32 = 0.5 ms for the CPU and 8 / 32 = 0.25, printed as
        // 0.3, for the GPU. Rings that were not emptied would show 16.0 and 8.0.
        Assert.Equal(("0.5ms", "2000.0", "0.3ms"), (_hud.Cpu, _hud.Fps, _hud.Gpu));
    }

    [Fact]
    public void Before_any_sampled_frame_only_the_memory_label_is_written()
    {
        _hud.RunPastDisplayPass();

        Assert.Equal((DebugHudTemplate.NoValue, DebugHudTemplate.NoValue, DebugHudTemplate.NoValue), (_hud.Fps, _hud.Cpu, _hud.Gpu));
        Assert.EndsWith("MB", _hud.Memory, StringComparison.Ordinal);
        Assert.True(float.Parse(_hud.Memory[..^2], CultureInfo.InvariantCulture) > 1f, _hud.Memory);
    }

    [Fact]
    public void An_average_of_0_leaves_the_frame_rate_as_it_was_and_shows_0_ms()
    {
        _hud.Sample(16);
        _hud.RunPastDisplayPass();
        // Empties the ring, so the 0 ms sample gives an average of exactly 0. No rate can be
        // divided out of that, and the 2000.0 from the first pass stays.
        _hud.HUD.FpsBufferSize = 8;
        _hud.Sample(0);
        _hud.RunPastDisplayPass();

        Assert.Equal(("2000.0", "0.0ms"), (_hud.Fps, _hud.Cpu));
    }

    [Fact]
    public void A_decimal_comma_culture_still_gets_a_decimal_point()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // Makes sure the culture really uses a comma on this machine; without that the test
            // would prove nothing.
            Assert.Equal(",", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator);
            _hud.Sample(16, 2);
            _hud.RunPastDisplayPass();

            Assert.Equal(("2000.0", "0.5ms", "0.1ms"), (_hud.Fps, _hud.Cpu, _hud.Gpu));
            Assert.Contains('.', _hud.Memory);
        }
        finally
        {
            // The culture belongs to the thread, which may go on to run other tests.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_fresh_HUD_is_hidden_and_the_toggle_shows_it_at_its_place_then_hides_it_where_it_is()
    {
        var canvas = _hud.Canvas;
        Assert.False(canvas.SceneObject.ActiveSelf);
        Assert.Equal(DisplayMode.None, _hud.HUD.CurrentDisplayMode);

        Assert.Equal(DisplayMode.Left, _hud.HUD.ToggleDisplayMode());
        Assert.True(canvas.SceneObject.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(-0.04f, 0f, 0.25f), canvas.RectTransform.AnchoredPosition3D);
        Assert.Equal(new System.Numerics.Vector3(-0.04f, 0f, 0.25f), canvas.Transform.LocalPosition);

        // Moved by hand to tell two rules apart: hiding leaves the canvas where it is, while
        // showing it puts it back at its set place.
        canvas.RectTransform.AnchoredPosition3D = new System.Numerics.Vector3(0.1f, 0.2f, 0.3f);
        Assert.Equal(DisplayMode.None, _hud.HUD.ToggleDisplayMode());
        Assert.False(canvas.SceneObject.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(0.1f, 0.2f, 0.3f), canvas.RectTransform.AnchoredPosition3D);

        Assert.Equal(DisplayMode.Left, _hud.HUD.ToggleDisplayMode());
        Assert.Equal(new System.Numerics.Vector3(-0.04f, 0f, 0.25f), canvas.RectTransform.AnchoredPosition3D);
    }

    /// <summary>
    /// One second takes 60 frames while shown and 61 while hidden; half a second while hidden takes
    /// 30 + 1 = 31.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0f, 61)]
    [InlineData(true, 1.0f, 60)]
    [InlineData(false, 0.5f, 31)]
    public void Labels_are_rewritten_once_per_interval_and_a_frame_more_while_hidden(bool shown, float interval, int frames)
    {
        _hud.HUD.UpdateInterval = interval;
        if (shown)
        {
            _hud.HUD.ToggleDisplayMode();
        }

        _hud.RunPastDisplayPass();
        int gap = FramesBetweenTwoPasses();

        Assert.Equal(frames, gap);
    }

    [Fact]
    public void Display_passes_that_change_every_text_allocate_nothing_once_warmed_up()
    {
        _hud.HUD.ToggleDisplayMode();
        double ms = 10;
        void Pass()
        {
            // Every slot changes, so each pass writes new frame-rate, CPU and GPU texts.
            for (int i = 0; i < 32; i++)
            {
                _hud.Sample(ms, ms / 2);
            }

            // A step of more than 0.1 ms, so the average changes in its printed decimal on every
            // pass: 10.0, 11.3, 12.6.
            ms += 1.3;
            _hud.RunPastDisplayPass();
        }

        // Two passes outside the measurement take up whatever is allocated only on first use.
        Pass();
        Pass();
        string cpuBefore = _hud.Cpu;
        int passesBefore = _hud.HUD.DisplayPasses;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            Pass();
        }

        // Taken before the assertions, whose message strings allocate on this same thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Zero bytes would mean nothing if the display passes had not taken place, so their number
        // is checked too.
        Assert.True(_hud.HUD.DisplayPasses - passesBefore >= 5, $"{_hud.HUD.DisplayPasses - passesBefore} passes");
        Assert.NotEqual(cpuBefore, _hud.Cpu);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_disabled_HUD_writes_nothing_and_enabling_it_again_starts_its_routines_and_recorder_anew()
    {
        _hud.Sample(16);
        _hud.HUD.Enabled = false;
        // Marker texts that any display pass would overwrite.
        _hud.HUD._usedMomoryText!.Text = "off";
        _hud.HUD._cpuText!.Text = "off";
        _hud.RunPastDisplayPass();
        Assert.Equal(("off", "off"), (_hud.Memory, _hud.Cpu));

        _hud.HUD.Enabled = true;
        _hud.RunPastDisplayPass();
        // No sample is added after enabling, so 16 / 32 = 0.5 ms comes from the one given before
        // the HUD was disabled.
        Assert.Equal("0.5ms", _hud.Cpu);
        Assert.EndsWith("MB", _hud.Memory, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_monitoring_the_HUD_never_gets_a_plugin_and_ignores_gestures()
    {
        var gesture = HalvoPluginUtility.CreateGlassTouchGestureStatusInstance(TouchType.Swipe, TouchOperation.Next, 1, 2, 3);
        // The handler is called directly, once with a gesture and once with null; neither may
        // throw or reach the labels.
        _hud.HUD.OnGlassTouchGestureStatusChanged(gesture);
        _hud.HUD.OnGlassTouchGestureStatusChanged(null);
        // 700 frames go past the 600 that make up the 10 seconds before a first battery reading.
        _hud.Engine.Run(700);

        Assert.Equal((DebugHudTemplate.NoValue, DebugHudTemplate.NoValue, DebugHudTemplate.NoValue), _hud.Touch);
        Assert.Equal(DebugHudTemplate.NoValue, _hud.Battery);
    }

    // The memory label is written on every pass: wait for one pass, then count the frames to the next.
    private int FramesBetweenTwoPasses()
    {
        var label = _hud.HUD._usedMomoryText!;
        label.Text = "x";
        // The limit of 500 frames ends the wait if no pass ever comes. The count below then stops
        // at 500 as well, which matches no expected value, so the test fails instead of hanging.
        for (int guard = 0; guard < 500 && label.Text == "x"; guard++)
        {
            _hud.Engine.Step();
        }

        label.Text = "x";
        int frames = 0;
        while (label.Text == "x" && frames < 500)
        {
            _hud.Engine.Step();
            frames++;
        }

        return frames;
    }
}
