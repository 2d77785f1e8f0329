/*
 * Checks what happens when a hook or a task throws, under both settings of the runner's
 * CatchComponentExceptions. Left as the fixture sets it up, the exception comes out of Tick;
 * switched on, it goes to the log and the other components carry on. Faulty supplies the failures
 * on demand, and ErrorLines counts the resulting log entries.
 */
using Atrium.Engine.Core;

namespace Atrium.Engine.Tests.Core;

public sealed class ExceptionTests : CoreFixture
{
    /// <summary>
    /// Each override calls the base hook before it throws, so the journal entry and frame count
    /// exist even for a failed hook.
    /// </summary>
    private sealed class Faulty : Probe
    {
        public bool FailFrame { get; set; }
        public bool FailCreated { get; set; }
        public bool FailEnabled { get; set; }

        protected internal override void OnCreated()
        {
            base.OnCreated();
            if (FailCreated) throw new InvalidOperationException("created failed");
        }

        protected internal override void OnEnabled()
        {
            base.OnEnabled();
            if (FailEnabled) throw new InvalidOperationException("enabled failed");
        }

        protected internal override void OnFrame()
        {
            base.OnFrame();
            if (FailFrame) throw new InvalidOperationException("frame failed");
        }
    }

    private int ErrorLines => Runner.Log.Recent.Count(l => l.StartsWith("error: InvalidOperationException", StringComparison.Ordinal));

    [Fact]
    public void In_tests_an_exception_from_a_hook_propagates()
    {
        var f = Add<Faulty>("f");
        f.FailFrame = true;
        Runner.Start(Scene);
        var e = Assert.Throws<InvalidOperationException>(() => Runner.Tick(1f / 60));
        Assert.Equal("frame failed", e.Message);
    }

    [Fact]
    public void In_the_program_it_is_logged_once_and_the_frame_goes_on()
    {
        Runner.CatchComponentExceptions = true;
        var f = Add<Faulty>("f");
        f.FailFrame = true;
        var after = Add("after");
        Runner.Start(Scene);

        Runner.RunFrames(5);

        Assert.Equal(5, f.Frames);
        Assert.Equal(5, after.Frames);
        // The hook threw in all five frames, but the repeated failure makes a single log line and
        // does not switch the component off.
        Assert.Equal(1, ErrorLines);
        Assert.Contains(Runner.Log.Recent, l => l.Contains("frame failed") && l.Contains(nameof(Faulty)));
    }

    [Fact]
    public void A_failing_creation_does_not_stop_the_others_from_starting()
    {
        Runner.CatchComponentExceptions = true;
        Add<Faulty>("f").FailCreated = true;
        Add("b");
        Add<Faulty>("g").FailEnabled = true;
        Add("c");

        Runner.Start(Scene);
        Runner.Tick(1f / 60);

        // A failed creation does not keep f from being enabled, nor does it hold up the probes
        // after it.
        Assert.Equal(new[] { "f created", "b created", "g created", "c created", "f enabled", "b enabled", "g enabled", "c enabled" }, Journal.Take(8));
        Assert.Contains("c frame 1", Journal);
        // One line for f's creation and one for g's enabling.
        Assert.Equal(2, ErrorLines);
    }

    [Fact]
    public void A_failing_hook_during_activation_still_reaches_the_other_objects()
    {
        var parent = Add<Faulty>("parent");
        var child = Add("child", parent.SceneObject);
        Runner.Start(Scene);
        Runner.CatchComponentExceptions = true;
        parent.SceneObject.SetActive(false);
        // Set only after the start, so that the first enabling succeeds and the failure falls in
        // the reactivation below.
        parent.FailEnabled = true;

        parent.SceneObject.SetActive(true);

        Assert.True(child.IsActiveAndEnabled);
        // The parent is enabled first and throws, and the walk still goes on to the child.
        Assert.Equal("child enabled", Journal.Last());
        Assert.Equal(1, ErrorLines);
    }

    private System.Collections.IEnumerator Throws()
    {
        // The first step runs inside StartTask, so this yield moves the failure into a later tick.
        yield return null;
        throw new InvalidOperationException("task failed");
    }

    [Fact]
    public void A_failing_task_is_logged_and_never_runs_again()
    {
        var a = Add("a");
        Runner.Start(Scene);
        Runner.CatchComponentExceptions = true;
        var task = a.StartTask(Throws());

        Runner.RunFrames(3);

        // A task that throws counts as stopped, while its owner keeps getting frames.
        Assert.True(task.IsStopped);
        Assert.Equal(3, a.Frames);
        Assert.Equal(1, ErrorLines);
    }
}
