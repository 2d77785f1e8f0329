using Atrium.Engine.Sensors;
using Atrium.Sensing;
using Atrium.Tools;

namespace Atrium.Tests.Sensing;

/// <summary>
/// The whole detector with the trained weight files on real phone recordings kept out of the
/// training: a walk with the phone in the hand and a person sitting with it in a pocket.
/// </summary>
public class RealRecordingTests
{
    private static Evaluation Score(string file)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Sensing", "Recordings", file);
        var evaluation = new Evaluation();
        evaluation.Add(RealRecordings.FromTrace(file, SensorTrace.Load(path)), StepNetworkWeights.Forward()!, StepNetworkWeights.Backward()!);
        return evaluation;
    }

    [Fact]
    public void A_real_walk_is_found_step_by_step_forward()
    {
        var walk = Score("walk_in_hand_samsung_carmelo_hard_inhand_1.csv");
        Assert.Equal(365, walk.Steps);
        Assert.True(walk.ForwardRate >= Evaluation.RealForwardTarget, walk.Line("walk"));
        Assert.True(walk.WrongRate <= Evaluation.RealBackwardLimit, walk.Line("walk"));
        // Not one step per sample either: few steps taken where the holder made none.
        Assert.True(walk.Extra <= 0.02 * walk.Steps, walk.Line("walk"));
    }

    [Fact]
    public void Sitting_with_the_phone_in_a_pocket_takes_no_step()
    {
        var still = Score("sit_phone_in_pocket_user05.csv");
        Assert.Equal(40f, still.StillSeconds, 0);
        Assert.Equal(0, still.StillSteps);
    }
}
