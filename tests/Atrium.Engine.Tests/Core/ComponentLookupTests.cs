using Atrium.Engine.Core;

namespace Atrium.Engine.Tests.Core;

/// <summary>The scene's lookups by kind follow components as they come, go, switch off and move, also in mid-frame.</summary>
public class ComponentLookupTests : CoreFixture
{
    private interface IMarked { }

    private sealed class Marked : Probe, IMarked { }

    private readonly List<Probe> _added = new();

    private T Track<T>(string name, SceneObject? parent = null) where T : Probe, new()
    {
        var p = Add<T>(name, parent);
        _added.Add(p);
        return p;
    }

    // What a walk over every component in creation order finds.
    private void AssertLookupsMatch()
    {
        foreach (bool inactive in new[] { false, true })
        {
            var probes = _added.Where(p => !p.IsDestroyed && (inactive || p.SceneObject.ActiveInScene)).ToList();
            Assert.Equal(probes, Scene.FindComponents<Probe>(inactive));
            Assert.Equal(probes.OfType<IMarked>().ToList(), Scene.FindComponents<IMarked>(inactive));
            Assert.Equal(probes.OfType<Marked>().FirstOrDefault(), Scene.FindComponent<Marked>(inactive));
            var kept = new List<Probe> { _added[0] };
            Scene.FindComponents(kept, inactive);
            Assert.Equal(probes, kept);
        }
    }

    [Fact]
    public void Lookups_see_components_added_switched_off_moved_and_destroyed()
    {
        var parent = Scene.CreateObject("Parent");
        Track<Probe>("a");
        Track<Marked>("b", parent);
        AssertLookupsMatch(); // asked for before the start: built from what is there
        Runner.Start(Scene);
        var c = Track<Probe>("c");
        AssertLookupsMatch();

        // In mid-frame: each change is seen by the next lookup of the same frame.
        var steps = new List<Action>
        {
            () => Track<Marked>("d", parent),
            () => parent.SetActive(false),
            () => c.SceneObject.SetParent(parent),
            () => parent.SetActive(true),
            () => c.Enabled = false,
            () => Scene.FindComponents<Marked>()[0].SceneObject.SetParent(null),
            () => Scene.DestroyImmediate(_added[1]),
            () => Scene.DestroyImmediate(parent),
            () => Track<Marked>("e"),
        };
        int frame = 0;
        _added[0].WhenFrame = _ =>
        {
            if (frame >= steps.Count) return;
            steps[frame++]();
            AssertLookupsMatch();
        };
        Runner.RunFrames(steps.Count + 1);
        Assert.Equal(steps.Count, frame);

        // Deferred destruction leaves the lookups at the end of the frame.
        var last = _added[^1];
        last.Destroy();
        Assert.Contains((IMarked)last, Scene.FindComponents<IMarked>());
        Runner.Tick(1f / 60);
        AssertLookupsMatch();
        Assert.DoesNotContain((IMarked)last, Scene.FindComponents<IMarked>(includeInactive: true));
    }
}
