/*
 * Checks the default pose and the wheel profile that a drone keeps. The profile lives in the
 * static PersistentStorage, which is reset before and after each test; the Statics collection
 * keeps its classes from running in parallel on those values.
 */
using System.Numerics;
using Atrium.Engine.Platform;
using Atrium.Shell;

namespace Atrium.Tests.Walkthrough;

[Collection("Statics")]
public class ControllerBaseTests : IDisposable
{
    public ControllerBaseTests() => PersistentStorage.ResetToInitialValues();

    public void Dispose() => PersistentStorage.ResetToInitialValues();

    [Fact]
    public void Ad_hoc_defaults_keep_the_lasting_ones_aside_and_lasting_ones_replace_both()
    {
        var drone = new DroneRig().Start().Drone;
        var lasting = drone.tempPos;
        drone.SetDefaults(new Vector3(5f, 0f, 5f), new Vector3(10f, 90f, 0f), true);
        Assert.Equal(new Vector3(5f, 0f, 5f), drone.defaultPosition);
        Assert.Equal(lasting, drone.tempPos);
        Assert.True(drone.setDefaultsBack);

        // With false the pose goes into tempPos and tempRot too, replacing the copy the ad hoc
        // call left alone.
        drone.SetDefaults(new Vector3(1f, 0f, 2f), new Vector3(0f, 45f, 0f), false);
        Assert.Equal(new Vector3(1f, 0f, 2f), drone.tempPos);
        Assert.Equal(new Vector3(0f, 45f, 0f), drone.tempRot);
        Assert.False(drone.setDefaultsBack);
    }

    [Theory]
    [InlineData(PlatformKind.Desktop, 1f)]
    [InlineData(PlatformKind.Web, 0.01f)]
    public void The_wheel_profile_changes_the_wheel_only_in_a_web_build_and_is_remembered(PlatformKind kind, float factor)
    {
        var drone = new DroneRig(kind).Start().Drone;
        drone.SetOperatingSystem(1);
        Assert.Equal(factor, drone.scrollMultiplier);
        Assert.Equal(1, PersistentStorage.operatingSystemIndex);

        // The second rig shares only the static storage with the first, so the profile can have
        // come from nowhere else.
        var later = new DroneRig(kind).Start().Drone;
        Assert.Equal(1, later.operatingSystem);
        Assert.Equal(factor, later.scrollMultiplier);
    }
}
