/*
 * Checks how the drone's reset turns the view back, then brings the body home, and which states it
 * passes through. A test displaces a freshly started rig, requests a reset, and advances simulated
 * time in slices chosen to fall inside or beyond each phase. The two flags tell the phases apart:
 * IsResetting is up during the turn, and IsResettingPosition goes up only once the turn is done.
 */
using System.Numerics;
using Atrium.Engine.UserInput;
using Atrium.Engine.Mathematics;

namespace Atrium.Tests.Walkthrough;

[Collection("Statics")]
public class ResetTests
{
    private static readonly Vector3 Home = new(0f, 0f, 0f);

    /// <summary>
    /// The start pitch is given both as the stored start rotation and as the rig's initial pitch,
    /// so the view already matches its reset target until a test turns it.
    /// </summary>
    private static DroneRig StartAtHome()
    {
        var rig = new DroneRig();
        rig.Drone.startPosition = new[] { Home };
        rig.Drone.startRotation = new[] { new Vector3(10f, 0f, 0f) };
        return rig.Start(Home, pitch: 10f);
    }

    [Fact]
    public void The_default_reset_turns_the_view_back_in_03_s_then_glides_05_s_and_lands_exactly()
    {
        var rig = StartAtHome();
        // This is 10 m from home (6-8-10 triangle), far enough for a glide instead of an immediate
        // placement.
        rig.Body.Position = new Vector3(6f, 0f, 8f);
        rig.Drone.RotationHeading = Rotations.Heading(120f);
        rig.Drone.RotationView = Rotations.Pitch(-30f);
        rig.Drone.elevationSetting = 2.5f;
        rig.Frames(3);
        var away = rig.Body.Position;

        rig.Drone.ResetFromGui();
        Assert.True(rig.Drone.IsResetting);
        rig.For(0.15f);
        Assert.InRange(rig.Heading, 30f, 100f); // turning, not there yet
        Assert.Equal(away.X, rig.Body.Position.X, 2);
        Assert.False(rig.Drone.IsResettingPosition);

        // Total time is now 0.32 s, just past the 0.3 s turn, so the glide has barely begun.
        rig.For(0.17f);
        Assert.Equal(0f, Rotations.Angle(rig.Drone.RotationHeading, Quaternion.Identity), 2);
        Assert.Equal(10f, rig.Pitch, 2);
        Assert.Equal(1.65f, rig.Drone.elevationSetting, 4);
        Assert.True(rig.Drone.IsResettingPosition);
        Assert.False(rig.RigidBody.UseGravity);
        Assert.False(rig.Body.GetComponent<Engine.Physics.CapsuleCollider>()!.Enabled);

        // At about 0.57 s the 0.5 s glide is roughly half done, so some 5 m of the 10 should
        // remain.
        rig.For(0.25f);
        var halfway = rig.Body.Position;
        Assert.InRange(Vector3.Distance(halfway, Home), 2f, 8f); // gliding in a straight line

        rig.For(0.35f);
        Assert.False(rig.Drone.IsResetting);
        Assert.False(rig.Drone.IsResettingPosition);
        Assert.Equal(Home, rig.Body.Position);
        Assert.True(rig.RigidBody.UseGravity);
        Assert.True(rig.Body.GetComponent<Engine.Physics.CapsuleCollider>()!.Enabled);
        Assert.Equal("165 cm", rig.Text.Text);
    }

    [Fact]
    public void A_reset_from_03_m_turns_the_view_back_and_then_places_the_body_at_once()
    {
        var rig = StartAtHome();
        rig.Body.Position = new Vector3(0.3f, 0f, 0f);
        rig.Drone.RotationHeading = Rotations.Heading(45f);
        rig.Drone.ResetFromGui();
        // The turn still runs at 0.2 s, so the body must not have moved; the next 0.15 s passes
        // the 0.3 s mark.
        rig.For(0.2f);
        Assert.Equal(0.3f, rig.Body.Position.X, 2);

        rig.For(0.15f);
        Assert.False(rig.Drone.IsResettingPosition);
        Assert.False(rig.Drone.IsResetting);
        Assert.Equal(Home, rig.Body.Position);
        Assert.Equal(0f, rig.Heading, 2);
    }

    [Fact]
    public void A_reset_within_3_degrees_snaps_the_view_and_moves_on()
    {
        var rig = StartAtHome();
        rig.Body.Position = new Vector3(0f, 0f, 5f);
        rig.Drone.RotationHeading = Rotations.Heading(2f);
        rig.Drone.ResetFromGui();
        // No frame runs between the request and these checks, so the snap and the change of phase
        // must happen inside the call itself.
        Assert.Equal(0f, rig.Heading, 3);
        Assert.True(rig.Drone.IsResettingPosition);
    }

    [Fact]
    public void An_inactive_drone_gets_its_elevation_and_view_back_but_stays_where_it_is()
    {
        var rig = StartAtHome();
        rig.Input.SetKey(Key.W, true);
        rig.For(0.3f);
        rig.Input.SetKey(Key.W, false);
        rig.Drone.RotationHeading = Rotations.Heading(200f);
        rig.Drone.elevationSetting = 2.8f;
        rig.Frames(1);
        // The body is switched off before the reset, so the view and elevation must be restored
        // within the call, without a running turn or glide.
        rig.Body.SetActive(false);
        var where = rig.Body.Position;

        rig.Drone.Reset(false, true, true);
        Assert.Equal(1.65f, rig.Drone.elevationSetting);
        Assert.Equal(0f, rig.Heading, 3);
        Assert.Equal(10f, rig.Pitch, 3);
        Assert.Equal(where, rig.Body.Position);
        Assert.False(rig.Drone.IsResetting);
    }

    [Fact]
    public void A_new_reset_starts_over_and_the_last_one_lands()
    {
        var rig = StartAtHome();
        rig.Body.Position = new Vector3(10f, 0f, 0f);
        rig.Drone.ResetFromGui();
        rig.For(0.5f);
        rig.Drone.ResetFromGui();
        // One second covers a complete 0.3 s turn and 0.5 s glide counted from the second request.
        rig.For(1f);
        Assert.Equal(Home, rig.Body.Position);
        Assert.True(rig.RigidBody.UseGravity);
        Assert.False(rig.Drone.IsResetting);
    }
}
