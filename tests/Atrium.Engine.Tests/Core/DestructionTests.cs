/*
 * Checks when destroyed objects and components leave the scene and which hooks they still get.
 * Destroy only marks its target, which runs on until the end of the frame, while DestroyImmediate
 * removes it inside the call. The tests trigger both from frame hooks or between ticks, then read
 * the journal, the frame counters and the scene's lookups.
 */
using Atrium.Engine.Core;

namespace Atrium.Engine.Tests.Core;

public sealed class DestructionTests : CoreFixture
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_the_children()
    {
        var killer = Add("killer");
        var victim = Add("victim");
        var child = Add("child", victim.SceneObject);
        Runner.Start(Scene);
        Runner.Tick(1f / 60);
        killer.WhenFrame = _ =>
        {
            // The hook runs again in frame 3, where this guard keeps it from asking for the
            // destruction a second time.
            if (!victim.SceneObject.IsDestroyed) Scene.Destroy(victim.SceneObject);
            Journal.Add($"still there {Scene.Find("victim") != null}");
        };
        Journal.Clear();

        Runner.Tick(1f / 60);
        Runner.Tick(1f / 60);

        // The request comes in frame 2 before the victim's turn, yet victim and child still run
        // that frame. Parent and child are both disabled before either is destroyed.
        Assert.Equal(new[] { "killer frame 2", "still there True", "victim frame 2", "child frame 2",
            "victim disabled", "child disabled", "victim destroyed", "child destroyed", "killer frame 3", "still there False" },
            Journal.Where(e => !e.Contains("fixed")));
        Assert.True(child.IsDestroyed);
        Assert.True(child.SceneObject.IsDestroyed);
        Assert.Null(Scene.Find("child"));
        Assert.Single(Scene.FindComponents<Probe>());
    }

    [Fact]
    public void DestroyImmediate_ends_at_once_and_skips_the_rest_of_the_frame()
    {
        var killer = Add("killer");
        var victim = Add("victim");
        Runner.Start(Scene);
        killer.WhenFrame = _ => Scene.DestroyImmediate(victim.SceneObject);
        Journal.Clear();

        Runner.Tick(1f / 60);

        // First runs come ahead of the frame hooks, so the victim has one, but it is gone before
        // its own frame 1.
        Assert.Equal(new[] { "killer first run 1", "victim first run 1", "killer frame 1", "victim disabled", "victim destroyed" },
            Journal.Where(e => !e.Contains("fixed")));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var a = Add("a");
        Runner.Start(Scene);

        a.Destroy();
        // Until the tick ends, the component can still be looked up on its object.
        Assert.Same(a, a.SceneObject.GetComponent<Probe>());
        Runner.Tick(1f / 60);

        Assert.Null(a.SceneObject.GetComponent<Probe>());
        Assert.NotNull(Scene.Find("a"));
        Assert.Equal(new[] { "a created", "a enabled", "a disabled", "a destroyed" }, Journal.Where(e => !e.Contains("frame") && !e.Contains("first") && !e.Contains("fixed")));
    }

    [Fact]
    public void A_component_never_created_is_not_reported_destroyed()
    {
        var hidden = Scene.CreateObject("hidden");
        hidden.SetActive(false);
        Add("hidden");
        Runner.Start(Scene);

        Scene.DestroyImmediate(hidden);

        // The probe never had its creation hook, so there is nothing to pair with a disabled or
        // destroyed entry.
        Assert.Empty(Journal);
    }

    [Fact]
    public void Many_destructions_leave_the_survivors_running()
    {
        var survivors = new List<Probe>();
        var doomed = new List<Probe>();
        // Indices 0, 3, up to 198 survive, which makes 67 survivors scattered among 133 doomed
        // probes.
        for (int i = 0; i < 200; i++) (i % 3 == 0 ? survivors : doomed).Add(Add($"o{i}"));
        Runner.Start(Scene);
        Runner.Tick(1f / 60);

        foreach (var d in doomed) Scene.Destroy(d.SceneObject);
        Runner.Tick(1f / 60);
        Runner.Tick(1f / 60);

        Assert.All(survivors, s => Assert.Equal(3, s.Frames));
        // One frame before the request and the one in which it was made; survivors have a third.
        Assert.All(doomed, d => Assert.Equal(2, d.Frames));
        Assert.Equal(survivors, Scene.FindComponents<Probe>()); // in creation order
        var late = Add("late");
        Runner.RunFrames(2);
        Assert.Equal(2, late.Frames);

        // The lists closed up behind the destroyed: a later destruction still finds its own slot.
        var next = survivors[^2];
        Scene.Destroy(next);
        Runner.Tick(1f / 60);
        Runner.Tick(1f / 60);
        // Five frames had run before this request, and the sixth is the last for the destroyed
        // probe.
        Assert.Equal(6, next.Frames);
        Assert.All(survivors.Where(s => s != next), s => Assert.Equal(7, s.Frames));
        Assert.Equal(survivors.Where(s => s != next).Append(late), Scene.FindComponents<Probe>());
    }

    [Fact]
    public void Stopping_the_scene_disables_and_destroys_everything()
    {
        Add("a");
        Runner.Start(Scene);
        Runner.Start(new Scene("Next"));
        // Starting another scene ends the first. The journal belongs to the old scene, so nothing
        // from the new one could show up here.
        Assert.Equal(new[] { "a created", "a enabled", "a disabled", "a destroyed" }, Journal);
    }
}
