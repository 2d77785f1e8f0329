/*
 * Tests DoorAnim in a small scene built by hand: how a door is wrapped in its parents, how it
 * swings or slides, and how it reacts to being turned back midway. Door builds a leaf and sets its
 * options, Start then runs the scene so that the component sets itself up, and the tests call
 * Open, Close or OpenAwayFrom and advance time. The movement is read from the movable parent,
 * which carries the leaf. Doors have to be created and configured before Start.
 */
using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;

namespace Atrium.Tests.Building;

public sealed class DoorAnimTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so runner and scene are not
    /// shared, and Dispose ends the runner after each one.
    /// </summary>
    private readonly SceneRunner _runner = TestRunners.Create();
    private readonly Scene _scene = new("Doors");

    public void Dispose() => _runner.Dispose();

    /// <summary>A door 1 m wide and 2 m high whose pivot is at its left edge, under a wall object.</summary>
    private DoorAnim Door(string name, Action<DoorAnim> configure, float yaw = 0, Vector3? at = null)
    {
        // The tagged wall is made by the first door and reused by later ones in the same scene.
        var wall = _scene.FindWithTag("Wall") ?? _scene.CreateObject("Wall");
        wall.Tag = "Wall";
        var door = _scene.CreateObject(name, wall);
        door.LocalPosition = at ?? new Vector3(2, 0, 3);
        door.LocalRotation = Rotations.FromEuler(0, yaw, 0);
        var mb = new MeshBuilder();
        // The box is centred at x = 0.5 and y = 1, so the object's origin falls on the bottom of
        // the left edge, where the hinge is.
        mb.AddBox(new Vector3(0.5f, 1f, 0), new Vector3(1f, 2f, 0.04f));
        door.AddComponent<MeshFilter>().Mesh = mb.ToMesh();
        door.AddComponent<MeshRenderer>().Material = new Material("Wood");
        var anim = door.AddComponent<DoorAnim>();
        // The options are set before the scene starts, because the set-up reads them, the
        // trigger's size among them.
        configure(anim);
        return anim;
    }

    private void Start()
    {
        _runner.Start(_scene);
        _runner.Tick(1f / 60);
    }

    /// <summary>
    /// The angle comes back as 0 to 360, so a turn of −85 degrees reads as 275.
    /// </summary>
    private static float Yaw(DoorAnim d) => d.GetDoorParent()!.LocalEulerAngles.Y;

    [Fact]
    public void Creation_wraps_the_door_once_in_a_movable_parent_under_a_tagged_trigger_parent()
    {
        var door = Door("Door 1", _ => { });
        Start();
        var movable = door.GetDoorParent()!;
        var collider = door.GetDoorGrandParent()!;
        Assert.Equal("Door 1 Movable Parent", movable.Name);
        Assert.Equal("Door 1 Collider Parent", collider.Name);
        Assert.Same(movable, door.SceneObject.Parent);
        Assert.Same(collider, movable.Parent);
        Assert.Equal("Wall", collider.Parent!.Name);
        Assert.Equal(DoorAnim.DOOR_TAG, collider.Tag);
        Assert.Equal(Layers.IgnoreRaycast, collider.Layer);
        // The movable parent takes over the door's place, so turning it swings the leaf about its
        // left edge.
        Assert.Equal(new Vector3(2, 0, 3), movable.Position);
        var box = collider.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        // The height of the trigger comes from the 2 m leaf and its centre from the middle of the
        // leaf, not from the hinge.
        Assert.Equal(new Vector3(1.2f, 2f, 1.2f), box.Size);
        Assert.Equal(new Vector3(0.5f, 1f, 0), box.Center);
        Assert.Equal(DoorAnim.DoorStateEnum.Closed, door.DoorState);

        // Wrapping again (the structure already stands) replaces it instead of nesting a second one.
        door.SetupParentsAndVars();
        Assert.Single(_scene.AllObjects(), o => o.Name == "Door 1 Collider Parent");
        Assert.Single(_scene.AllObjects(), o => o.Name == "Door 1 Movable Parent");
        Assert.Same(door.GetDoorGrandParent(), door.SceneObject.Parent!.Parent);
        Assert.Equal("Wall", door.GetDoorGrandParent()!.Parent!.Name);
    }

    /// <summary>
    /// The leaf turns 90 − 5 = 85 degrees: to −85, read as 275, by default and to +85 when
    /// inverted.
    /// </summary>
    [Theory]
    [InlineData(false, 275f)]
    [InlineData(true, 85f)]
    public void A_swinging_door_opens_by_ninety_less_the_restriction_in_about_its_opening_time_and_closes_back(bool invert, float openYaw)
    {
        var door = Door("Door", d => { d.movementRestriction = 5; d.invertMovement = invert; });
        Start();
        door.Open();
        Assert.Equal(DoorAnim.DoorStateEnum.In_transition, door.DoorState);
        _runner.RunFor(0.2f);
        float half = Yaw(door);
        // Both directions are turned into degrees away from closed. After 0.2 s the leaf should be
        // near the middle of its 85 degrees, about 42.
        Assert.InRange(invert ? half : 360 - half, 35f, 50f);
        _runner.RunFor(0.25f);
        Assert.Equal(DoorAnim.DoorStateEnum.Opened, door.DoorState);
        Assert.Equal(openYaw, Yaw(door), 2);

        door.Close();
        _runner.RunFor(0.5f);
        Assert.Equal(DoorAnim.DoorStateEnum.Closed, door.DoorState);
        float closed = Yaw(door);
        // A closed door may read just above 0 or just below 360, so both ends of the range are
        // accepted.
        Assert.True(closed < 0.01f || closed > 359.99f);
    }

    /// <summary>Where the free edge of the leaf stands, on the plan: a door of this file opens its leaf to +z unless inverted.</summary>
    private static Vector3 FreeEdge(DoorAnim d) => d.SceneObject.TransformPoint(new Vector3(1f, 0f, 0f));

    [Theory]
    [InlineData(false, 0f, -1f)] // its own way (to +z) leads away from a viewer on the −z side
    [InlineData(false, 0f, 1f)]  // a viewer on the +z side: the other way
    [InlineData(true, 0f, 1f)]
    [InlineData(true, 90f, 1f)]  // a door in a wall along z, the viewer on the +x side
    [InlineData(false, 90f, -1f)]
    public void A_swinging_door_opened_for_a_viewer_swings_away_from_it_from_either_side_and_closes_back(bool invert, float yaw, float side)
    {
        var door = Door("Door", d => d.invertMovement = invert, yaw);
        Start();
        var hinge = door.GetDoorParent()!.Position;
        // The direction across the wall is +z for a door without yaw and +x for a yaw of 90.
        var normal = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, yaw, 0));
        // With no yaw the viewer stands 0.5 m along x from the hinge, at z = −0.7 for side −1 and
        // at z = 1.7 for side 1.
        var viewer = hinge + new Vector3(0.5f, 0f, 0.5f) + normal * (1.2f * side);
        door.OpenAwayFrom(viewer);
        // The smallest distance is followed tick by tick, since a leaf could sweep past the viewer
        // and still end on the right side.
        float nearest = float.MaxValue;
        for (int i = 0; i < 40; i++)
        {
            _runner.Tick(1f / 60);
            nearest = MathF.Min(nearest, Vector3.Distance(FreeEdge(door), viewer));
        }
        Assert.Equal(DoorAnim.DoorStateEnum.Opened, door.DoorState);
        // The leaf stands on the far side of its wall and came no nearer than it was.
        Assert.True(Vector3.Dot(FreeEdge(door) - hinge, normal) * side < -0.9f, $"the leaf opened towards the viewer: {FreeEdge(door)}");
        // The right-hand side is the distance from the viewer to the free edge of the closed leaf,
        // less a millimetre for rounding.
        Assert.True(nearest >= Vector3.Distance(hinge + Vector3.Transform(Vector3.UnitX, Rotations.FromEuler(0, yaw, 0)), viewer) - 1e-3f);
        // Swinging against its own way for one viewer must not change the door's configured
        // direction.
        Assert.Equal(invert, door.InvertMovement);

        door.Close();
        _runner.RunFor(0.5f);
        Assert.Equal(DoorAnim.DoorStateEnum.Closed, door.DoorState);
        float closed = Yaw(door);
        Assert.True(closed < 0.01f || closed > 359.99f);
    }

    [Fact]
    public void A_door_turned_back_for_a_viewer_on_the_other_side_swings_the_short_way_to_there()
    {
        var door = Door("Door", _ => { });
        Start();
        var hinge = door.GetDoorParent()!.Position;
        door.OpenAwayFrom(hinge + new Vector3(0.5f, 0f, -1.2f));
        _runner.RunFor(0.5f);
        Assert.Equal(270f, Yaw(door), 1);
        door.Close();
        _runner.RunFor(0.2f);
        // Half closed, a viewer comes from the side it opened to: it turns on, through closed, to the other side.
        door.OpenAwayFrom(hinge + new Vector3(0.5f, 0f, 1.2f));
        _runner.RunFor(0.8f);
        Assert.Equal(DoorAnim.DoorStateEnum.Opened, door.DoorState);
        // The leaf goes from somewhere between 270 and 360 through 0 to 90. The long way round
        // would lead back through the side where the viewer stands.
        Assert.Equal(90f, Yaw(door), 1);
    }

    [Fact]
    public void A_trigger_box_longer_than_deep_lies_along_the_closed_leaf()
    {
        // The first number of triggerSize runs along the leaf and the second across the wall. For
        // a door turned by 90 degrees they change places in the box, so 1.6 lies on z.
        var along = Door("Along x", d => d.triggerSize = new Vector2(1.6f, 3f));
        var across = Door("Along z", d => d.triggerSize = new Vector2(1.6f, 3f), yaw: 90f, at: new Vector3(6, 0, 3));
        Start();
        Assert.Equal(new Vector3(1.6f, 2f, 3f), along.GetDoorGrandParent()!.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(new Vector3(3f, 2f, 1.6f), across.GetDoorGrandParent()!.GetComponent<BoxCollider>()!.Size);
    }

    [Fact]
    public void Closing_half_way_turns_back_from_where_the_door_is_and_opening_an_open_door_ends_at_once()
    {
        var door = Door("Door", d => d.movementRestriction = 5);
        Start();
        door.Open();
        _runner.RunFor(0.15f);
        door.Close();
        // A single tick after Close the door must still be moving, which shows that it turns back
        // from its present angle and does not jump shut.
        _runner.Tick(1f / 60);
        Assert.Equal(DoorAnim.DoorStateEnum.In_transition, door.DoorState);
        _runner.RunFor(0.4f);
        Assert.Equal(DoorAnim.DoorStateEnum.Closed, door.DoorState);

        // Without animation Open finishes within the call, so the state and the angle are checked
        // without a tick.
        door.animate = false;
        door.Open();
        Assert.Equal(DoorAnim.DoorStateEnum.Opened, door.DoorState);
        Assert.Equal(275f, Yaw(door), 2);
        door.animate = true;
        // Even with animation back on, a door that is already open reports Opened at once and does
        // not pass through a transition.
        door.Open();
        Assert.Equal(DoorAnim.DoorStateEnum.Opened, door.DoorState);
    }

    /// <summary>
    /// dx and dz give the expected direction. A yaw of 90 turns the door's own x axis to −z, so the
    /// slide follows the leaf and not the world axes.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 1f, 0f)]
    [InlineData(0f, true, -1f, 0f)]
    [InlineData(90f, false, 0f, -1f)]
    public void A_sliding_door_slides_along_its_own_width_by_its_width_less_the_restriction(float yaw, bool invert, float dx, float dz)
    {
        // When sliding, the restriction is a length in metres: 1 − 0.1 = 0.9 m of travel.
        var door = Door("Slider", d => { d.transitionType = DoorAnim.TransitionType.Slide; d.movementRestriction = 0.1f; d.invertMovement = invert; }, yaw);
        Start();
        var start = door.GetDoorParent()!.Position;
        door.Open();
        _runner.RunFor(0.5f);
        Assert.Equal(DoorAnim.DoorStateEnum.Opened, door.DoorState);
        var moved = door.GetDoorParent()!.Position - start;
        Assert.Equal(0.9f * dx, moved.X, 3);
        Assert.Equal(0.9f * dz, moved.Z, 3);
        Assert.Equal(0f, moved.Y, 3);

        door.Close();
        _runner.RunFor(0.5f);
        Assert.Equal(DoorAnim.DoorStateEnum.Closed, door.DoorState);
        Assert.True(Vector3.Distance(start, door.GetDoorParent()!.Position) < 1e-4f);
    }

    [Fact]
    public void A_door_already_in_its_finished_structure_keeps_it()
    {
        var wall = _scene.CreateObject("Wall");
        // The parents carry the names that the wrapping itself would give, the door's name
        // followed by Collider Parent and Movable Parent.
        var collider = _scene.CreateObject("Saved door Collider Parent", wall);
        var movable = _scene.CreateObject("Saved door Movable Parent", collider);
        var door = Door("Saved door", _ => { });
        // The door is moved under the ready-made parents before Start, because starting would
        // otherwise wrap it in new ones.
        door.SceneObject.SetParent(movable);
        Start();
        Assert.Same(movable, door.GetDoorParent());
        Assert.Same(collider, door.GetDoorGrandParent());
        Assert.Single(_scene.AllObjects(), o => o.Name == "Saved door Collider Parent");
    }

    [Fact]
    public void Angular_distance_between_yaws()
    {
        var door = Door("Door", _ => { });
        // 270 and −90 are the same direction, so their distance is 0. From 270 to 0 the short way
        // is 90, not 270.
        Assert.Equal(0f, door.GetRotationAngle(270, -90));
        Assert.Equal(90f, door.GetRotationAngle(270, 0));
        Assert.Equal(90f, door.GetRotationAngle(0, -90));
    }

    [Fact]
    public void A_door_without_a_renderer_is_refused_with_its_name()
    {
        var bare = _scene.CreateObject("Bare door");
        bare.AddComponent<DoorAnim>();
        // The set-up needs a renderer and runs during Start, so the error surfaces there and names
        // the door to look for.
        var e = Assert.Throws<InvalidOperationException>(() => _runner.Start(_scene));
        Assert.Contains("Bare door", e.Message);
    }
}
