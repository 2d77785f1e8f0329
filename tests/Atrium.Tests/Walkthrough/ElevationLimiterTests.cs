/*
 * Moves a drone through trigger boxes that narrow its elevation range, and checks the range, the
 * slider and the count of volumes it is inside. Each test places its volumes, starts the rig, then
 * shifts the body along x and lets frames run before asserting. The count is static state, so it
 * is reset around each test, and the shared collection keeps these tests from running in parallel
 * with others that use statics.
 */
using System.Numerics;
using Atrium.Engine.Physics;
using Atrium.Shell;
using Atrium.Walkthrough;

namespace Atrium.Tests.Walkthrough;

[Collection("Statics")]
public sealed class ElevationLimiterTests : IDisposable
{
    /// <summary>
    /// 50 m lies inside the 1 to 80 m range but above the 40 m ceiling, so the cap has to pull the
    /// setting down.
    /// </summary>
    private readonly DroneRig _rig = new(elevation: 50f);

    public ElevationLimiterTests()
    {
        PersistentStorage.ResetToInitialValues();
        _rig.Drone.minimumElevation = 1f;
        _rig.Drone.maximumElevation = 80f;
        _rig.Drone.adaptMaximumElevation = true;
    }

    public void Dispose()
    {
        _rig.Runner.Dispose();
        PersistentStorage.ResetToInitialValues();
    }

    /// <summary>A volume 10 m wide centred on x, from the ground to 30 m.</summary>
    private ElevationLimiter Volume(string name, float x, float? min = null, float? max = null)
    {
        var box = _rig.Scene.CreateObject(name);
        box.Position = new Vector3(x, 15f, 0f);
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = new Vector3(10f, 30f, 10f);
        collider.IsTrigger = true;
        var limiter = box.AddComponent<ElevationLimiter>();
        limiter.drone = _rig.Drone;
        limiter.limitMinElevation = min != null;
        // With its flag off a limit still gets 250, which is outside 1 to 80, so applying it by
        // mistake would show in the asserted limits.
        limiter.minElevation = min ?? 250f;
        limiter.limitMaxElevation = max != null;
        limiter.maxElevation = max ?? 250f;
        return limiter;
    }

    /// <summary>
    /// Sets the position directly; the frames let the trigger's enter or exit be handled before the
    /// caller asserts.
    /// </summary>
    private void MoveTo(float x)
    {
        _rig.Body.Position = new Vector3(x, 0f, 0f);
        _rig.Frames(3);
    }

    private (float Min, float Max) Limits => (_rig.Drone.minimumElevation, _rig.Drone.maximumElevation);

    [Fact]
    public void A_ceiling_volume_caps_the_slider_and_the_camera_and_leaving_it_restores_the_old_maximum()
    {
        Volume("Ceiling", 0f, max: 40f);
        _rig.Start(new Vector3(-20f, 0f, 0f));

        MoveTo(0f);
        Assert.Equal((1f, 40f), Limits);
        Assert.Equal(40f, _rig.Slider.MaxValue);
        Assert.Equal(40f, _rig.Drone.elevationSetting);

        MoveTo(-20f);
        Assert.Equal((1f, 80f), Limits);
        Assert.Equal(80f, _rig.Slider.MaxValue);
        Assert.Equal(0, PersistentStorage.elevationLimiterCounter);
    }

    [Fact]
    public void Nested_volumes_keep_the_first_ones_limits_until_the_last_is_left_and_then_restore_both_saved_limits()
    {
        // A sets a minimum and a maximum, B only a maximum; B is left last.
        Volume("A", 0f, min: 5f, max: 40f);
        // A spans x from -5 to 5 and B from 1 to 11, so the stops at 0, 3, 9 and 20 are in A, in
        // both, in B alone and in neither.
        Volume("B", 6f, max: 20f);
        _rig.Start(new Vector3(-20f, 0f, 0f));

        MoveTo(0f);
        MoveTo(3f);
        Assert.Equal(2, PersistentStorage.elevationLimiterCounter);
        Assert.Equal((5f, 40f), Limits);

        MoveTo(9f);
        Assert.Equal(1, PersistentStorage.elevationLimiterCounter);
        Assert.Equal((5f, 40f), Limits);

        MoveTo(20f);
        // Outside every volume the limits from before the first entry hold, A's minimum too.
        Assert.Equal((1f, 80f), Limits);
        Assert.Equal((1f, 80f), (_rig.Slider.MinValue, _rig.Slider.MaxValue));
        Assert.Equal(0, PersistentStorage.elevationLimiterCounter);
    }

    [Fact]
    public void A_volume_without_limits_only_counts_and_an_exit_never_takes_the_count_below_zero()
    {
        Volume("Plain", 0f);
        _rig.Start(new Vector3(0f, 0f, 0f));
        _rig.Frames(2);
        Assert.Equal(1, PersistentStorage.elevationLimiterCounter);
        Assert.Equal((1f, 80f), Limits);

        // After a scene change the loader has reset the count while the drone was inside.
        PersistentStorage.elevationLimiterCounter = 0;
        // This exit finds the count already at 0, where a plain decrement would give -1.
        MoveTo(-20f);
        Assert.Equal(0, PersistentStorage.elevationLimiterCounter);
        Assert.Equal((1f, 80f), Limits);
    }
}
