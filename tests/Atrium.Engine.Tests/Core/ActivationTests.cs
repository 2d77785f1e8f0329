/*
 * Checks how switching scene objects on and off reaches the probes on them and below them. The
 * tests build a small tree with Add, start the runner, change activity or parentage, and then
 * compare the journal the probes wrote with the expected hooks. A probe's state depends on its own
 * object and on the objects above it, so both kinds of change are covered.
 */
using Atrium.Engine.Core;

namespace Atrium.Engine.Tests.Core;

public sealed class ActivationTests : CoreFixture
{
    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them()
    {
        var parent = Add("parent");
        var child = Add("child", parent.SceneObject);
        var grandchild = Add("grandchild", child.SceneObject);
        Runner.Start(Scene);
        Runner.Tick(1f / 60);
        Journal.Clear();

        parent.SceneObject.SetActive(false);
        Assert.False(grandchild.SceneObject.ActiveInScene);
        // The object's own flag stays true while the scene-wide state is false, which is how it
        // can come back with its parent.
        Assert.True(grandchild.SceneObject.ActiveSelf);
        Assert.False(grandchild.IsActiveAndEnabled);
        Runner.Tick(1f / 60);
        parent.SceneObject.SetActive(true);
        Runner.Tick(1f / 60);

        Assert.Equal(new[] { "parent disabled", "child disabled", "grandchild disabled", "parent enabled", "child enabled", "grandchild enabled" },
            Journal.Where(e => !e.Contains("frame") && !e.Contains("fixed")));
        // Frame 1 was cleared from the journal and frame 2 ran while the tree was off, so only
        // frame 3 is left.
        Assert.Equal(new[] { "grandchild frame 3" }, EntriesOf("grandchild frame"));
    }

    [Fact]
    public void A_child_deactivated_itself_stays_inactive_when_its_parent_returns()
    {
        var parent = Add("parent");
        var child = Add("child", parent.SceneObject);
        Runner.Start(Scene);

        child.SceneObject.SetActive(false);
        parent.SceneObject.SetActive(false);
        parent.SceneObject.SetActive(true);

        Assert.False(child.SceneObject.ActiveInScene);
        // One disabled entry only: the child was already off when the parent went off and came
        // back.
        Assert.Equal(new[] { "child created", "child enabled", "child disabled" }, EntriesOf("child"));
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_when_first_activated_and_only_once()
    {
        var holder = Scene.CreateObject("late");
        holder.SetActive(false);
        Add("late");
        // Add finds the inactive object by name and reuses it, so both probes sit on holder.
        var sibling = Add("late", null);
        Runner.Start(Scene);
        Runner.RunFrames(2);
        Assert.Empty(Journal);

        holder.SetActive(true);
        Runner.Tick(1f / 60);
        holder.SetActive(false);
        holder.SetActive(true);

        // Two frames passed while the object was off, so the first runs fall in frame 3.
        Assert.Equal(new[] { "late created", "late created", "late enabled", "late enabled", "late first run 3", "late first run 3" },
            Journal.Take(6));
        Assert.Equal(2, Journal.Count(e => e == "late created"));
        Assert.Same(holder, sibling.SceneObject);
    }

    [Fact]
    public void Reparenting_under_an_inactive_object_disables()
    {
        var hidden = Scene.CreateObject("hidden");
        var a = Add("a");
        Runner.Start(Scene);
        hidden.SetActive(false);

        a.SceneObject.SetParent(hidden);
        Assert.False(a.IsActiveAndEnabled);
        a.SceneObject.SetParent(null);
        Assert.True(a.IsActiveAndEnabled);

        Assert.Equal(new[] { "a created", "a enabled", "a disabled", "a enabled" }, Journal);
    }
}
