/*
 * Drives a FloorAnimator on a simulated clock and checks where its floors stand, which are active
 * and which floor-changed events it raises. Build makes the scene, lets the test alter the
 * animator's settings, then starts the runner and ticks it once; the test calls the movement
 * methods and advances time with RunFor before it reads heights through Y. Events collect in
 * _events with the clock time of each, so a test clears that list when it wants only what follows.
 * The remembered floor lives in the static PersistentStorage, which is reset before and after each
 * test.
 */
using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Engine.UI;
using Atrium.Shell;

namespace Atrium.Tests.Building;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests write and read static
/// state, so a class running alongside could change the remembered floor between two steps of a
/// test.
/// </summary>
[Collection("Statics")]
public sealed class FloorAnimatorTests : IDisposable
{
    private readonly SceneRunner _runner = TestRunners.Create();
    private readonly Scene _scene = new("Floors");
    private readonly List<(bool Beginning, int Floor, float Time)> _events = new();
    private SceneObject[] _floors = Array.Empty<SceneObject>();
    private SceneObject? _up, _down;
    private TextLabel? _label;

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before each one. A floor remembered
    /// from a six-floor building would otherwise override the startingFloorIndex of the next test.
    /// </summary>
    public FloorAnimatorTests() => PersistentStorage.ResetToInitialValues();

    public void Dispose()
    {
        _runner.Dispose();
        PersistentStorage.ResetToInitialValues();
    }

    /// <summary>A building of n floors 3 m apart, each with a first child at its elevation, and a floor panel.</summary>
    private FloorAnimator Build(int n, Action<FloorAnimator>? configure = null, bool start = true)
    {
        _floors = new SceneObject[n];
        for (int i = 0; i < n; i++)
        {
            _floors[i] = _scene.CreateObject($"Floor {i}");
            var reference = _scene.CreateObject("Reference", _floors[i]);
            // Only this child carries the elevation, for floor 3 the point (2, 9, 5); the floor
            // object itself rests at 0. FloorDefaultPositions and the camera target are later
            // compared with these points.
            reference.LocalPosition = new Vector3(2, 3 * i, 5);
        }
        // The animator is handed the panel alone, so it has to find the two buttons and the label
        // among the panel's children.
        var panel = _scene.CreateObject("Floor panel");
        _up = _scene.CreateObject("UpButton", panel);
        _down = _scene.CreateObject("DownButton", panel);
        _label = _scene.CreateObject("Text", panel).AddComponent<TextLabel>();
        var animator = _scene.CreateObject("Building").AddComponent<FloorAnimator>();
        animator.floors = _floors;
        animator.floorGUI = panel;
        animator.floorElevations = Enumerable.Range(0, n).Select(i => 3f * i).ToArray();
        // The callback runs after the defaults, so it can replace them, and before the start,
        // which reads settings such as startingFloorIndex. The listener below is also added before
        // the start; otherwise the events of the opening descents would be missed.
        configure?.Invoke(animator);
        animator.RegisterOnFloorChangedEvent((b, f) => _events.Add((b, f, _runner.Time.TimeSinceStart)));
        if (start)
        {
            _runner.Start(_scene);
            _runner.Tick(1f / 60);
        }
        return animator;
    }

    /// <summary>
    /// Height relative to the floor's own place: 0 is in place, 50 is lifted away above and -50 is
    /// sunk away below. A height of 0 doesn't prove that the floor is shown, so tests check
    /// ActiveSelf beside it.
    /// </summary>
    private float Y(int floor) => _floors[floor].LocalPosition.Y;

    [Fact]
    public void Enabling_with_four_floors_shows_floor_0_and_puts_the_others_away()
    {
        var animator = Build(4);

        Assert.Equal(0, animator.CurrentFloorIndex);
        Assert.Equal(0f, Y(0));
        Assert.True(_floors[0].ActiveSelf);
        for (int i = 1; i < 4; i++)
        {
            Assert.Equal(FloorAnimator.MAX_POSITION, Y(i));
            Assert.False(_floors[i].ActiveSelf);
        }
        // On the lowest floor only the way up is offered. The label falls back on the index plus
        // one, as this building has no floorNames.
        Assert.False(_down!.ActiveSelf);
        Assert.True(_up!.ActiveSelf);
        Assert.Equal("1", _label!.Text);
        Assert.Equal(new Vector3(2, 9, 5), animator.FloorDefaultPositions[3]);
        // Three not-animated descents, each announced at its start and its end.
        Assert.Equal(new[] { (true, 2), (false, 2), (true, 1), (false, 1), (true, 0), (false, 0) },
            _events.Select(e => (e.Beginning, e.Floor)));
    }

    [Fact]
    public void The_ends_of_the_building_raise_nothing()
    {
        var animator = Build(4);
        _events.Clear();
        animator.Descend();
        animator.MoveToFloor(3);
        // Each floor needs about 0.71 s to land, so two seconds let the move to floor 3 come to
        // rest. Its late endings would otherwise arrive after the clear and be taken for events of
        // the Ascend at the top.
        _runner.RunFor(2f);
        _events.Clear();
        animator.Ascend();
        _runner.RunFor(1f);
        Assert.Empty(_events);
        Assert.Equal(3, animator.CurrentFloorIndex);
        Assert.False(_up!.ActiveSelf);
    }

    /// <summary>
    /// Starting from floor 0, a wish for 99 is clamped to 3 and passes through 1, 2 and 3, giving
    /// three beginnings. A wish for -3 is clamped to 0, where the building already stands, so the
    /// expected range is empty. With animate off the steps finish inside the call, and no tick is
    /// needed before the asserts.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, 0)]
    [InlineData(99, 3, 3)]
    [InlineData(0, 0, 0)]
    [InlineData(2, 2, 2)]
    public void MoveToFloor_clamps_and_steps_one_floor_at_a_time(int desired, int expected, int beginnings)
    {
        var animator = Build(4, a => a.animate = false);
        _events.Clear();
        animator.MoveToFloor(desired);
        Assert.Equal(expected, animator.CurrentFloorIndex);
        Assert.Equal(beginnings, _events.Count(e => e.Beginning));
        Assert.Equal(Enumerable.Range(1, beginnings), _events.Where(e => e.Beginning).Select(e => e.Floor));
    }

    [Fact]
    public void Descend_and_ascend_move_exactly_the_floors_entering_and_leaving_the_shown_range()
    {
        // The shown range here is the current floor and the one below it, so floors 2 and 3 of
        // six. Floors 4 and 5 were lifted by the descents of the start.
        var animator = Build(6, a => a.startingFloorIndex = 3);
        Assert.Equal(3, animator.CurrentFloorIndex);
        // Floors below the shown range that never moved stay at their base, only inactive.
        Assert.Equal(new[] { 0f, 0f, 0f, 0f, 50f, 50f }, Enumerable.Range(0, 6).Select(Y));
        Assert.Equal(new[] { false, false, true, true, false, false }, _floors.Select(f => f.ActiveSelf));

        // Floor 3 leaves the range upwards to 50 and floor 1 enters it. Floor 1 was at 0 all
        // along, so it only has to become active.
        animator.Descend();
        _runner.RunFor(1.5f);
        Assert.Equal(2, animator.CurrentFloorIndex);
        Assert.Equal(new[] { 0f, 0f, 0f, 50f, 50f, 50f }, Enumerable.Range(0, 6).Select(Y));
        Assert.Equal(new[] { false, true, true, false, false, false }, _floors.Select(f => f.ActiveSelf));

        // Two steps in the same frame take the range from 1..2 to 3..4: floors 1 and 2 sink to -50
        // while 3 and 4 land. Floor 0 was already outside the range, so it keeps its 0 and stays
        // inactive.
        animator.Ascend();
        animator.Ascend();
        _runner.RunFor(1.5f);
        Assert.Equal(4, animator.CurrentFloorIndex);
        Assert.Equal(new[] { 0f, -50f, -50f, 0f, 0f, 50f }, Enumerable.Range(0, 6).Select(Y));
        Assert.Equal(new[] { false, false, false, true, true, false }, _floors.Select(f => f.ActiveSelf));
    }

    [Fact]
    public void An_animated_ascend_accelerates_in_and_announces_each_floor_that_comes_to_rest()
    {
        var animator = Build(4, a => a.startingFloorIndex = 1);
        _events.Clear();
        float start = _runner.Time.TimeSinceStart;
        animator.Ascend();

        // The beginning is raised inside Ascend, before any tick, and the floor is active at once
        // so that it can be seen coming down.
        Assert.Equal((true, 2), (_events[0].Beginning, _events[0].Floor));
        Assert.True(_floors[2].ActiveSelf);
        // Floor 2 comes down from +50 decelerating: 100 × (T − t)² with T = √0.5.
        _runner.RunFor(0.3f);
        // The elapsed time is read from the clock, because RunFor advances in frames and may not
        // stop at exactly 0.3 s. At t = 0.3 floor 2 is at about 16.6 and floor 0 at -9.
        float t = _runner.Time.TimeSinceStart - start;
        float expected = 100f * MathF.Pow(MathF.Sqrt(0.5f) - t, 2);
        Assert.InRange(Y(2), expected - 0.01f, expected + 0.01f);
        // Floor 0 leaves downwards accelerating: −100 t².
        Assert.InRange(Y(0), -100f * t * t - 0.01f, -100f * t * t + 0.01f);

        _runner.RunFor(1f);
        Assert.Equal(0f, Y(2));
        Assert.Equal(-50f, Y(0));
        Assert.False(_floors[0].ActiveSelf);
        // Both endings carry 2, the current floor, though the second belongs to floor 0 going
        // away. A listener can't tell from the event which floor came to rest.
        Assert.Equal(new[] { (true, 2), (false, 2), (false, 2) }, _events.Select(e => (e.Beginning, e.Floor)));
        // Landing takes √0.5 s; leaving takes a little more (until it has passed −50).
        Assert.InRange(_events[1].Time - start, 0.69f, 0.74f);
        Assert.InRange(_events[2].Time - start, 0.69f, 0.76f);
    }

    [Fact]
    public void A_floor_sent_back_before_it_arrived_returns_from_where_it_is_in_the_root_of_its_height_over_the_acceleration()
    {
        var animator = Build(3, a => a.startingFloorIndex = 1);
        animator.Ascend();
        // A full landing takes √0.5 ≈ 0.707 s, so at 0.7 s floor 2 is a few millimetres above its
        // base and still moving when Descend turns it round.
        _runner.RunFor(0.7f);
        animator.Descend(); // floor 2 lifts again from its base
        _runner.RunFor(0.4f);
        float y = Y(2);
        Assert.InRange(y, 10f, 30f);
        _events.Clear();
        float start = _runner.Time.TimeSinceStart;
        animator.Ascend();
        // After 0.4 s of lifting, y is near 100 × 0.4² = 16, so the way back should take √(16 /
        // 100) = 0.4 s and not the 0.707 s of a full drop. The floor must still be above 0 at 0.05
        // s before that time and at rest 0.05 s after it.
        float total = MathF.Sqrt(y / 100f);
        _runner.RunFor(total - 0.05f);
        Assert.True(Y(2) > 0f);
        _runner.RunFor(0.1f);
        Assert.Equal(0f, Y(2));
        var landed = _events.First(e => !e.Beginning);
        Assert.InRange(landed.Time - start, total - 0.02f, total + 0.02f);
    }

    [Fact]
    public void A_new_ascend_while_the_last_floor_is_still_coming_down_lets_both_motions_finish()
    {
        var animator = Build(4);
        _events.Clear();
        // The first step moves floor 1 alone, as nothing lies below floor 0. The second, 0.2 s
        // later, brings floor 2 down and sends floor 0 away, so three motions end, all after the
        // current floor has become 2.
        animator.Ascend();
        _runner.RunFor(0.2f);
        animator.Ascend();
        _runner.RunFor(1.5f);
        Assert.Equal(2, animator.CurrentFloorIndex);
        Assert.Equal(new[] { -50f, 0f, 0f, 50f }, Enumerable.Range(0, 4).Select(Y));
        // Each ending carries the current floor at the moment it ended.
        Assert.Equal(new[] { (true, 1), (true, 2), (false, 2), (false, 2), (false, 2) }, _events.Select(e => (e.Beginning, e.Floor)));
    }

    [Fact]
    public void Six_floor_positions_remember_the_floor_across_scene_loads_and_five_do_not()
    {
        var first = Build(6, a => a.animate = false);
        first.MoveToFloor(4);
        Assert.Equal(4, PersistentStorage.floorIndexCelyByt);

        // A second runner and scene share nothing with the first but the static PersistentStorage,
        // so the 4 can only come from there. It wins over the startingFloor of 0 and is written
        // back into startingFloorIndex.
        using var runner = TestRunners.Create();
        var again = NewAnimator(runner, 6, startingFloor: 0);
        Assert.Equal(4, again.CurrentFloorIndex);
        Assert.Equal(4, again.startingFloorIndex);

        PersistentStorage.ResetToInitialValues();
        using var runner5 = TestRunners.Create();
        var five = NewAnimator(runner5, 5, startingFloor: 1);
        // With five floors this move leaves floorIndexCelyByt at -1, so the next start uses its
        // own startingFloorIndex of 1 and not 3.
        five.MoveToFloor(3);
        using var runner5b = TestRunners.Create();
        Assert.Equal(1, NewAnimator(runner5b, 5, startingFloor: 1).CurrentFloorIndex);
        Assert.Equal(-1, PersistentStorage.floorIndexCelyByt);
        Assert.Equal(1, PersistentStorage.floorIndex);
    }

    /// <summary>
    /// Starts an animator without panel, label or listener in a scene of its own, on a runner the
    /// caller owns and disposes. The settings are assigned before runner.Start, since the start
    /// already moves to the opening floor.
    /// </summary>
    private static FloorAnimator NewAnimator(SceneRunner runner, int n, int startingFloor)
    {
        var scene = new Scene("Again");
        var animator = scene.CreateObject("Building").AddComponent<FloorAnimator>();
        animator.floors = Enumerable.Range(0, n).Select(i =>
        {
            var f = scene.CreateObject($"F{i}");
            scene.CreateObject("R", f);
            return f;
        }).ToArray();
        animator.startingFloorIndex = startingFloor;
        animator.animate = false;
        runner.Start(scene);
        runner.Tick(1f / 60);
        return animator;
    }

    [Fact]
    public void Labels_come_from_the_names_and_stay_when_a_floor_has_none()
    {
        // Two names serve four floors. Floors 2 and 3 have none, so the label keeps "2. NP" and
        // doesn't fall back on a number as it does when no names are set.
        var animator = Build(4, a => { a.floorNames = new[] { "1. NP", "2. NP" }; a.animate = false; });
        Assert.Equal("1. NP", _label!.Text);
        animator.Ascend();
        Assert.Equal("2. NP", _label.Text);
        animator.Ascend();
        animator.Ascend();
        Assert.Equal("2. NP", _label.Text);
    }

    [Fact]
    public void Explode_and_collapse_assemble_the_building_and_take_it_apart_again()
    {
        var animator = Build(5, a => a.startingFloorIndex = 2);
        animator.CollapseFloors(true);
        _runner.RunFor(1f);
        Assert.All(_floors, f => { Assert.Equal(0f, f.LocalPosition.Y); Assert.True(f.ActiveSelf); });
        Assert.Equal(2, animator.CurrentFloorIndex);

        _events.Clear();
        // Floor 0 sinks and floors 3 and 4 rise, which makes the three endings. Floor 0 really
        // travels to -50 here, unlike at a start, where it is merely inactive.
        animator.Explode(true);
        _runner.RunFor(1.5f);
        Assert.Equal(new[] { -50f, 0f, 0f, 50f, 50f }, Enumerable.Range(0, 5).Select(Y));
        // One ending per floor moved, and no beginning.
        Assert.Equal(3, _events.Count);
        Assert.All(_events, e => Assert.Equal((false, 2), (e.Beginning, e.Floor)));

        _events.Clear();
        // No time is run before the asserts: this collapse puts the floors in place within the
        // call and raises no event.
        animator.CollapseFloorsWebGL(2);
        Assert.All(_floors, f => Assert.Equal(0f, f.LocalPosition.Y));
        Assert.Empty(_events);
    }

    [Fact]
    public void A_chosen_or_opened_floor_is_framed_with_the_roof_off_and_the_whole_building_puts_the_roof_back()
    {
        SceneObject roof = null!;
        var animator = Build(3, a =>
        {
            a.startingFloorIndex = 2;
            // With two floors shown below it, the top floor of three leaves the whole building in
            // place. Explode then has no floor to move, only the roof.
            a.amountFloorsShowingBelow = 2;
            roof = _scene.CreateObject("Roof");
            a.roof = roof;
        });
        // The start on the top floor is the whole building.
        Assert.Equal((-1, true), (animator.FramedFloor, animator.RoofShown));

        // Opening the top floor (the only one of a one-floor building) lifts the roof alone, and announces nothing.
        _events.Clear();
        animator.Explode(true);
        _runner.RunFor(1f);
        Assert.Equal((2, false), (animator.FramedFloor, animator.RoofShown));
        Assert.Equal((FloorAnimator.MAX_POSITION, false), (roof.LocalPosition.Y, roof.ActiveSelf));
        Assert.Equal(0f, Y(2));
        Assert.Empty(_events);

        animator.CollapseFloors(true);
        _runner.RunFor(1f);
        Assert.Equal((-1, true), (animator.FramedFloor, animator.RoofShown));

        // A floor chosen below the top is framed, and going back up to the top keeps it open.
        animator.Descend();
        Assert.Equal(1, animator.FramedFloor);
        _runner.RunFor(1f);
        Assert.False(animator.RoofShown);
        animator.Ascend();
        _runner.RunFor(1f);
        Assert.Equal((2, false), (animator.FramedFloor, animator.RoofShown));
        Assert.Equal(0f, Y(2));

        var report = new Dictionary<string, object?>();
        animator.ReportState(report);
        // The state is nested under its own key. The values are boxed, so the casts below need
        // exactly an int and a bool; another numeric type would throw.
        var floors = (IDictionary<string, object?>)report["floorAnimator"]!;
        Assert.Equal((2, false), ((int)floors["framedFloor"]!, (bool)floors["roofShown"]!));
    }

    [Fact]
    public void Keys_change_floors_only_where_the_scene_enables_them_and_the_camera_target_follows()
    {
        SceneObject? target = null;
        var animator = Build(4, a =>
        {
            target = _scene.CreateObject("Camera target");
            target.Position = new Vector3(7, 100, 7);
            a.cameraTarget = target;
        });
        // The target starts far off at (7, 100, 7) and is already at the reference of floor 0
        // after the first tick, so the start places it without a glide.
        Assert.Equal(new Vector3(2, 0, 5), target!.Position);
        _runner.Input.SetKey(Key.Up, true);
        _runner.Tick(1f / 60);
        Assert.Equal(0, animator.CurrentFloorIndex);

        animator.floorChangeByArrows = true;
        // Up is released for a tick before W is pressed, so that the step to floor 1 can only come
        // from W.
        _runner.Input.SetKey(Key.Up, false);
        _runner.Tick(1f / 60);
        _runner.Input.SetKey(Key.W, true);
        _runner.Tick(1f / 60);
        Assert.Equal(1, animator.CurrentFloorIndex);
        // W stays down for these two seconds. If a held key repeated, the building would climb on
        // and the target would leave the half metre allowed around floor 1's reference.
        _runner.RunFor(2f);
        Assert.InRange(Vector3.Distance(target.Position, new Vector3(2, 3, 5)), 0f, 0.5f);
    }

    [Fact]
    public void A_building_without_floors_starts_without_hanging()
    {
        // Floors and elevations are empty arrays here. Start, clamping and stepping must all cope
        // with having no valid index, and announce nothing.
        var animator = Build(0);
        animator.MoveToFloor(2);
        animator.Ascend();
        animator.Descend();
        Assert.Empty(_events);
    }

    [Fact]
    public void Disabling_hides_the_panel_and_enabling_shows_it()
    {
        var animator = Build(3);
        // The panel, reached as the parent of the Up button, follows Enabled at once, without a
        // tick.
        animator.Enabled = false;
        Assert.False(_up!.Parent!.ActiveSelf);
        animator.Enabled = true;
        Assert.True(_up.Parent.ActiveSelf);
    }
}
