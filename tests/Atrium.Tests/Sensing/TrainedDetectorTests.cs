/*
 * Feeds a simulated person through the detector with the trained weights and compares the steps
 * made with the steps detected. Walk plays a plan of directions and durations and returns both
 * counts. Fixed seeds keep each run the same.
 */
using Atrium.Engine.Sensors;
using Atrium.Sensing;

namespace Atrium.Tests.Sensing;

/// <summary>The trained weight files through the whole detector, on a person walking in place.</summary>
public class TrainedDetectorTests
{
    private static (int Forward, int Backward, int[] Detected) Walk(bool allowStepsBack, params (StepDirection Direction, float Seconds)[] plan)
    {
        using var rig = new DetectorRig(StepNetworkWeights.Forward(), StepNetworkWeights.Backward());
        rig.Krokomer.SetAllowStepsBack(allowStepsBack);
        var walker = new WalkingInPlace(WalkStyle.Typical with { Cadence = 1.3f }, seed: 42) { HeadingDegrees = 30f, TiltDegrees = 30f };
        // The sample index is ignored: each read moves the walker on by 0.02 s, so it must be read
        // once per fixed step to stay in time with the detector.
        rig.Phone.Sample = _ => walker.Next(0.02f);
        // Two seconds of standing still take the detector past the 57 steps in which it counts
        // nothing.
        rig.Step(100);
        foreach (var (direction, seconds) in plan)
        {
            walker.Wanted = direction;
            // Turns seconds into fixed steps: 8 s become 400.
            rig.Step((int)(seconds / 0.02f));
        }
        walker.Wanted = StepDirection.None;
        // Standing still for another 2 s lets a step begun at the end of the plan finish and be
        // detected.
        rig.Step(100);
        return (walker.Steps.Count(s => s.Direction == StepDirection.Forward),
                walker.Steps.Count(s => s.Direction == StepDirection.Backward),
                rig.Krokomer.GetSteps());
    }

    [Fact]
    public void Walking_in_place_forward_and_backward_is_counted()
    {
        var (forward, backward, detected) = Walk(true, (StepDirection.Forward, 8f), (StepDirection.None, 2f), (StepDirection.Backward, 5f));
        Assert.InRange(forward, 9, 12);
        Assert.InRange(backward, 5, 8);
        // At a cadence of 1.3 the 8 s forward give about 10 steps and the 5 s backward about 6.
        // The detector may miss one each way but may not add any.
        Assert.InRange(detected[0], forward - 1, forward);
        Assert.InRange(detected[1], backward - 1, backward);
    }

    [Fact]
    public void Backward_steps_are_not_taken_for_forward_ones_when_steps_back_are_off()
    {
        var (_, _, detected) = Walk(false, (StepDirection.Backward, 6f));
        Assert.Equal(new[] { 0, 0 }, detected);
    }

    [Fact]
    public void Turning_and_tilting_the_phone_in_place_takes_no_step()
    {
        using var rig = new DetectorRig(StepNetworkWeights.Forward(), StepNetworkWeights.Backward());
        var walker = new WalkingInPlace(WalkStyle.Typical, seed: 7);
        int i = 0;
        rig.Phone.Sample = _ =>
        {
            // Keeps its own time from 0. Over 1500 steps (30 s) the phone makes five full turns
            // while its tilt swings between 5 and 65 degrees.
            float t = i++ * 0.02f;
            walker.HeadingDegrees = 60f * t;
            walker.TiltDegrees = 35f + 30f * MathF.Sin(t);
            return walker.Next(0.02f);
        };
        rig.Step(1500);
        Assert.Equal(new[] { 0, 0 }, rig.Krokomer.GetSteps());
    }
}
