/*
 * Checks how DroneFlying turns an elevation into camera height, capsule height, slider range and
 * text. A test sets limits and flags on a DroneRig before Start, then changes the elevation by
 * wheel, slider, direct call or a moved body. The results are read after a frame or after a direct
 * call to UpdateCameraElevation.
 */
using System.Globalization;
using System.Numerics;
using Atrium.Engine.Physics;
using Atrium.Walkthrough;

namespace Atrium.Tests.Walkthrough;

[Collection("Statics")]
public class ElevationTests
{
    /// <summary>
    /// In centimetres 2.999 m rounds to 300, while 3 m already switches the unit. 12.5 gives 12
    /// because a tie goes to the even number, and with the flag off 1.6 m is shown as 2 m.
    /// </summary>
    [Theory]
    [InlineData(1.65f, true, "165 cm")]
    [InlineData(2.999f, true, "300 cm")]
    [InlineData(3f, true, "3 m")]
    [InlineData(12.4f, true, "12 m")]
    [InlineData(12.5f, true, "12 m")]
    [InlineData(1.6f, false, "2 m")]
    public void The_elevation_text_is_in_centimetres_below_3_m_and_in_whole_metres_above(float elevation, bool centimetres, string expected)
    {
        // The number format follows the thread's culture, so it is pinned for the test and put
        // back even when an assertion throws.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var rig = new DroneRig();
            rig.Drone.maximumElevation = 20f;
            rig.Drone.switchToCentimetersWhenLow = centimetres;
            rig.Start();
            rig.Drone.SetElevationSetting(elevation);
            // No frame runs after the setting, so the update that writes the text is called by
            // hand.
            rig.Drone.UpdateCameraElevation();
            Assert.Equal(expected, rig.Text.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_wheel_and_the_slider_change_the_camera_height_within_the_limits()
    {
        var rig = new DroneRig();
        rig.Drone.minimumElevation = 1f;
        rig.Drone.maximumElevation = 20f;
        rig.Start();
        Assert.Equal(1f, rig.Slider.MinValue);
        Assert.Equal(20f, rig.Slider.MaxValue);

        rig.Input.WheelNotches = 4f; // 0.5 m a notch
        rig.Frames(1);
        // From 1.65 m, 4 notches add 2 m. The capsule reaches 0.15 m above the camera: 3.65 + 0.15
        // = 3.8.
        Assert.Equal(3.65f, rig.Drone.elevationSetting, 4);
        Assert.Equal(3.65f, rig.CameraObject.LocalPosition.Y, 4);
        Assert.Equal(3.8f, rig.Body.GetComponent<CapsuleCollider>()!.Height, 4);
        Assert.Equal("4 m", rig.Text.Text);

        rig.Slider.Value = 12.4f; // as a drag of the slider reports it
        rig.Frames(1);
        Assert.Equal(12.4f, rig.CameraObject.LocalPosition.Y, 4);
        Assert.Equal("12 m", rig.Text.Text);

        rig.Input.WheelNotches = 400f;
        rig.Frames(1);
        Assert.Equal(20f, rig.Drone.elevationSetting);
        rig.Input.WheelNotches = -400f;
        rig.Frames(1);
        Assert.Equal(1f, rig.Drone.elevationSetting);
        Assert.Equal("100 cm", rig.Text.Text);
    }

    [Fact]
    public void A_ceiling_above_lowers_the_maximum_unless_the_capsule_is_off()
    {
        var rig = new DroneRig(elevation: 1.5f);
        rig.Drone.maximumElevation = 3f;
        rig.Drone.adaptMaximumElevation = true;
        rig.AddBox("Ceiling", new Vector3(0f, 2.7f, 0f), new Vector3(10f, 0.2f, 10f));
        rig.Start();
        // The ceiling's underside is at 2.7 - 0.1 = 2.6 m, and the same 0.15 m above the camera
        // leaves 2.45.
        Assert.Equal(2.45f, rig.Drone.elevationMaxSetting, 3);
        Assert.Equal(2.45f, rig.Slider.MaxValue, 3);

        rig.Input.WheelNotches = 10f;
        rig.Frames(1);
        Assert.Equal(2.45f, rig.Drone.elevationSetting, 3);

        rig.Body.GetComponent<CapsuleCollider>()!.Enabled = false;
        rig.Drone.UpdateCameraElevation();
        Assert.Equal(3f, rig.Drone.elevationMaxSetting);
    }

    [Fact]
    public void Holding_the_height_above_sea_level_over_a_2_m_step_keeps_the_camera_and_lowers_the_shown_elevation()
    {
        var rig = new DroneRig(elevation: 1f);
        rig.AddBox("Step", new Vector3(30f, 1f, 0f), new Vector3(20f, 2f, 20f), DroneRig.TerrainLayer);
        rig.Drone.useGravity = false;
        rig.Drone.useElevationASL = false;
        rig.Drone.holdElevationASL = true;
        rig.Drone.minimumElevation = 0.5f;
        rig.Drone.maximumElevation = 30f;
        rig.Drone.enableStickingToGround = false;
        rig.Start(new Vector3(0f, 10f, 0f));
        Assert.Equal(10f, rig.Drone.elevationSetting, 3);

        // The step's top is at 2 m, so at a fixed height of 10 the elevation falls towards 8. One
        // frame covers a tenth of the 2 m gap: 10 - 0.2 = 9.8.
        rig.Body.Position = new Vector3(30f, 10f, 0f);
        rig.Frames(1);
        Assert.Equal(10f, rig.Body.Position.Y, 3);
        Assert.Equal(9.8f, rig.Drone.elevationSetting, 2); // the step shows 10 % a frame

        rig.Frames(120);
        Assert.Equal(10f, rig.Body.Position.Y, 2);
        Assert.Equal(8f, rig.Drone.elevationSetting, 2);
        Assert.Equal("8 m", rig.Text.Text);
    }
}
