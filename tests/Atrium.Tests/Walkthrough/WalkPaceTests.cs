using System.Numerics;
using Atrium.Engine.UserInput;
using Atrium.Scenes;

namespace Atrium.Tests.Walkthrough;

/// <summary>
/// The walk's pace: a walking speed, Shift about twice it, eased in and out so that a tap of a
/// key moves a step; the run report's speed over the last second.
/// </summary>
[Collection("Statics")]
public class WalkPaceTests
{
    private static float Reported(WalkRig rig)
    {
        var state = new Dictionary<string, object?>();
        rig.Controller.ReportState(state);
        return (float)(double)((Dictionary<string, object?>)state["walk"]!)["speed"]!;
    }

    [Fact]
    public void Holding_a_key_walks_at_a_walking_pace_and_shift_doubles_it_as_the_report_measures()
    {
        var rig = new WalkRig().Start();
        rig.Input.SetKey(Key.W, true);
        rig.For(2f);
        Assert.InRange(Reported(rig), 1.3f, 1.5f);
        Assert.Equal(WalkSetup.WalkingPace, 1.4f, 2);
        rig.Input.SetKey(Key.LeftShift, true);
        rig.For(1.5f);
        Assert.InRange(Reported(rig), 2.6f, 2.9f);
        rig.Input.SetKey(Key.W, false);
        rig.Input.SetKey(Key.LeftShift, false);
        rig.For(1.5f);
        Assert.Equal(0f, Reported(rig), 2);
    }

    [Theory]
    [InlineData(0.1f, 0.05f, 0.25f)]
    [InlineData(0.25f, 0.2f, 0.5f)]
    [InlineData(1f, 1.2f, 1.5f)]
    public void A_tap_of_a_key_moves_a_step_and_a_held_key_about_its_pace_a_second(float held, float least, float most)
    {
        var rig = new WalkRig().Start();
        var start = rig.Body.Position;
        rig.Input.SetKey(Key.W, true);
        rig.For(held);
        rig.Input.SetKey(Key.W, false);
        rig.For(1f);
        float moved = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(rig.Body.Position.X, rig.Body.Position.Z));
        Assert.InRange(moved, least, most);
    }
}
