/*
 * Checks when the step detector counts, accepts, refuses and times steps, and how steps move its
 * target. The rig advances in fixed steps of 0.02 s with a scripted phone, and SetOutputs dictates
 * what the forward and backward networks answer, so a test decides when a step should come. An
 * output of 0.8 or more raises a counter once the gate is open, the third in a row makes a
 * candidate, and the acceleration limits accept or refuse it. An accepted step adds to GetSteps
 * and sets the duration, position and velocity. Outputs must be set before the Step calls they are
 * meant to affect.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.Platform;
using Atrium.Engine.Sensors;
using Atrium.Sensing;

namespace Atrium.Tests.Sensing;

public class KrokomerTests
{
    /// <summary>
    /// Gives a rig whose motion passes the acceleration limits, so the network outputs alone decide
    /// whether a step comes. The caller disposes it.
    /// </summary>
    private static DetectorRig Bobbing(float heading = 0f)
    {
        var rig = new DetectorRig();
        rig.Phone.Sample = ScriptedPhone.Bobbing(heading);
        return rig;
    }

    /// <summary>The fixed step (counted from now) at which the forward counter first counts.</summary>
    private static int FirstCountedStep(DetectorRig rig)
    {
        // The counter must be 0 and the forward output high on entry, or the result says nothing
        // about the gate. The bound of 200 steps (4 s) turns a gate that stays shut into -1, which
        // fails the caller's assertion instead of looping forever.
        for (int n = 1; n <= 200; n++)
        {
            rig.Step();
            if (rig.Krokomer.nnOutAboveThrCountForward > 0) return n;
        }
        return -1;
    }

    /// <summary>
    /// The two figures differ by 25 steps, so activation holds the gate shut 0.5 s longer than an
    /// immediate reset does. Other tests build on the 57: the third counted output, and with it the
    /// first possible step, falls on step 59.
    /// </summary>
    [Fact]
    public void The_counting_gate_opens_at_the_57th_fixed_step_after_activation_and_the_32nd_after_a_reset()
    {
        using var rig = Bobbing();
        rig.SetOutputs(0.1, 0.1);
        rig.Step(2);
        // Switching the detector off and on activates it anew, so the two steps already run do not
        // shorten the wait measured next.
        rig.Krokomer.Enabled = false;
        rig.Krokomer.Enabled = true;
        rig.SetOutputs(0.9, 0.1);
        Assert.Equal(57, FirstCountedStep(rig));

        // FirstCountedStep left the counter at 1. One low output brings it back to 0 before the
        // second measurement.
        rig.SetOutputs(0.1, 0.1);
        rig.Step();
        rig.Krokomer.Reset(immediateReset: true);
        rig.SetOutputs(0.9, 0.1);
        Assert.Equal(32, FirstCountedStep(rig));
    }

    [Fact]
    public void Three_counted_outputs_of_0_8_or_more_make_one_step_and_0_79_restarts_the_count()
    {
        using var rig = Bobbing();
        // Runs past the 57 steps of the gate with low outputs, so each output fed below is counted
        // from the first one on.
        rig.Step(60);
        int StepsAfter(params double[] outputs)
        {
            foreach (var o in outputs)
            {
                rig.SetOutputs(o, 0.1);
                rig.Step();
            }
            return rig.Krokomer.GetSteps()[0];
        }
        // The count goes 1, 2, then 0 at 0.79, then 1, 2: five outputs, four of them high, and
        // still no step. The next high output is the third in a row and makes the step, after
        // which the counter is back at 0.
        Assert.Equal(0, StepsAfter(0.85, 0.9, 0.79, 0.85, 0.9));
        Assert.Equal(1, StepsAfter(0.95));
        Assert.Equal(0, rig.Krokomer.nnOutAboveThrCountForward);
        Assert.Equal(-1, rig.Krokomer.WasStepInt);
    }

    /// <summary>
    /// Counting starts at step 57, so 120 steps give 120 - 56 = 64 on both sides. The counters run
    /// far past three because neither direction can win while the other is high too.
    /// </summary>
    [Fact]
    public void Both_networks_high_take_no_step_and_reset_neither_counter()
    {
        using var rig = Bobbing();
        rig.SetOutputs(0.9, 0.9);
        rig.Step(120);
        Assert.Equal(new[] { 0, 0 }, rig.Krokomer.GetSteps());
        Assert.Equal(64, rig.Krokomer.nnOutAboveThrCountForward);
        Assert.Equal(64, rig.Krokomer.nnOutAboveThrCountBackward);
    }

    [Fact]
    public void A_candidate_that_fails_the_limits_starts_its_count_over()
    {
        using var rig = new DetectorRig();
        // A sideways shove of 5 m/s² breaks the sideways limit.
        rig.Phone.Sample = i => PhonePose.Sample(i * 0.02f, PhonePose.Attitude(0, 0, 0), new Vector3(5f, 0.2f, 0.3f));
        rig.SetOutputs(0.9, 0.1);
        // Steps 57 and 58 are counted. Step 59 brings the third output, and only then are the
        // limits checked: the refusal clears the counter and adds one to NotStepFilterCount. Three
        // more outputs lead to a second refusal, so refused candidates are not held back by the
        // pause that follows an accepted step.
        rig.Step(58);
        Assert.Equal(2, rig.Krokomer.nnOutAboveThrCountForward);
        rig.Step();
        Assert.Equal(0, rig.Krokomer.nnOutAboveThrCountForward);
        Assert.Equal(1, rig.Krokomer.NotStepFilterCount);
        rig.Step(3);
        Assert.Equal(2, rig.Krokomer.NotStepFilterCount);
        Assert.Equal(new[] { 0, 0 }, rig.Krokomer.GetSteps());
    }

    [Fact]
    public void Without_steps_back_the_backward_network_neither_counts_nor_steps()
    {
        using var rig = Bobbing();
        rig.SetOutputs(0.1, 0.9);
        // The backward step falls on step 59, and the two steps after it are too few for another.
        rig.Step(61);
        Assert.Equal(1, rig.Krokomer.GetSteps()[1]);

        // With steps back off, the backward output stays at 0.9 for 4 s and its counter still
        // reads 0. That is also why two high outputs can give a forward step below, although they
        // block each other while steps back are allowed.
        rig.Krokomer.SetAllowStepsBack(false);
        rig.Step(200);
        Assert.Equal(1, rig.Krokomer.GetSteps()[1]);
        Assert.Equal(0, rig.Krokomer.nnOutAboveThrCountBackward);
        // Forward steps still come: the backward counter does not block them.
        rig.SetOutputs(0.9, 0.9);
        rig.Step(40);
        Assert.True(rig.Krokomer.GetSteps()[0] > 0);
    }

    [Fact]
    public void Step_durations_follow_the_spacing_of_steps_and_a_long_pause_keeps_the_last_one()
    {
        using var rig = Bobbing();
        // Nothing for 2.4 s after activation: the first step's spacing from 0 is too long to count.
        rig.Step(120);
        rig.SetOutputs(0.9, 0.1);
        rig.Step(3);
        Assert.Equal(1, rig.Krokomer.GetSteps()[0]);
        // A spacing that is too long is not stored, so the duration keeps the 0.75 s it had before
        // any step.
        Assert.Equal(0.75f, rig.Krokomer.LastStepDuration);

        // Back to back: three counted steps after the 0.4 s gate, 0.46 s apart.
        rig.Step(22);
        // After a step the gate stays shut for 0.4 s, or 20 fixed steps, and three counted outputs
        // follow: 20 + 3 = 23 steps, or 0.46 s. Hence nothing at 22 and a second step at 23.
        Assert.Equal(1, rig.Krokomer.GetSteps()[0]);
        rig.Step();
        Assert.Equal(2, rig.Krokomer.GetSteps()[0]);
        Assert.Equal(0.46f, rig.Krokomer.LastStepDuration, 3);

        rig.SetOutputs(0.1, 0.1);
        // A pause of 100 steps is 2 s. The next step is counted, but its spacing is again too long
        // and 0.46 s remains.
        rig.Step(100);
        rig.SetOutputs(0.9, 0.1);
        rig.Step(3);
        Assert.Equal(3, rig.Krokomer.GetSteps()[0]);
        Assert.Equal(0.46f, rig.Krokomer.LastStepDuration, 3);
    }

    [Fact]
    public void The_first_step_after_activation_lasts_its_time_since_activation()
    {
        using var rig = Bobbing();
        rig.SetOutputs(0.9, 0.1);
        rig.Step(59);
        Assert.Equal(1, rig.Krokomer.GetSteps()[0]);
        // The step comes at fixed step 59, yet it lasts 0.66 s and not 1.18 s: the first 0.5 s
        // after activation is left out of the timer, which is read as it stood one fixed step
        // earlier (58 × 0.02 - 0.5).
        Assert.Equal(0.66f, rig.Krokomer.LastStepDuration, 3);
    }

    [Fact]
    public void Forward_and_backward_steps_move_the_target_along_and_against_the_heading()
    {
        using var rig = Bobbing(heading: 90f);
        rig.SetOutputs(0.9, 0.1);
        rig.Step(59);
        Assert.Equal(90f, rig.Gyro.Heading, 1);
        // Heading 90 points along +x, and a forward step is 0.7 long. Velocity is that length over
        // the step's duration of 0.66 s, about 1.06 per second.
        Assert.True(Vector3.Distance(new Vector3(0.7f, 0, 0), rig.Krokomer.Position) < 1e-3f, rig.Krokomer.Position.ToString());
        Assert.True(rig.Krokomer.IsMoving);
        Assert.True(Vector3.Distance(new Vector3(0.7f / 0.66f, 0, 0), rig.Krokomer.Velocity) < 1e-3f);

        rig.SetOutputs(0.1, 0.9);
        // Forty steps leave room for one backward step, due after 23, but not for a second, due
        // after 46. A backward step is 0.55 long, so the target ends at 0.15.
        rig.Step(40);
        Assert.Equal(1, rig.Krokomer.GetSteps()[1]);
        Assert.True(Vector3.Distance(new Vector3(0.7f - 0.55f, 0, 0), rig.Krokomer.Position) < 1e-3f, rig.Krokomer.Position.ToString());
    }

    [Fact]
    public void The_velocity_falls_to_zero_after_one_step_duration_and_IsMoving_stays()
    {
        using var rig = Bobbing();
        rig.SetOutputs(0.9, 0.1);
        rig.Step(59);
        rig.SetOutputs(0.1, 0.1);
        Assert.NotEqual(Vector3.Zero, rig.Krokomer.Velocity);
        // The step lasted 0.66 s, which is 33 fixed steps. The velocity is therefore still there
        // after 32 and gone after 34; the exact boundary is left untested. IsMoving does not
        // follow the velocity, so it cannot serve as a sign that the target is gliding.
        rig.Step(32);
        Assert.NotEqual(Vector3.Zero, rig.Krokomer.Velocity);
        rig.Step(2);
        Assert.Equal(Vector3.Zero, rig.Krokomer.Velocity);
        Assert.True(rig.Krokomer.IsMoving);
    }

    [Fact]
    public void The_timer_stays_on_hundredths()
    {
        using var rig = Bobbing();
        rig.Krokomer.Reset(immediateReset: true);
        rig.Step(50);
        // Compared without a tolerance on purpose: 0.02 has no exact float form, so a plain
        // running sum could drift away from 1.00 and 6.00 and shift the thresholds that depend on
        // the timer.
        Assert.Equal(1.00f, rig.Krokomer.Timer);
        rig.Step(250);
        Assert.Equal(6.00f, rig.Krokomer.Timer);
    }

    [Fact]
    public void Normalize_takes_parameters_1_to_4()
    {
        Assert.Equal(0.5, Krokomer.Normalize(0, 1));
        // Parameter 4 has slope 0.08, so a value of 10 gives 1 / (1 + e^-0.8), about 0.69.
        // Parameters count from 1, and 5 is already out of range.
        Assert.Equal(1 / (1 + Math.Exp(-0.08 * 10)), Krokomer.Normalize(10, 4), 12);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Krokomer.Normalize(1, 5));
        Assert.Equal("parameterIndex", e.ParamName);
        Assert.StartsWith("parameter moze byt od 1 po pocet vstupov do NN", e.Message);
    }

    [Fact]
    public void The_backward_limits_need_a_real_swing_of_the_vertical_signal()
    {
        var k = new Krokomer();
        void Fill(Func<int, float> z)
        {
            for (int i = 0; i < 30; i++)
            {
                k.accInGData[0][i] = z(i);
                k.accInGData[1][i] = 0.1f;
            }
        }
        // Falling steadily from index 0 to 29: every sample is a new minimum and max stays −100.
        Fill(i => 1f - 0.05f * i);
        Assert.False(k.CheckLimitsBackwards());
        Assert.True(k.CheckLimits());
        // Rises from -0.5 to 0.95, a swing wide enough to pass. The sine below swings by no more
        // than 0.1 in total and is refused.
        Fill(i => -0.5f + 0.05f * i);
        Assert.True(k.CheckLimitsBackwards());
        Fill(i => 0.05f * MathF.Sin(i));
        Assert.False(k.CheckLimitsBackwards());
        // The two backward refusals are counted, while the passes of either check add nothing.
        Assert.Equal(2, k.NotStepFilterCount);
    }

    /// <summary>
    /// One sample at index 7 carries the tested value, so a single outlier is enough to refuse the
    /// window. The vertical limit lies between 5.9 and 6.1 and the sideways one between 3.9 and
    /// 4.1, on both signs. The forward axis is lopsided: 2.6 is refused, but backward it reaches
    /// 3.59 and fails at 3.61.
    /// </summary>
    [Theory]
    [InlineData(6.1f, 0f, 0f, false)]
    [InlineData(-6.1f, 0f, 0f, false)]
    [InlineData(0f, 2.6f, 0f, false)]
    [InlineData(0f, -3.59f, 0f, true)]
    [InlineData(0f, -3.61f, 0f, false)]
    [InlineData(0f, 0f, 4.1f, false)]
    [InlineData(0f, 0f, -4.1f, false)]
    [InlineData(5.9f, 2.4f, 3.9f, true)]
    public void The_forward_limits(float z, float y, float x, bool accepted)
    {
        var k = new Krokomer();
        for (int i = 0; i < 30; i++)
        {
            // The rest of the window gets small non-zero values, because a window left at zeros is
            // refused for being empty.
            k.accInGData[0][i] = i == 7 ? z : 0.1f;
            k.accInGData[1][i] = i == 7 ? y : 0.1f;
            k.accInGData[2][i] = i == 7 ? x : 0f;
        }
        Assert.Equal(accepted, k.CheckLimits());
    }

    [Fact]
    public void An_empty_window_is_never_a_step()
    {
        var k = new Krokomer();
        Assert.False(k.CheckLimits());
        Assert.False(k.CheckLimitsBackwards());
    }

    [Theory]
    [InlineData(0f, 0f, PlatformKind.Android)]
    [InlineData(90f, 40f, PlatformKind.Android)]
    [InlineData(200f, 60f, PlatformKind.Android)]
    [InlineData(30f, 85f, PlatformKind.Android)]
    [InlineData(300f, -20f, PlatformKind.Android)]
    [InlineData(90f, 40f, PlatformKind.IOS)]
    [InlineData(300f, -20f, PlatformKind.IOS)]
    public void Acceleration_in_the_gravity_frame_is_z_up_y_forward_x_right_at_any_heading_and_tilt(float heading, float tilt, PlatformKind platform)
    {
        float h = heading * MathF.PI / 180f;
        var up = Vector3.UnitZ;
        // World axes here have z up, and heading turns from +y towards +x. At heading 90 forward
        // is (1, 0, 0) and right is (0, -1, 0), so world becomes (0.5, 0.25, 1).
        var forward = new Vector3(MathF.Sin(h), MathF.Cos(h), 0);
        var right = new Vector3(MathF.Cos(h), -MathF.Sin(h), 0);
        var world = up * 1f + forward * 0.5f + right * -0.25f;
        using var rig = new DetectorRig(platform: platform);
        rig.Phone.Sample = i => PhonePose.Sample(i * 0.02f, PhonePose.Attitude(heading, tilt, 0f), world);
        rig.Step(80);
        // Rows 0, 1 and 2 hold up, forward and right. Three different magnitudes, one of them
        // negative, expose swapped axes and flipped signs.
        Assert.Equal(1f, rig.Krokomer.accInGData[0][0], 3);
        Assert.Equal(0.5f, rig.Krokomer.accInGData[1][0], 3);
        Assert.Equal(-0.25f, rig.Krokomer.accInGData[2][0], 3);
    }

    [Fact]
    public void Reset_true_moves_the_target_at_once_and_Reset_false_glides_the_body_back_with_collider_and_gravity_off()
    {
        CapsuleCollider? capsule = null;
        RigidBody? rigid = null;
        // The floor's top lies at y = 0 and the capsule's bottom at the body's origin, so the body
        // stands on the floor when the glide starts and gravity returns.
        using var rig = new DetectorRig(assemble: (_, scene, body) =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
            capsule = body.AddComponent<CapsuleCollider>();
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0, 0.9f, 0);
            rigid = body.AddComponent<RigidBody>();
        });
        rig.Phone.Sample = ScriptedPhone.Bobbing();
        rig.Step();
        rig.Body.Position = new Vector3(2f, 0f, 1f);
        rig.Krokomer.DefaultPosition = Vector3.Zero;

        rig.Krokomer.Reset(immediateReset: true);
        Assert.Equal(Vector3.Zero, rig.Krokomer.Position);
        Assert.False(rig.Krokomer.IsResettingPosition);
        Assert.True(capsule!.Enabled);

        rig.Krokomer.Reset(new Vector3(0, 0, -1f), immediateReset: false);
        Assert.True(rig.Krokomer.IsResettingPosition);
        Assert.False(capsule.Enabled);
        Assert.False(rigid!.UseGravity);
        // The glide is planned from the body at (2, 0, 1), not from the target, which the first
        // reset already put at zero. It covers (-2, 0, -2) in 0.5 s, so 24 steps (0.48 s) are
        // still gliding and 26 (0.52 s) are done.
        Assert.Equal(new Vector3(-2f, 0f, -2f) / 0.5f, rig.Krokomer.Velocity);
        rig.Step(24);
        Assert.True(rig.Krokomer.IsResettingPosition);
        rig.Step(2);
        Assert.False(rig.Krokomer.IsResettingPosition);
        Assert.Equal(Vector3.Zero, rig.Krokomer.Velocity);
        Assert.True(capsule.Enabled);
        Assert.True(rigid.UseGravity);
    }

    [Fact]
    public void A_missing_or_malformed_weight_file_detects_no_step()
    {
        // The fifth line has three values where a neuron with 32 inputs needs 33. The load error
        // must end up in the log with its line number while the detector keeps running without
        // steps.
        using var rig = new DetectorRig(forwardWeights: "32,16,0,1\nfree\n*****\n*** 0\n0,5,x\n");
        rig.Phone.Sample = ScriptedPhone.Bobbing();
        rig.Step(300);
        Assert.Equal(new[] { 0, 0 }, rig.Krokomer.GetSteps());
        Assert.Contains(rig.Runner.Log.Recent, l => l.Contains("forward step network") && l.Contains("StepForward.txt, line 5"));
    }

    [Fact]
    public void An_output_that_is_not_a_number_never_counts()
    {
        using var rig = Bobbing();
        rig.SetOutputs(0.1, 0.1);
        // The weight file reader refuses NaN, so it is put straight into the bias. Comparisons
        // with NaN are false, so such an output cannot pass the threshold.
        rig.Krokomer.neuralNetForward.Neurons[2][0].Bias = double.NaN;
        rig.Step(500);
        Assert.Equal(new[] { 0, 0 }, rig.Krokomer.GetSteps());
        Assert.Equal(0, rig.Krokomer.nnOutAboveThrCountForward);
    }

    [Fact]
    public void One_sample_no_phone_could_give_is_skipped_and_steps_are_found_after_it()
    {
        using var rig = Bobbing();
        var bobbing = ScriptedPhone.Bobbing();
        // Only sample 80 is spoiled. The square of 2e19 is 4e38, beyond the float range, so the
        // quaternion's length becomes infinite and it cannot be normalized.
        rig.Phone.Sample = i => i == 80 ? bobbing(i) with { RotationVector = new Quaternion(2e19f, 0, 0, 1) } : bobbing(i);
        rig.Step(120);
        rig.SetOutputs(0.9, 0.1);
        rig.Step(120);
        Assert.True(rig.Krokomer.GetSteps()[0] > 0);
        Assert.Equal(1, rig.Runner.Sensors.SkippedSamples);
        Assert.Contains(rig.Runner.Log.Recent, l => l.Contains("warning") && l.Contains("not a unit quaternion"));
    }

    [Fact]
    public void The_report_state_carries_the_step_counts_and_the_last_output()
    {
        using var rig = Bobbing();
        rig.SetOutputs(0.9, 0.1);
        // Step 59 is where the first step falls, so the report must show exactly one.
        rig.Step(59);
        var state = new Dictionary<string, object?>();
        rig.Krokomer.ReportState(state);
        var steps = Assert.IsType<Dictionary<string, object?>>(state["steps"]);
        Assert.Equal(1, steps["forward"]);
        Assert.Equal(0, steps["back"]);
        Assert.Equal(0.9, (double)steps["lastOutput"]!, 6);
    }
}
