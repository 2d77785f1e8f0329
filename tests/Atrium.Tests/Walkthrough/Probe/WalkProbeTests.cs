using Atrium.Scenes;
using Xunit.Abstractions;

namespace Atrium.Tests.Walkthrough.Probe;

/// <summary>
/// The walk probe through the shipped building and the sample house: in every frame of walks
/// into each wall and piece of furniture, through each door both ways and up and down the stairs,
/// the eye keeps farther from every drawn triangle than the near plane's corner.
/// </summary>
[Collection("Statics")]
public class WalkProbeTests
{
    private readonly ITestOutputHelper _output;

    public WalkProbeTests(ITestOutputHelper output) => _output = output;

    /// <summary>How far the walk camera's near plane reaches at the widest field of view the settings allow: the eye must stay farther from every surface.</summary>
    private static float Bound(BuildingScene block) =>
        Atrium.Walkthrough.NearPlaneFit.CornerDistance(block.Walk.Camera.NearClip, block.Walk.Controller.widestFieldOfView, block.Walk.Camera.Aspect);

    [Fact]
    public void The_sample_house_is_walked_without_the_eye_coming_nearer_than_the_near_plane_allows()
    {
        var (runner, block) = TestRunners.StartInTheWalk(Atrium.Models.DescriptionFile.Load(OwnBuildingSample.Description()), "sample-house");
        runner.RunFrames(3, WalkProbe.Dt);
        var probe = new WalkProbe(runner, block, Bound(block));
        probe.TourFloor(0);
        probe.Finish();
        _output.WriteLine(probe.Table());
        Assert.True(probe.Nearest().Min >= probe.Bound, probe.Table());
    }

    [Fact]
    public void BlockA_is_walked_without_the_eye_coming_nearer_than_the_near_plane_allows()
    {
        var (runner, block) = TestRunners.StartInTheWalk(SceneCatalog.DescriptionOf(SceneCatalog.BlockA));
        runner.RunFrames(3, WalkProbe.Dt);
        var probe = new WalkProbe(runner, block, Bound(block));
        var d = block.Building.Description;
        int floors = d.Floors.Count;
        // Every room of each kind of floor (the lowest, the typical, the top under the roof: the
        // others are built alike), and every stairway up to the top and down again.
        var kinds = Enumerable.Range(0, floors).GroupBy(f => (d.Floors[f].Layout, f == 0, f == floors - 1)).Select(g => g.First()).ToHashSet();
        for (int f = 0; f < floors; f++)
        {
            if (kinds.Contains(f)) probe.TourFloor(f);
            if (f + 1 < floors) probe.TourStairs(f, back: false);
        }
        for (int f = floors - 1; f > 0; f--) probe.TourStairs(f - 1, up: false);
        probe.Finish();
        _output.WriteLine(probe.Table());
        Assert.True(probe.Nearest().Min >= probe.Bound, probe.Table());
    }
}
