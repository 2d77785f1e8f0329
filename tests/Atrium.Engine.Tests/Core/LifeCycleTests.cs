/*
 * Checks the order in which components get their hooks, from creation through first run, fixed
 * steps and frames to destruction. The tests put probes in a scene, start it, tick the runner and
 * compare the whole journal or a filtered part of it. Components present at the start are created
 * in one pass and enabled in a second, while those added later get both hooks inside AddComponent.
 * TaskProbe and PauseProbe extend the probe for the cases that need a task or the pause hook.
 */
using Atrium.Engine.Core;

namespace Atrium.Engine.Tests.Core;

public sealed class LifeCycleTests : CoreFixture
{
    [Fact]
    public void Start_creates_all_in_creation_order_then_enables()
    {
        Add("a");
        var b = Add("b");
        b.Enabled = false;
        Add("c");
        var hidden = Scene.CreateObject("hidden");
        hidden.SetActive(false);
        Add("hidden");

        Runner.Start(Scene);

        // A disabled component is created but not enabled; one on an inactive object is not even
        // created.
        Assert.Equal(new[] { "a created", "b created", "c created", "a enabled", "c enabled" }, Journal);
    }

    [Fact]
    public void First_run_comes_before_each_ones_first_fixed_step_and_frame()
    {
        Add("a");
        Runner.Start(Scene);
        Journal.Clear();

        Runner.Tick(0.02f);
        Runner.Tick(0.02f);

        // A tick of 0.02 seconds yields exactly one fixed step here, and that step precedes the
        // frame hook.
        Assert.Equal(new[] { "a first run 1", "a fixed 1", "a frame 1", "a fixed 2", "a frame 2" }, Journal);
    }

    [Fact]
    public void A_component_disabled_or_under_an_inactive_object_gets_its_first_run_once_it_is_on()
    {
        var off = Add("off");
        off.Enabled = false;
        var parent = Scene.CreateObject("parent");
        Add("child", Scene.CreateObject("inner", parent));
        parent.SetActive(false);
        Runner.Start(Scene);
        Runner.RunFrames(3);
        Assert.DoesNotContain(Journal, e => e.Contains("first run"));

        off.Enabled = true;
        parent.SetActive(true);
        Runner.Tick(1f / 60);
        Runner.Tick(1f / 60);
        // Three frames passed while both were off, so the first runs fall in frame 4. The entries
        // are sorted because the order between the two probes is not the point here.
        Assert.Equal(new[] { "child first run 4", "off first run 4" }, Journal.Where(e => e.Contains("first run")).Order());
        // The second tick above would have shown a repeated first run.
        Assert.Single(EntriesOf("child first run"));
    }

    [Fact]
    public void A_component_added_while_running_is_created_and_enabled_at_once()
    {
        var a = Add("a");
        Runner.Start(Scene);
        Runner.Tick(1f / 60);
        Probe? added = null;
        a.WhenFrame = p =>
        {
            // The hook runs every frame, so this keeps it from adding another probe in the next
            // one.
            if (added != null) return;
            Journal.Add("adding");
            added = Add("late");
            Journal.Add("added");
        };
        Journal.Clear();

        Runner.Tick(1f / 60);
        Runner.Tick(1f / 60);

        // No frame for it in the frame it was added; its first run opens the next one.
        Assert.Equal(new[] { "a frame 2", "adding", "late created", "late enabled", "added", "late first run 3", "a frame 3", "late frame 3" }, Journal.Where(e => !e.Contains("fixed")));
    }

    [Fact]
    public void Set_up_code_can_wrap_itself_in_new_parents_and_add_components_while_created()
    {
        // As a door does at creation: make a parent, move under it, add a component there.
        var door = Add("door");
        Probe? collider = null;
        // Assigned after Add, which works because creation waits for the start of the scene.
        door.WhenCreated = p =>
        {
            var parent = Scene.CreateObject("movable");
            p.SceneObject.SetParent(parent);
            collider = parent.AddComponent<Probe>();
            Journal.Add($"sees {p.SceneObject.Parent!.GetComponent<Probe>() == collider}");
        };
        Add("other");

        Runner.Start(Scene);

        // The new collider is created and enabled on the spot, in the middle of the creation pass.
        // The door is enabled only once that pass is over, and the collider is not enabled a
        // second time.
        Assert.Equal(new[] { "door created", "movable created", "movable enabled", "sees True", "other created", "door enabled", "other enabled" }, Journal);
        Assert.Same(Scene.Find("movable"), Scene.Find("movable")!.Find("door")!.Parent);
    }

    [Fact]
    public void A_disabled_component_runs_first_when_it_is_first_enabled()
    {
        var a = Add("a");
        a.Enabled = false;
        Runner.Start(Scene);
        Runner.RunFrames(3);
        Assert.Equal(new[] { "a created" }, Journal);

        a.Enabled = true;
        Runner.Tick(1f / 60);
        a.Enabled = false;
        Runner.Tick(1f / 60);
        a.Enabled = true;
        Runner.Tick(1f / 60);

        // Frames 1 to 3 and frame 5 are missing because the component was off. The second enabling
        // brings no second first run.
        Assert.Equal(new[] { "a created", "a enabled", "a first run 4", "a frame 4", "a disabled", "a enabled", "a frame 6" }, Journal.Where(e => !e.Contains("fixed")));
    }

    [Fact]
    public void Frame_order_is_first_run_fixed_steps_frames_tasks_then_destruction()
    {
        var a = Add<TaskProbe>("a");
        var doomed = Add("doomed");
        Runner.Start(Scene);
        a.StartTask(a.Routine());
        // Takes the first runs out of the way, so that the cleared journal shows a plain frame 2.
        Runner.Tick(0.02f);
        Journal.Clear();
        Scene.Destroy(doomed.SceneObject);

        Runner.Tick(0.02f);

        // The doomed probe was marked before the tick and still gets its fixed step and frame. Its
        // removal follows the task step.
        Assert.Equal(new[] { "a fixed 2", "doomed fixed 2", "a frame 2", "doomed frame 2", "task 2", "doomed disabled", "doomed destroyed" }, Journal);
    }

    private sealed class TaskProbe : Probe
    {
        public System.Collections.IEnumerator Routine()
        {
            while (true)
            {
                // Yielding ahead of the entry lets StartTask return at once and places each entry
                // in a later task step.
                yield return null;
                Journal.Add($"task {Time.FrameCount}");
            }
        }
    }

    [Fact]
    public void Pause_reaches_only_active_enabled_components_that_listen()
    {
        var a = Add<PauseProbe>("a");
        var b = Add<PauseProbe>("b");
        b.Enabled = false;
        Runner.Start(Scene);

        Runner.SetPaused(true);
        Runner.SetPaused(false);

        Assert.Equal(new[] { "a paused True", "a paused False" }, EntriesOf("a paused"));
        // The disabled probe misses both calls, the pause and the resumption.
        Assert.Empty(EntriesOf("b paused"));
    }

    private sealed class PauseProbe : Probe
    {
        protected internal override void OnApplicationPaused(bool paused) => Journal.Add($"{SceneObject.Name} paused {paused}");
    }
}
