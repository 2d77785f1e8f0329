using System.Text.Json;
using System.Text.Json.Serialization;

namespace Atrium.Desktop.Reporting;

/// <summary>What a run measured and the state it ended in; written as the --report JSON.</summary>
public sealed class RunReport
{
    public required FrameSummary Frames { get; init; }
    public required CountSummary DrawCalls { get; init; }

    /// <summary>Triangles submitted for drawing a frame.</summary>
    public required CountSummary Triangles { get; init; }

    /// <summary>From the process's start to the end of the first frame of the scene the run ended in (built and drawn once).</summary>
    public required double StartMs { get; init; }

    /// <summary>The most memory the process held at once, in megabytes.</summary>
    public required double PeakMemoryMb { get; init; }

    /// <summary>
    /// Processor time of all the process's threads (the rasterizer's among them) per frame after
    /// the first: the work a frame costs, which other programs on the machine change less than its duration.
    /// </summary>
    public double CpuMsPerFrame { get; init; }

    /// <summary>"scene", "camera" and what each reporting component adds.</summary>
    public required Dictionary<string, object?> State { get; init; }

    /// <param name="FirstMs">The first frame alone, in which the scene is built.</param>
    public sealed record FrameSummary(int Count, double MedianMs, double P95Ms, double MaxMs, double FirstMs)
    {
        public double FramesPerSecond => MedianMs > 0 ? 1000.0 / MedianMs : 0;
    }

    public sealed record CountSummary(double Median, int Max);

    public static RunReport From(IReadOnlyList<double> frameMs, IReadOnlyList<int> drawCalls, IReadOnlyList<int> triangles,
        Dictionary<string, object?> state, double startMs = 0, double peakMemoryMb = 0, double cpuMsPerFrame = 0)
    {
        var ms = frameMs.OrderBy(v => v).ToArray();
        return new RunReport
        {
            Frames = new FrameSummary(ms.Length, Round(Median(ms)), Round(Percentile(ms, 0.95)), Round(ms.Length > 0 ? ms[^1] : 0),
                Round(frameMs.Count > 0 ? frameMs[0] : 0)),
            StartMs = Round(startMs),
            PeakMemoryMb = Round(peakMemoryMb),
            CpuMsPerFrame = Round(cpuMsPerFrame),
            DrawCalls = Summarise(drawCalls),
            Triangles = Summarise(triangles),
            State = state,
        };
    }

    private static CountSummary Summarise(IReadOnlyList<int> counts)
    {
        var sorted = counts.OrderBy(v => v).ToArray();
        return new CountSummary(Median(sorted.Select(c => (double)c).ToArray()), sorted.Length > 0 ? sorted[^1] : 0);
    }

    private static double Median(double[] sorted)
    {
        if (sorted.Length == 0) return 0;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>Nearest-rank percentile.</summary>
    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static double Round(double v) => Math.Round(v, 3);

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public string ToJson() => JsonSerializer.Serialize(new
    {
        frames = new { count = Frames.Count, medianMs = Frames.MedianMs, p95Ms = Frames.P95Ms, maxMs = Frames.MaxMs, firstMs = Frames.FirstMs, cpuMs = CpuMsPerFrame },
        startMs = StartMs,
        peakMemoryMb = PeakMemoryMb,
        drawCalls = new { median = DrawCalls.Median, max = DrawCalls.Max },
        triangles = new { median = Triangles.Median, max = Triangles.Max },
        state = State,
    }, JsonOptions);
}
