using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Scenes;
using Atrium.Walkthrough;

namespace Atrium.Tests.Walkthrough;

/// <summary>
/// Click to go in the walk of the shipped building: a click on the floor glides the viewer there,
/// turned the way it went; a click on a wall or on a floor beyond walls goes nowhere; a press that
/// locks the cursor for looking, or drags, does not go.
/// </summary>
[Collection("Statics")]
public class ClickToGoTests
{
    private const float Dt = 1f / 60f;

    private sealed class Walk
    {
        public required SceneRunner Runner;
        public required BuildingScene Block;
        public required ClickToGo Go;
        public SceneObject Body => Block.Walk.Body;
        public Camera Camera => Block.Walk.Camera;
        public Vector3 Origin => Block.Building.Root.Position;

        /// <summary>A point of the building's plan at the ground floor's level, in the world.</summary>
        public Vector3 At(float x, float z) => Origin + new Vector3(x, 0f, z);

        public Vector2 OnScreen(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        public void PointAt(Vector2 pixel)
        {
            Runner.Input.MousePosition = pixel;
            Runner.RunFrames(2, Dt);
        }

        public void Click(Vector2 pixel)
        {
            PointAt(pixel);
            Runner.Input.SetMouseButton(0, true);
            Runner.Tick(Dt);
            Runner.Input.SetMouseButton(0, false);
            Runner.Tick(Dt);
        }
    }

    private static Walk StartInTheWalk(Engine.Platform.PlatformKind kind = Engine.Platform.PlatformKind.Desktop)
    {
        var (runner, block) = TestRunners.StartInTheWalk(SceneCatalog.DescriptionOf(SceneCatalog.BlockA), kind: kind);
        runner.RunFrames(3, Dt);
        var go = block.Walk.GoByClick;
        // Measured over the first frames in the program; here at once.
        go.AreaHere();
        return new Walk { Runner = runner, Block = block, Go = go };
    }

    [Fact]
    public void A_click_on_the_floor_glides_the_viewer_there_in_about_a_second_turned_the_way_it_went()
    {
        var w = StartInTheWalk();
        // Ahead and to the right, clear of the dining chairs: the living room's start looks north.
        var goal = w.At(5.4f, 3.4f);
        var pixel = w.OnScreen(goal);
        w.PointAt(pixel);
        Assert.True(w.Go.ShowsGoal);
        Assert.True(w.Go.ring!.ActiveSelf);
        Assert.True(Vector2.Distance(new Vector2(w.Go.Goal.X, w.Go.Goal.Z), new Vector2(goal.X, goal.Z)) < 0.1f, $"the ring is at {w.Go.Goal}");

        var start = w.Body.Position;
        w.Click(pixel);
        Assert.False(w.Runner.InputState.Cursor.Locked);
        float t = 0f;
        while (t < 3f && Vector2.Distance(new Vector2(w.Body.Position.X, w.Body.Position.Z), new Vector2(goal.X, goal.Z)) > 0.05f)
        {
            w.Runner.Tick(Dt);
            t += Dt;
        }
        float distance = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(goal.X, goal.Z));
        Assert.InRange(t, 0.6f, 1.5f);
        Assert.InRange(distance, 2f, 2.6f);
        // Facing the way it went: north-east.
        float heading = w.Body.EulerAngles.Y;
        float travel = MathF.Atan2(goal.X - start.X, goal.Z - start.Z) * 180f / MathF.PI;
        Assert.InRange(Angles.DeltaAngle(heading, travel), -10f, 10f);
    }

    [Fact]
    public void A_click_on_a_wall_or_on_the_ground_beyond_a_window_goes_nowhere_and_locks_the_cursor_for_looking_as_before()
    {
        var w = StartInTheWalk();
        var start = w.Body.Position;
        // Turned to the south: the garden beyond the living room's window.
        w.Block.Walk.ManualControls.RotationHeading = Rotations.Heading(180f);
        w.Runner.RunFrames(2, Dt);
        w.PointAt(w.OnScreen(w.At(2.0f, -3f)));
        Assert.False(w.Go.ShowsGoal);
        Assert.False(w.Go.Go(w.At(2.0f, -3f)), "the garden is not this floor's, seen through glass");
        // The middle of the picture, at eye height: the wall between the windows.
        var centre = new Vector2(w.Camera.PixelRect.Width / 2f, w.Camera.PixelRect.Height / 2f);
        w.PointAt(centre);
        Assert.False(w.Go.ShowsGoal);
        w.Click(centre);
        w.Runner.RunFor(1f, Dt);
        Assert.True(w.Runner.InputState.Cursor.Locked);
        Assert.Equal(0, w.Go.Glides);
        Assert.True(Vector3.Distance(start, w.Body.Position) < 0.01f);
        // Nor through walls: a spot in the fridge, and the other flat is only reached by its own door.
        var area = w.Go.AreaHere()!;
        Assert.False(area.CanReach(start, w.At(3.3f, 5.6f)));
        Assert.True(area.CanReach(start, w.At(20.6f, 2.2f)), "the other flat, through both entrances and the hall");
    }

    [Fact]
    public void A_drag_from_the_floor_looks_instead_of_going()
    {
        var w = StartInTheWalk();
        var pixel = w.OnScreen(w.At(4.0f, 3.6f));
        w.PointAt(pixel);
        Assert.True(w.Go.ShowsGoal);
        var start = w.Body.Position;
        float heading = w.Body.EulerAngles.Y;
        w.Runner.Input.SetMouseButton(0, true);
        w.Runner.Tick(Dt);
        Assert.False(w.Runner.InputState.Cursor.Locked);
        for (int i = 1; i <= 10; i++)
        {
            w.Runner.Input.MousePosition = pixel + new Vector2(8f * i, 0f);
            w.Runner.Tick(Dt);
        }
        Assert.True(w.Runner.InputState.Cursor.Locked, "the drag locks the cursor for looking");
        for (int i = 0; i < 10; i++)
        {
            w.Runner.Input.MouseDelta = new Vector2(30f, 0f);
            w.Runner.Tick(Dt);
        }
        w.Runner.Input.MouseDelta = Vector2.Zero;
        w.Runner.Input.SetMouseButton(0, false);
        w.Runner.RunFor(1f, Dt);
        Assert.Equal(0, w.Go.Glides);
        Assert.True(Vector3.Distance(start, w.Body.Position) < 0.01f);
        Assert.True(Math.Abs(Angles.DeltaAngle(heading, w.Body.EulerAngles.Y)) > 5f, "the drag turned the view");
    }

    [Fact]
    public void On_a_phone_a_tap_on_the_floor_goes_there_and_a_tap_while_looking_locked_at_the_crosshair_does_too()
    {
        var w = StartInTheWalk(Engine.Platform.PlatformKind.Android);
        var goal = w.At(5.4f, 3.4f);
        var pixel = w.OnScreen(goal);
        w.Runner.Input.SetTouch(0, pixel);
        w.Runner.Tick(Dt);
        Assert.True(w.Go.ShowsGoal);
        w.Runner.Input.ReleaseTouch(0);
        w.Runner.RunFor(1.5f, Dt);
        Assert.Equal(1, w.Go.Glides);
        Assert.True(Vector2.Distance(new Vector2(w.Body.Position.X, w.Body.Position.Z), new Vector2(goal.X, goal.Z)) < 0.1f, $"the viewer stands at {w.Body.Position}");
        ZvPersonControllerBase.ResetPlatformFlags();

        // On a computer with the mouse locked for looking: the crosshair is the pointer.
        var d = StartInTheWalk();
        d.Click(new Vector2(d.Camera.PixelRect.Width / 2f, d.Camera.PixelRect.Height / 2f)); // the kitchen's wall: it locks
        Assert.True(d.Runner.InputState.Cursor.Locked);
        Assert.Equal(0, d.Go.Glides);
        // Looked down at the floor.
        d.Block.Walk.ManualControls.RotationView = Rotations.Pitch(60f);
        d.Runner.RunFrames(3, Dt);
        Assert.True(d.Go.ShowsGoal, "no ring under the crosshair");
        var under = d.Go.Goal;
        // A locked pointer stays where it is: press and release there.
        d.Runner.Input.SetMouseButton(0, true);
        d.Runner.Tick(Dt);
        d.Runner.Input.SetMouseButton(0, false);
        d.Runner.RunFor(1.5f, Dt);
        Assert.Equal(1, d.Go.Glides);
        Assert.True(Vector2.Distance(new Vector2(d.Body.Position.X, d.Body.Position.Z), new Vector2(under.X, under.Z)) < 0.1f);
        Assert.True(d.Runner.InputState.Cursor.Locked);
    }
}
