using System.Diagnostics;
using Atrium.Desktop.Reporting;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Desktop.Session;

/// <summary>
/// What the frames of a run took and drew, when the scene it ends in had its first frame, and
/// the processor time a frame costs: the measured part of the report. Its clock starts when it
/// is made, right before the first frame.
/// </summary>
internal sealed class FrameMetrics
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameEndMs;
    private readonly List<double> _frameMs = new();
    private readonly List<int> _drawCalls = new();
    private readonly List<int> _triangles = new();
    private Scene? _startedScene;
    private double _startMs;
    // Processor time of every thread from the start of the second frame, and the frames it spans.
    private TimeSpan _cpuAfterFirstFrame;
    private int _framesAfterFirst;

    /// <summary>How long the last frame took, in milliseconds, from the end of the one before.</summary>
    public double LastFrameMs => _frameMs.Count > 0 ? _frameMs[^1] : 0;

    /// <summary>Milliseconds since the last frame ended (since the clock started, before the first).</summary>
    public double SinceLastFrameMs => _clock.Elapsed.TotalMilliseconds - _lastFrameEndMs;

    /// <summary>
    /// Call as a frame's work begins. Processor time is counted from the second frame on, so that
    /// what follows the first (handing back the memory of the build) is left out.
    /// </summary>
    public void BeginFrame()
    {
        if (_frameMs.Count == 1) _cpuAfterFirstFrame = ProcessorTime();
    }

    /// <summary>Counts the frame just drawn; true when it was the first of a newly active scene.</summary>
    public bool EndFrame(Scene? activeScene, RenderStats stats)
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        _frameMs.Add(now - _lastFrameEndMs);
        _lastFrameEndMs = now;
        _drawCalls.Add(stats.DrawCalls);
        _triangles.Add(stats.Triangles);
        if (_frameMs.Count > 1) _framesAfterFirst++;
        if (ReferenceEquals(activeScene, _startedScene)) return false;
        // The start lasts until the first frame of the scene the run ends in: through a loading
        // scene, the building's first frame.
        _startedScene = activeScene;
        _startMs = SinceProcessStart();
        return true;
    }

    public RunReport Report(Dictionary<string, object?> state) =>
        RunReport.From(_frameMs, _drawCalls, _triangles, state, _startMs, PeakMemoryMb(), CpuMsPerFrame());

    private double CpuMsPerFrame() =>
        _framesAfterFirst > 0 ? (ProcessorTime() - _cpuAfterFirstFrame).TotalMilliseconds / _framesAfterFirst : 0;

    private static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    private static TimeSpan ProcessorTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    private static double PeakMemoryMb()
    {
        using var process = Process.GetCurrentProcess();
        return process.PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
