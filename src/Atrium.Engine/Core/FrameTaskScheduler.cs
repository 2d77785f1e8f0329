/*
 * Steps enumerator routines one yield at a time. Start lists a task and runs it to its first yield
 * at once; after that, ResumeAll steps the tasks whose wait is over. Step records what the routine
 * yielded, and IsReady judges that record on later passes. A task leaves the list when it
 * finishes, throws or is stopped, with its flag set first, so a copied list still holding it can
 * tell it is over.
 */
using System.Collections;

namespace Atrium.Engine.Core;

/// <summary>Runs the frame tasks of one runner.</summary>
public sealed class FrameTaskScheduler
{
    private readonly List<FrameTask> _tasks = new();
    private readonly List<FrameTask> _resumeBuffer = new();
    private readonly SceneRunner _runner;

    internal FrameTaskScheduler(SceneRunner runner) => _runner = runner;

    public int Count => _tasks.Count;

    internal FrameTask Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new FrameTask(owner, routine);
        _tasks.Add(task);
        Step(task);
        return task;
    }

    /// <summary>
    /// Tasks waiting for this one are not stepped here; the next ResumeAll finds it no longer
    /// running and resumes them.
    /// </summary>
    internal void Stop(FrameTask task)
    {
        if (!task.IsRunning) return;
        task.IsStopped = true;
        _tasks.Remove(task);
    }

    internal void StopAllOf(Component owner)
    {
        // Runs backwards so that RemoveAt shifts only entries already checked.
        for (int i = _tasks.Count - 1; i >= 0; i--)
        {
            var t = _tasks[i];
            if (t.Owner == owner) { t.IsStopped = true; _tasks.RemoveAt(i); }
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        for (int i = _tasks.Count - 1; i >= 0; i--)
        {
            var t = _tasks[i];
            if (t.Owner.SceneObject == obj) { t.IsStopped = true; _tasks.RemoveAt(i); }
        }
    }

    internal void Clear()
    {
        foreach (var t in _tasks) t.IsStopped = true;
        _tasks.Clear();
    }

    /// <summary>Resumes every task whose wait is over: a frame has passed, its seconds are up, or its task ended.</summary>
    internal void ResumeAll()
    {
        // Walks a copy because a step may start or stop tasks; one started during the pass has
        // already had its first step.
        _resumeBuffer.Clear();
        _resumeBuffer.AddRange(_tasks);
        foreach (var t in _resumeBuffer)
        {
            if (!t.IsRunning || !IsReady(t)) continue;
            Step(t);
        }
    }

    private bool IsReady(FrameTask t) => t.WaitingFor switch
    {
        null => _runner.Time.FrameCount > t.YieldedFrame,
        WaitSeconds => _runner.Time.PreciseTimeSinceStart >= t.ResumeAt - Time.RoundingTolerance,
        FrameTask other => !other.IsRunning,
        _ => true,
    };

    private void Step(FrameTask task)
    {
        bool more;
        try
        {
            more = task.Routine.MoveNext();
        }
        catch (Exception e) when (Stopped(task) && _runner.ReportIfCaught(e))
        {
            return;
        }
        if (task.IsStopped) return; // stopped itself from inside
        if (!more)
        {
            task.IsFinished = true;
            _tasks.Remove(task);
            ResumeWaitersOf(task);
            return;
        }
        task.YieldedFrame = _runner.Time.FrameCount;
        var current = task.Routine.Current;
        task.WaitingFor = current;
        switch (current)
        {
            case WaitSeconds w:
                // Yielding 0.5 seconds at time 2.0 gives 2.5, which IsReady compares with the
                // clock less a rounding tolerance.
                task.ResumeAt = _runner.Time.PreciseTimeSinceStart + w.Duration;
                break;
            case FrameTask other when !other.IsRunning:
                // Already over: wait one frame like any plain yield.
                task.WaitingFor = null;
                break;
            case null:
            case FrameTask:
                break;
            case IEnumerator nested:
                // A nested routine runs as a task of the same owner.
                task.WaitingFor = Start(task.Owner, nested);
                // A nested routine that ended within Start had no waiter to resume, so the outer
                // task continues next frame.
                if (!((FrameTask)task.WaitingFor).IsRunning) task.WaitingFor = null;
                break;
            default:
                throw new InvalidOperationException($"a frame task yielded {current.GetType().Name}; yield null, Wait.Seconds or a FrameTask");
        }
    }

    /// <summary>A task that threw never runs again; true so the filter goes on to the runner.</summary>
    private bool Stopped(FrameTask task)
    {
        // Runs inside the exception filter, so the task is already off the list if the runner
        // declines the exception and it propagates.
        task.IsStopped = true;
        _tasks.Remove(task);
        return true;
    }

    private void ResumeWaitersOf(FrameTask finished)
    {
        foreach (var t in _tasks.ToArray())
        {
            // A waiter that yielded in this same frame is left for a later pass; one from an
            // earlier frame continues without losing a frame.
            if (t.IsRunning && ReferenceEquals(t.WaitingFor, finished) && t.YieldedFrame < _runner.Time.FrameCount)
                Step(t);
        }
    }
}
