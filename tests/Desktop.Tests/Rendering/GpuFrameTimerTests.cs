/*
 * Runs twelve frames with measured drawing in a real window and checks what GpuFrameTimer reports.
 * BeginFrame opens a frame's measurement and hands back an earlier frame's time or null, and
 * EndFrame closes it. The results are gathered inside the window and judged afterwards, along one
 * of two paths: times that arrive late, or no times and a single warning.
 */
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Tests.Window;
using HalvoCompanion.Platform.Engine;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Rendering;

[Collection(ProcessWide.Name)]
public sealed class GpuFrameTimerTests
{
    [WindowFact]
    public void A_frame_s_GPU_time_comes_back_some_frames_later_without_waiting_or_says_once_that_it_cannot()
    {
        using var log = LogCapture.Start();
        var results = new List<double?>();
        bool available = false;
        TestWindow.Run(() =>
        {
            using var timer = new GpuFrameTimer();
            available = timer.IsAvailable;
            for (int frame = 0; frame < 12; frame++)
            {
                Raylib.BeginDrawing();
                results.Add(timer.BeginFrame());
                Raylib.ClearBackground(Color.DarkBlue);
                // Overlapping circles give the GPU enough work for a time above zero.
                for (int i = 0; i < 200; i++)
                {
                    Raylib.DrawCircle(200, 400, 180 - (i % 90), Color.White);
                }

                timer.EndFrame();
                Raylib.EndDrawing();
            }
        });

        // Exactly one warning is expected although twelve frames asked, and each of those frames
        // must have returned null.
        if (!available)
        {
            Assert.Equal([GpuFrameTimer.UnavailableMessage], log.MessagesAt(LogLevel.Warning));
            Assert.All(results, r => Assert.Null(r));
            return;
        }

        // The ring holds four frames: the first answer is read when the first query's slot comes round again.
        Assert.All(results.Take(4), r => Assert.Null(r));
        // Nulls are allowed here as well, since a query may not be finished when its slot comes
        // round; at least one of the eight remaining frames must bring a time.
        var answers = results.Skip(4).Where(r => r is not null).Select(r => r!.Value).ToList();
        Assert.NotEmpty(answers);
        Assert.All(answers, ms => Assert.InRange(ms, 0.0, 1000.0));
        Assert.True(answers.Max() > 0, "every GPU time read back is 0");
        Assert.Empty(log.MessagesAt(LogLevel.Warning));
    }
}
