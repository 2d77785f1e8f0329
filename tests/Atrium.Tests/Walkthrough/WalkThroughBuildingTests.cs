using System.Numerics;
using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Scenes;

namespace Atrium.Tests.Walkthrough;

/// <summary>
/// Walks a small generated building with the keyboard and real physics: every room of its
/// apartment on the ground floor, through each of its doors, out to the stairs, up and down.
/// </summary>
[Collection("Statics")]
public class WalkThroughBuildingTests
{
    private const float Dt = 1f / 60f;

    private sealed class Walker
    {
        private readonly SceneRunner _runner;
        private readonly BuildingScene _block;
        private readonly Vector3 _origin;
        private readonly BuildingDescription _d;
        private readonly PlanRect _stairs;
        public readonly HashSet<DoorAnim> Opened = new();
        public int Frames;

        public Walker(SceneRunner runner, BuildingScene block)
        {
            _runner = runner;
            _block = block;
            _origin = block.Building.Root.Position;
            _d = block.Building.Description;
            var s = _d.Staircase.Rect;
            _stairs = new PlanRect(s.X0 - 0.1f, s.Z0 - 0.1f, s.X1 + 0.1f, s.Z1 + 0.1f);
        }

        public SceneObject Body => _block.Walk.Body;

        /// <summary>Where the body stands in the building's plan (x, z).</summary>
        public Vector2 Plan => new(Body.Position.X - _origin.X, Body.Position.Z - _origin.Z);

        /// <summary>Turns towards a point of the plan and holds W until the body gets there.</summary>
        public void GoTo(float x, float z)
        {
            var target = new Vector2(x, z);
            _runner.Input.SetKey(Key.W, true);
            for (int i = 0; i < 400; i++)
            {
                var to = target - Plan;
                if (to.Length() < 0.2f)
                {
                    _runner.Input.SetKey(Key.W, false);
                    return;
                }
                float heading = MathF.Atan2(to.X, to.Y) * 180f / MathF.PI;
                _block.Walk.ManualControls.RotationHeading = Rotations.Heading(heading);
                Step();
            }
            _runner.Input.SetKey(Key.W, false);
            Assert.Fail($"stuck at {Plan} (y {Body.Position.Y:0.00}) on the way to {target}");
        }

        public void Step()
        {
            _runner.Tick(Dt);
            Frames++;
            foreach (var door in _block.Doors)
                if (door.DoorState != DoorAnim.DoorStateEnum.Closed) Opened.Add(door);
            CheckInside();
        }

        /// <summary>Never outside the outer walls, never below the floor it stands on.</summary>
        private void CheckInside()
        {
            var p = Plan;
            float y = Body.Position.Y;
            Assert.True(p.X > _d.WallThickness && p.X < _d.Width - _d.WallThickness
                && p.Y > _d.WallThickness && p.Y < _d.Depth - _d.WallThickness, $"left the building at {p}");
            if (_stairs.Contains(p)) Assert.InRange(y, -0.05f, _d.Floors[^1].Elevation + 0.1f);
            else Assert.True(_d.Floors.Any(f => MathF.Abs(y - f.Elevation) < 0.1f), $"at {p} the body is at {y}, on no floor");
            float eyes = _block.Walk.Controller.elevationSetting;
            Assert.True(MathF.Abs(eyes - 1.65f) < 0.01f, $"at {p} the eyes went to {eyes}");
        }

        public void InRoom(string room)
        {
            var rect = _d.ApartmentsOn(0)[0].Plan.Rooms.Single(r => r.Name == room).Rect;
            Assert.True(rect.Contains(Plan), $"not in the {room}: {Plan}");
        }

        public void Wait(float seconds)
        {
            for (float t = 0; t < seconds; t += Dt) Step();
        }
    }

    /// <summary>
    /// Two floors; on each, the apartment's rooms one after the other: the living room with its
    /// kitchen corner, a door to the bedroom, a sliding door to the bathroom, and from there a
    /// door out to the stairs. Loose furniture in the living room, built-in in the kitchen.
    /// </summary>
    private static BuildingDescription Building() => new DescriptionBuilder().Floors(2)
        .Wall(new Vector2(3.0f, 6.0f), new Vector2(5.5f, 6.0f))
        .Door("bathroom", new Vector2(4.25f, 6.0f), kind: "slide", width: 0.8f, restriction: 0.08f)
        .Furniture(FurnitureKind.Sofa, new Vector2(1.5f, 1.0f))
        .Furniture(FurnitureKind.DiningTable, new Vector2(1.65f, 4.5f))
        .Furniture(FurnitureKind.KitchenCounter, new Vector2(1.65f, 8.35f), 180f)
        .Furniture(FurnitureKind.Fridge, new Vector2(0.7f, 7.0f), 90f)
        .Build();

    private static SceneObject Piece(BuildingScene block, FurnitureKind kind) =>
        block.Building.Furniture.First(p => p.Kind == kind && p.Object.Name.EndsWith(" 1. NP")).Object;

    /// <summary>The building with the walk shown at once, as the view manager leaves it after a switch.</summary>
    private static (SceneRunner Runner, BuildingScene Block) StartInTheWalk()
    {
        var runner = TestRunners.Create();
        var block = BuildingScene.Build(Building());
        runner.Start(block.Scene);
        runner.Tick(Dt);
        block.Drone.SceneObject.SetActive(false);
        block.Walk.Body.SetActive(true);
        return (runner, block);
    }

    [Fact]
    public void The_walk_visits_every_room_opens_and_closes_the_doors_and_takes_the_stairs_up_and_down()
    {
        var (runner, block) = StartInTheWalk();
        var walk = block.Walk.Controller;
        var w = new Walker(runner, block);
        w.Wait(0.3f);
        w.InRoom("living room");
        Assert.Equal(0, walk.CurrentFloorIndex);
        Assert.Equal("1. NP", block.Walk.FloorText.Text);

        w.GoTo(1.65f, 4.5f); // through the dining table: furniture does not stop the walk
        w.GoTo(1.65f, 7.0f);
        w.InRoom("kitchen corner");
        w.GoTo(1.65f, 3.0f);
        w.GoTo(2.5f, 3.0f);
        w.GoTo(3.6f, 3.0f); // through the bedroom door
        w.InRoom("bedroom");

        // Straight at the outer wall for two seconds: it stops the body.
        w.GoTo(4.25f, 1.0f);
        block.Walk.ManualControls.RotationHeading = Rotations.Heading(180f);
        runner.Input.SetKey(Key.W, true);
        w.Wait(2f);
        runner.Input.SetKey(Key.W, false);
        Assert.InRange(w.Plan.Y, 0.3f, 0.75f);

        w.GoTo(4.25f, 5.4f);
        w.GoTo(4.25f, 6.8f); // through the sliding bathroom door
        w.InRoom("bathroom");
        w.GoTo(5.0f, 7.4f);
        w.GoTo(6.2f, 7.4f); // out through the door to the stairs
        w.GoTo(7.6f, 8.1f);
        w.Wait(1.5f);
        var apartmentDoors = block.Doors.Where(d => d.SceneObject.Name.StartsWith("Door 1. NP A ")).ToList();
        Assert.Equal(3, apartmentDoors.Count);
        Assert.All(apartmentDoors, d => Assert.Contains(d, w.Opened));
        Assert.All(apartmentDoors, d => Assert.True(d.DoorState == DoorAnim.DoorStateEnum.Closed, $"{d.SceneObject.Name} is {d.DoorState} at {w.Plan}"));

        // Up: lane A to the half landing, lane B to the next floor.
        w.GoTo(6.3f, 6.8f);
        w.GoTo(6.3f, 1.0f);
        w.GoTo(7.7f, 1.0f);
        w.GoTo(7.7f, 6.6f);
        w.GoTo(7.7f, 7.6f);
        Assert.Equal(1, walk.CurrentFloorIndex);
        Assert.Equal("2. NP", block.Walk.FloorText.Text);
        Assert.InRange(w.Body.Position.Y, 2.95f, 3.1f);

        // Down the same way.
        w.GoTo(7.7f, 5.4f);
        w.GoTo(7.7f, 1.0f);
        w.GoTo(6.3f, 1.0f);
        w.GoTo(6.3f, 6.8f);
        w.GoTo(6.3f, 7.6f);
        Assert.Equal(0, walk.CurrentFloorIndex);
        Assert.Equal("1. NP", block.Walk.FloorText.Text);
        Assert.InRange(w.Body.Position.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void The_kitchen_units_stop_the_walk_as_walls_do_and_step_detection_passes_through_them()
    {
        var (runner, block) = StartInTheWalk();
        runner.RunFrames(3, Dt);
        block.Dialog.OnNeutralButtonClicked();
        var walk = block.Walk.Controller;
        var body = block.Walk.Body;

        var counter = Piece(block, FurnitureKind.KitchenCounter);
        var box = counter.GetComponent<BoxCollider>()!;
        Assert.False(box.IsTrigger);
        Assert.Contains(box, walk.wallColliders);
        var centre = counter.TransformPoint(box.Center);
        var half = Vector3.Abs(counter.TransformDirection(box.Size)) / 2f;

        // Head for the middle of the counter and keep walking.
        var to = centre - body.Position;
        block.Walk.ManualControls.RotationHeading = Rotations.Heading(MathF.Atan2(to.X, to.Z) * 180f / MathF.PI);
        runner.Input.SetKey(Key.W, true);
        runner.RunFor(4f, Dt);
        runner.Input.SetKey(Key.W, false);
        runner.RunFrames(2, Dt);
        var p = body.Position;
        float outsideX = MathF.Abs(p.X - centre.X) - half.X;
        float outsideZ = MathF.Abs(p.Z - centre.Z) - half.Z;
        Assert.True(MathF.Max(outsideX, outsideZ) > 0.2f, $"the body stands in the counter at {p}");

        walk.SetControlsMode(Atrium.Walkthrough.ZvPersonControllerBase.ControlsMode.StepDetection);
        Assert.False(box.Enabled);
        walk.SetControlsMode(Atrium.Walkthrough.ZvPersonControllerBase.ControlsMode.ButtonsAndTouch);
        Assert.True(box.Enabled);
    }

    [Fact]
    public void On_the_plan_a_press_on_the_sofa_picks_it_up_and_a_drag_carries_it()
    {
        var (runner, block) = StartInTheWalk();
        runner.RunFrames(3, Dt);
        block.Dialog.OnNeutralButtonClicked(); // the controls choice comes first
        block.Walk.OverheadToggle.IsOn = true;
        runner.RunFrames(2, Dt);

        var overhead = block.Walk.Overhead;
        var camera = overhead.SceneObject.GetComponent<Engine.Rendering.Camera>()!;
        var sofa = Piece(block, FurnitureKind.Sofa);
        var start = sofa.Position;
        var onScreen = camera.WorldToScreenPoint(start + new Vector3(0f, 0.3f, 0f));
        var press = new Vector2(onScreen.X, onScreen.Y);
        Assert.Same(sofa, overhead.GetHouse(press));
        // The built-in fridge stays put; the sofa is batched too, and its batch follows it (below).
        var fridge = Piece(block, FurnitureKind.Fridge);
        Assert.Contains(fridge.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(), r => r.IsBatched);
        var fridgeOnScreen = camera.WorldToScreenPoint(fridge.Position + new Vector3(0f, 0.3f, 0f));
        Assert.Null(overhead.GetHouse(new Vector2(fridgeOnScreen.X, fridgeOnScreen.Y)));

        runner.Input.MousePosition = press;
        runner.Input.SetMouseButton(0, true);
        runner.Tick(Dt);
        runner.Input.MousePosition = press + new Vector2(60f, 0f);
        runner.Tick(Dt);
        runner.Input.SetMouseButton(0, false);
        runner.Tick(Dt);

        Assert.True(sofa.Position.X > start.X + 0.5f, $"the sofa stayed at {sofa.Position}");
        Assert.Equal(start.Z, sofa.Position.Z, 2);
        Assert.Same(sofa, overhead.GetHouse(press + new Vector2(60f, 0f)));

        // Drawn where it was carried to, not where it stood.
        runner.Tick(Dt);
        foreach (var part in sofa.GetComponentsInChildren<Engine.Rendering.MeshRenderer>())
        {
            var batch = part.Batch;
            Assert.NotNull(batch);
            var merged = batch.SceneObject.GetComponent<Engine.Rendering.MeshFilter>()!.Mesh!;
            var drawn = merged.Positions.Select(p => batch.SceneObject.TransformPoint(p)).ToList();
            var corner = part.SceneObject.TransformPoint(part.Mesh!.Positions[0]);
            Assert.Contains(drawn, p => Vector3.Distance(p, corner) < 1e-3f);
        }
    }
}
