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

    /// <summary>"scene", "camera" and what each reporting component adds.</summary>
    public required Dictionary<string, object?> State { get; init; }

    public sealed record FrameSummary(int Count, double MedianMs, double P95Ms, double MaxMs)
    {
        public double FramesPerSecond => MedianMs > 0 ? 1000.0 / MedianMs : 0;
    }

    public sealed record CountSummary(double Median, int Max);

    public static RunReport From(IReadOnlyList<double> frameMs, IReadOnlyList<int> drawCalls, IReadOnlyList<int> triangles,
        Dictionary<string, object?> state)
    {
        var ms = frameMs.OrderBy(v => v).ToArray();
        return new RunReport
        {
            Frames = new FrameSummary(ms.Length, Round(Median(ms)), Round(Percentile(ms, 0.95)), Round(ms.Length > 0 ? ms[^1] : 0)),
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
        frames = new { count = Frames.Count, medianMs = Frames.MedianMs, p95Ms = Frames.P95Ms, maxMs = Frames.MaxMs },
        drawCalls = new { median = DrawCalls.Median, max = DrawCalls.Max },
        triangles = new { median = Triangles.Median, max = Triangles.Max },
        state = State,
    }, JsonOptions);
}
