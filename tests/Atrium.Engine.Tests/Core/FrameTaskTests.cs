/*
 * Checks how tasks started on a component step, wait, stop and end with their owner. The
 * constructor starts the scene and runs one frame, so a task started at the top of a test makes
 * its first step at frame 1. Steps writes a line with the frame number at each resumption, and
 * TaskEntries picks those lines out of the journal. Comparing them shows exactly which frame a
 * wait ended in.
 */
using System.Collections;
using Atrium.Engine.Core;

namespace Atrium.Engine.Tests.Core;

public sealed class FrameTaskTests : CoreFixture
{
    private readonly Probe _owner;

    public FrameTaskTests()
    {
        _owner = Add("owner");
        Runner.Start(Scene);
        Runner.Tick(1f / 60);
        Journal.Clear();
    }

    /// <summary>
    /// Writes entry 0 before the first yield and entry i + 1 after yield i, so n yields give n + 1
    /// entries if the task runs to its end.
    /// </summary>
    private IEnumerator Steps(string name, params object?[] yields)
    {
        Journal.Add($"{name} 0 at {Runner.Time.FrameCount}");
        for (int i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            Journal.Add($"{name} {i + 1} at {Runner.Time.FrameCount}");
        }
    }

    /// <summary>
    /// Only the lines of Steps contain " at ", which keeps the probes' own hook entries out.
    /// </summary>
    private List<string> TaskEntries() => Journal.Where(e => e.Contains(" at ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void First_step_runs_inside_the_call_and_null_waits_one_frame()
    {
        var task = _owner.StartTask(Steps("t", null, null));
        Assert.Equal(new[] { "t 0 at 1" }, TaskEntries());
        Assert.True(task.IsRunning);

        Runner.RunFrames(3);

        Assert.Equal(new[] { "t 0 at 1", "t 1 at 2", "t 2 at 3" }, TaskEntries());
        Assert.True(task.IsFinished);
        Assert.False(task.IsStopped);
    }

    [Fact]
    public void A_task_started_in_a_frame_hook_resumes_in_the_next_frame()
    {
        _owner.WhenFrame = p =>
        {
            // The constructor used frame 1, so the third call is frame 3. Without the cast, a lone
            // null would be taken as the whole params array and yields.Length would throw.
            if (p.Frames == 3) p.StartTask(Steps("t", (object?)null));
        };
        Runner.RunFrames(3);
        // Tasks step after the frame hooks, yet one started in a hook is not resumed in that same
        // frame.
        Assert.Equal(new[] { "t 0 at 3", "t 1 at 4" }, TaskEntries());
    }

    [Fact]
    public void Seconds_are_scaled_time()
    {
        Runner.Time.TimeScale = 0.5f;
        _owner.StartTask(Steps("t", Wait.Seconds(0.25f)));

        // 0.25 scaled seconds at half speed: 0.5 s of 0.1 s frames.
        Runner.RunFrames(4, 0.1f);
        // Each frame adds 0.05 scaled seconds, so four frames reach 0.2 and the fifth, frame 6,
        // reaches 0.25.
        Assert.Equal(new[] { "t 0 at 1" }, TaskEntries());
        Runner.Tick(0.1f);
        Assert.Equal(new[] { "t 0 at 1", "t 1 at 6" }, TaskEntries());

        // A paused clock never ends a wait.
        Runner.Time.TimeScale = 0f;
        _owner.StartTask(Steps("p", Wait.Seconds(0.01f)));
        Runner.RunFrames(20);
        Assert.DoesNotContain("p 1 at", string.Join(",", TaskEntries()));
    }

    /// <summary>
    /// In each case frame times frames is one second. Added up in floating point, the sum can land
    /// slightly off 1, and the wait must still end on the last frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 60)]
    [InlineData(0.02f, 50)]
    [InlineData(0.1f, 10)]
    public void A_wait_of_whole_frames_ends_on_the_last_of_them_not_one_later(float frame, int frames)
    {
        _owner.StartTask(Steps("t", Wait.Seconds(1f)));
        Runner.RunFrames(frames - 1, frame);
        Assert.Equal(new[] { "t 0 at 1" }, TaskEntries());
        Runner.Tick(frame);
        // The count is one higher because the constructor has already run a frame.
        Assert.Equal(new[] { "t 0 at 1", $"t 1 at {frames + 1}" }, TaskEntries());
    }

    [Fact]
    public void RunFor_a_wait_sees_the_wait_over()
    {
        // Moves the clock far from zero first, where rounding in the added frame times weighs
        // more.
        Runner.RunFor(1234.5f, 0.25f);
        var task = _owner.StartTask(Steps("t", Wait.Seconds(1f)));
        Runner.RunFor(1f);
        Assert.True(task.IsFinished);
    }

    [Fact]
    public void A_task_waiting_for_another_resumes_in_the_frame_that_one_ends()
    {
        var inner = _owner.StartTask(Steps("inner", null, null));
        _owner.StartTask(Steps("outer", inner));

        Runner.RunFrames(3);

        // The inner task ends in frame 3, and the outer one resumes in that frame rather than in
        // frame 4.
        Assert.Equal(new[] { "inner 0 at 1", "outer 0 at 1", "inner 1 at 2", "inner 2 at 3", "outer 1 at 3" }, TaskEntries());
    }

    [Fact]
    public void Waiting_for_a_finished_task_or_a_nested_routine()
    {
        var done = _owner.StartTask(Steps("done"));
        Assert.True(done.IsFinished);
        _owner.StartTask(Steps("after", done));
        _owner.StartTask(Steps("nesting", Steps("nested", (object?)null)));

        Runner.RunFrames(2);

        // Waiting for a task that is already over still costs one frame. A nested routine takes
        // its first step within the same StartTask call, and its parent resumes in the frame it
        // ends.
        Assert.Equal(new[] { "done 0 at 1", "after 0 at 1", "nesting 0 at 1", "nested 0 at 1", "after 1 at 2", "nested 1 at 2", "nesting 1 at 2" }, TaskEntries());
    }

    [Fact]
    public void A_stopped_task_never_runs_again()
    {
        var task = _owner.StartTask(Steps("t", null, null, null));
        Runner.Tick(1f / 60);
        _owner.StopTask(task);
        Runner.RunFrames(5);

        Assert.Equal(new[] { "t 0 at 1", "t 1 at 2" }, TaskEntries());
        Assert.True(task.IsStopped);
        Assert.False(task.IsFinished);
        _owner.StopTask(task); // stopping twice is harmless
        _owner.StopTask(null);
    }

    [Fact]
    public void A_task_stopped_by_a_frame_hook_in_the_same_frame_does_not_step()
    {
        var task = _owner.StartTask(Steps("t", null, null));
        // Frame hooks run before tasks, so the step due in frame 2 is cancelled just before it
        // would run.
        _owner.WhenFrame = p => p.StopTask(task);
        Runner.RunFrames(2);
        Assert.Equal(new[] { "t 0 at 1" }, TaskEntries());
    }

    /// <summary>
    /// Takes a function because the task object is not known until StartTask returns; the first
    /// yield gives the caller time to store it.
    /// </summary>
    private IEnumerator StopsItself(Func<FrameTask> self)
    {
        yield return null;
        _owner.StopTask(self());
        // Stopping does not cut off the step in progress, so the code up to the next yield still
        // runs.
        Journal.Add("after stop");
        yield return null;
        Journal.Add("never");
    }

    [Fact]
    public void A_task_that_stops_itself_ends_at_its_next_yield()
    {
        FrameTask? task = null;
        task = _owner.StartTask(StopsItself(() => task!));
        Runner.RunFrames(4);
        Assert.Contains("after stop", Journal);
        Assert.DoesNotContain("never", Journal);
        Assert.True(task.IsStopped);
    }

    [Fact]
    public void Tasks_end_when_their_object_is_deactivated_and_stay_ended()
    {
        var child = Add("child", _owner.SceneObject);
        var onChild = child.StartTask(Steps("c", null, null, null));
        var onOwner = _owner.StartTask(Steps("o", null, null, null));

        _owner.SceneObject.SetActive(false);
        Runner.Tick(1f / 60);
        _owner.SceneObject.SetActive(true);
        Runner.RunFrames(3);

        Assert.True(onChild.IsStopped);
        Assert.True(onOwner.IsStopped);
        // Deactivating the owner's object also ends the task on the child below it, and
        // reactivation revives neither.
        Assert.Equal(new[] { "c 0 at 1", "o 0 at 1" }, TaskEntries());
    }

    [Fact]
    public void Tasks_end_when_their_object_or_component_is_destroyed()
    {
        var other = Add("other");
        var onOwner = _owner.StartTask(Steps("o", null, null, null));
        var onOther = other.StartTask(Steps("x", null, null, null));

        // Deferred: the task still steps in this frame, then ends with its object.
        Scene.Destroy(_owner.SceneObject);
        other.Destroy();
        Runner.RunFrames(3);

        Assert.True(onOwner.IsStopped);
        Assert.True(onOther.IsStopped);
        Assert.Equal(new[] { "o 0 at 1", "x 0 at 1", "o 1 at 2", "x 1 at 2" }, TaskEntries());
        // The runner lets go of ended tasks rather than keeping them in its list.
        Assert.Equal(0, Runner.Tasks.Count);
    }

    [Fact]
    public void A_task_may_not_yield_anything_else()
    {
        // The first step runs inside StartTask, so the bad value is reported there and no tick is
        // needed.
        Assert.Throws<InvalidOperationException>(() => _owner.StartTask(Steps("t", 5)));
    }
}
