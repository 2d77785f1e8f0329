using System.Collections;

namespace Atrium.Engine.Core;

/// <summary>A routine resumed once per frame, or after its wait, until it ends or is stopped.</summary>
public sealed class FrameTask
{
    internal FrameTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }
    internal IEnumerator Routine { get; }

    /// <summary>Ran to its end (not stopped).</summary>
    public bool IsFinished { get; internal set; }
    public bool IsStopped { get; internal set; }
    public bool IsRunning => !IsFinished && !IsStopped;

    internal object? WaitingFor { get; set; }
    internal int YieldedFrame { get; set; }
    internal double ResumeAt { get; set; }
}

/// <summary>What a frame task may yield besides null (the next frame) and another task.</summary>
public static class Wait
{
    /// <summary>Waits the given seconds of scaled time; zero or less resumes at the next resumption of the tasks.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);
}

public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Duration = seconds;
    public float Duration { get; }
}
