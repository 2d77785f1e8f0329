/*
 * Tests the tape measure in the walk and on the overhead plan, using simulated mouse input instead
 * of direct calls to the tape. InTheWalk brings a scene to the walking view with its dialog out of
 * the way, and ClickAt plays a full click over several frames. The tests turn known points of the
 * building into screen positions, click there and compare the tape's ends and length with the
 * plan's dimensions.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Engine.UserInput;
using Atrium.Measuring;
using Atrium.Walkthrough;

namespace Atrium.Tests.Apartments;

[Collection("Statics")]
public sealed class TapeMeasureTests
{
    /// <summary>
    /// The dialog is hidden by hand because it would otherwise stand over the view that the clicks
    /// are meant for.
    /// </summary>
    private static (BlockAScene A, TapeMeasure Tape) InTheWalk()
    {
        var a = new BlockAScene();
        a.Views.ChangeView(1, true);
        a.Runner.RunFrames(3);
        // The controls' question, answered: arrows and touch.
        a.Scene.FindComponents<Atrium.Shell.Dialogs.DialogObject>(includeInactive: true).Single().SceneObject.SetActive(false);
        return (a, a.One<TapeMeasure>());
    }

    /// <summary>
    /// Moving, pressing and releasing get a frame each, because the frame loop would not see a
    /// press that was set and cleared between two frames.
    /// </summary>
    private static void ClickAt(SceneRunner runner, Vector2 screen)
    {
        runner.Input.MousePosition = screen;
        runner.RunFrames(1);
        runner.Input.SetMouseButton(0, true);
        runner.RunFrames(1);
        runner.Input.SetMouseButton(0, false);
        runner.RunFrames(1);
    }

    [Fact]
    public void In_the_walk_two_clicks_on_the_living_rooms_side_walls_measure_its_width_and_a_third_starts_anew()
    {
        var (a, tape) = InTheWalk();
        var origin = a.Scene.Find("BlockA")!.Position;
        var manual = a.One<ZvPersonController>().manualControls!;
        // In the first flat's living room, between the west windows, where no furniture reaches the eyes.
        a.Walk.SceneObject.Position = origin + new Vector3(3.4f, 0f, 3.6f);
        a.Click("MeasureButton");
        Assert.True(tape.IsMeasuring);
        var camera = a.Scene.Find("WalkCamera")!.GetComponent<Camera>()!;
        // A click in the middle of the screen aims straight along the view, so the heading alone
        // decides which wall is hit.
        var centre = camera.ScreenSize / 2;
        // Heading 270 faces the west wall and 90 the east one.
        foreach (float heading in new[] { 270f, 90f })
        {
            manual.RotationHeading = Rotations.Heading(heading);
            // A level view puts both ends at eye height, so the length is the room's width: 6.44 −
            // 0.30 = 6.14 m.
            manual.RotationView = Quaternion.Identity;
            a.Runner.RunFrames(2);
            ClickAt(a.Runner, centre);
        }
        // The west wall's inner face at x = 0.3 m, the interior wall's face at 6.5 − 0.06 m.
        Assert.Equal(6.14f, tape.LastMetres!.Value, 2);
        Assert.True(a.Scene.Find("MeasureLabel", includeInactive: true)!.ActiveInScene);
        Assert.Equal("6.14 m", a.Scene.Find("MeasureLabel", includeInactive: true)!.GetComponentInChildren<TextLabel>()!.Text);
        var report = (Dictionary<string, object?>)a.Report()["measure"]!;
        Assert.Equal((true, 6.14), (report["active"], report["lastM"]));

        // The third click becomes a new first end and clears the second, while the last finished
        // length stays readable until another is measured.
        ClickAt(a.Runner, centre);
        Assert.NotNull(tape.First);
        Assert.Null(tape.Second);
        Assert.Equal(6.14f, tape.LastMetres!.Value, 2);

        a.Runner.Input.TapKey(Key.Escape);
        a.Runner.RunFrames(2);
        Assert.False(tape.IsMeasuring);
        Assert.False(a.Scene.Find("MeasureLabel", includeInactive: true)!.ActiveInScene);
    }

    /// <summary>
    /// The same click is made with and without the tape. The second case proves that the spot can
    /// be walked to, so standing still in the first is the tape's doing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_measuring_a_click_on_the_floor_puts_an_end_there_instead_of_going(bool measuring)
    {
        var (a, tape) = InTheWalk();
        var origin = a.Scene.Find("BlockA")!.Position;
        var manual = a.One<ZvPersonController>().manualControls!;
        a.Walk.SceneObject.Position = origin + new Vector3(3.4f, 0f, 3.6f);
        manual.RotationHeading = Rotations.Heading(90f);
        manual.RotationView = Rotations.Pitch(40f);
        a.Runner.RunFrames(2);
        a.One<ClickToGo>().AreaHere();
        if (measuring) a.Click("MeasureButton");
        var camera = a.Scene.Find("WalkCamera")!.GetComponent<Camera>()!;
        // The target lies 1.6 m east of the viewer on the floor, in view because the camera is
        // pitched down by 40 degrees.
        var floor = camera.WorldToScreenPoint(origin + new Vector3(5.0f, 0f, 3.6f));
        var standing = a.Walk.SceneObject.Position;
        ClickAt(a.Runner, new Vector2(floor.X, floor.Y));
        a.Runner.RunFor(1.5f);
        // Only x and z count, so a change in height would not pass for walking.
        float moved = Vector2.Distance(new Vector2(standing.X, standing.Z), new Vector2(a.Walk.SceneObject.Position.X, a.Walk.SceneObject.Position.Z));
        if (measuring)
        {
            Assert.True(moved < 0.01f, $"went {moved:F2} m");
            Assert.Equal(5.0f, tape.First!.Value.X - origin.X, 1);
        }
        else Assert.True(moved > 1f, "a click on the floor goes there when not measuring");
    }

    [Fact]
    public void On_the_plan_the_tape_measures_along_the_floor_and_a_drag_pans_instead()
    {
        var (a, tape) = InTheWalk();
        var toggle = a.Widget<Toggle>("OverheadToggle");
        toggle.IsOn = true;
        a.Runner.RunFrames(3);
        a.Click("MeasureButton");
        var plan = a.Scene.Find("OverheadCamera")!.GetComponent<Camera>()!;
        var origin = a.Scene.Find("BlockA")!.Position;
        // Turns a place on the building's plan, in metres, into the pixel where the overhead
        // camera shows it.
        Vector2 Screen(float x, float z)
        {
            var s = plan.WorldToScreenPoint(origin + new Vector3(x, 0f, z));
            return new Vector2(s.X, s.Y);
        }

        // A press that drags pans the plan and puts no end down.
        a.Runner.Input.MousePosition = Screen(2f, 2f);
        a.Runner.RunFrames(1);
        a.Runner.Input.SetMouseButton(0, true);
        // The pointer moves 12 px a frame, 60 px in all, with the button held, so the press is
        // seen as a drag. No end may be put down, not even on release.
        for (int i = 1; i <= 5; i++)
        {
            a.Runner.Input.MousePosition = Screen(2f, 2f) + new Vector2(12f * i, 0f);
            a.Runner.RunFrames(1);
        }
        a.Runner.Input.SetMouseButton(0, false);
        a.Runner.RunFrames(1);
        Assert.Null(tape.First);

        // The two points are 3 m apart in x and 4 m in z, so the tape must read 5 m.
        ClickAt(a.Runner, Screen(1f, 2f));
        ClickAt(a.Runner, Screen(4f, 6f));
        Assert.Equal(5f, tape.LastMetres!.Value, 2);
        // The end lies at the height of the ground floor although it was clicked from above; a
        // difference in height would lengthen the measure.
        Assert.Equal(a.Walk.floorElevations[0], tape.Second!.Value.Y, 3);
    }
}
