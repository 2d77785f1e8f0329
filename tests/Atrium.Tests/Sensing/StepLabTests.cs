/*
 * Runs the StepLab scene in a whole runner, from the simulated phone through the detector to the
 * body, the floor and the readout. Each test creates its own runner, picks the platform, builds
 * the lab and starts its scene before advancing time. The phone has to be simulated before the
 * scene starts in the tests that need its sensors.
 */
using System.Numerics;
using Atrium.Engine.Platform;
using Atrium.Engine.Sensors;
using Atrium.Scenes;

namespace Atrium.Tests.Sensing;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so these tests never overlap
/// StepsBackSettingTests.
/// </summary>
[Collection("Statics")]
public class StepLabTests
{
    [Fact]
    public void Walking_in_place_on_the_simulated_phone_moves_the_body_along_the_heading()
    {
        using var runner = TestRunners.Create(PlatformKind.Android);
        runner.Screen.Orientation = ScreenOrientation.Portrait;
        var phone = runner.Sensors.UseSimulatedPhone();
        var lab = StepLab.Build();
        runner.Start(lab.Scene);
        // The detector counts nothing in its first 1.14 s or so, so the walk starts after 1.5 s.
        // The same time after the key is released lets the last step be detected and the body
        // catch up with the target.
        runner.RunFor(1.5f);
        runner.Input.SetKey(SimulatedPhone.ForwardKey, true);
        runner.RunFor(5f);
        runner.Input.SetKey(SimulatedPhone.ForwardKey, false);
        runner.RunFor(1.5f);

        int steps = lab.Krokomer.GetSteps()[0];
        // Five seconds at the cadence of real recordings, about 1.8 steps a second.
        Assert.InRange(phone.Walker.Steps.Count, 8, 10);
        // One step may be missed, but none may be invented.
        Assert.InRange(steps, phone.Walker.Steps.Count - 1, phone.Walker.Steps.Count);
        // Heading 0 is +z: the body followed the target, one step length per step.
        Assert.Equal(steps * 0.7f, lab.Body.Position.Z, 0);
        Assert.InRange(lab.Body.Position.X, -0.3f, 0.3f);
        Assert.Contains($"Steps forward {steps}", lab.Readout.Text);
        Assert.Equal(lab.Krokomer.Position.Z, lab.Target.Position.Z, 3);
    }

    [Fact]
    public void The_floor_stays_under_a_body_far_from_the_start_in_whole_periods_of_its_pattern()
    {
        using var runner = TestRunners.Create(PlatformKind.Android);
        runner.Sensors.UseSimulatedPhone();
        var lab = StepLab.Build();
        runner.Start(lab.Scene);
        runner.RunFor(0.5f);
        lab.Body.Position = new Vector3(101.5f, lab.Body.Position.Y, -250.9f);
        runner.RunFor(2f);
        // The floor goes to 100 and -252 rather than to the body's exact 101.5 and -250.9;
        // following exactly would drag the pattern along under the body.
        Assert.Equal(new Vector3(100f, -0.1f, -252f), lab.Floor.Position);
        // A height near 0 shows the body did not fall before the floor arrived, and an unchanged x
        // that the moving floor did not carry it.
        Assert.InRange(lab.Body.Position.Y, -0.05f, 0.05f);
        Assert.Equal(101.5f, lab.Body.Position.X, 2);
    }

    [Fact]
    public void Without_phone_sensors_the_lab_says_how_to_get_them()
    {
        using var runner = TestRunners.Create(PlatformKind.Desktop);
        var lab = StepLab.Build();
        runner.Start(lab.Scene);
        runner.RunFrames(3);
        Assert.False(lab.Krokomer.Enabled);
        Assert.Contains("--simulate-phone", lab.Readout.Text);
    }

    [Fact]
    public void The_lab_is_registered_by_name()
    {
        using var runner = TestRunners.Create(PlatformKind.Android);
        SceneCatalog.RegisterAll(runner.Scenes);
        Assert.True(runner.Scenes.IsRegistered(StepLab.Name));
    }
}
