/*
 * Feeds FrameMetrics five invented frames, without a window, and checks which ones count as a
 * scene's first and what the report sums up.
 */
using Atrium.Desktop.Session;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Desktop.Tests.Session;

public sealed class FrameMetricsTests
{
    [Fact]
    public void Each_scene_counts_as_started_at_its_first_frame_and_every_frame_is_reported()
    {
        var loading = new Scene("Loading");
        var building = new Scene("Building");
        var stats = new RenderStats();
        var metrics = new FrameMetrics();

        var started = new List<bool>();
        foreach (var (scene, draws) in new[] { ((Scene?)null, 0), (loading, 2), (loading, 2), (building, 40), (building, 60) })
        {
            metrics.BeginFrame();
            stats.BeginFrame();
            for (int i = 0; i < draws; i++) stats.CountDraw(12);
            started.Add(metrics.EndFrame(scene, stats));
        }
        var report = metrics.Report(new Dictionary<string, object?>());

        // The frame without a scene starts nothing.
        Assert.Equal(new[] { false, true, false, true, false }, started);
        Assert.Equal(5, report.Frames.Count);
        // The draw counts 0, 2, 2, 40, 60 have the median 2.
        Assert.Equal((2, 60), (report.DrawCalls.Median, report.DrawCalls.Max));
        // 60 draws of 12 triangles in the last frame.
        Assert.Equal(720, report.Triangles.Max);
        Assert.True(report.StartMs > 0);
    }
}
