using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Engine.Rendering.Occlusion;

namespace Atrium.Engine.Tests.Rendering;

/// <summary>
/// Two rooms side by side (x 0..4 and 4..8, 3 m high) in a box of walls, a doorway between them
/// with a door leaf, and a window in the first room's south wall; a camera in the first room
/// looking at the door, or outside looking through the window.
/// </summary>
public sealed class CellVisibilityTests
{
    private readonly Scene _scene = new("Cells");
    private readonly SceneObject _frame;
    private readonly MeshRenderer _leaf;

    private const int First = 0, Second = 1, BehindWindow = 2, InCorner = 3;

    public CellVisibilityTests()
    {
        _frame = _scene.CreateObject("Storey");
        var solids = new List<Bounds>
        {
            Box(-0.2f, -0.2f, -0.2f, 8.2f, 0f, 6.2f), // floor
            Box(-0.2f, 3f, -0.2f, 8.2f, 3.2f, 6.2f), // ceiling
            Box(-0.2f, 0f, 6f, 8.2f, 3f, 6.2f), // north wall
            Box(-0.2f, 0f, -0.2f, 0f, 3f, 6.2f), // west wall
            Box(8f, 0f, -0.2f, 8.2f, 3f, 6.2f), // east wall
            // South wall with a window from x 1 to 3, y 1 to 2 in the first room.
            Box(-0.2f, 0f, -0.2f, 1f, 3f, 0f), Box(3f, 0f, -0.2f, 8.2f, 3f, 0f),
            Box(1f, 0f, -0.2f, 3f, 1f, 0f), Box(1f, 2f, -0.2f, 3f, 3f, 0f),
            // The wall between the rooms, with a doorway from z 2 to 3, up to 2.2 m.
            Box(3.9f, 0f, 0f, 4.1f, 3f, 2f), Box(3.9f, 0f, 3f, 4.1f, 3f, 6f), Box(3.9f, 2.2f, 2f, 4.1f, 3f, 3f),
        };
        // The solids are drawn by one renderer under the frame.
        var drawn = _scene.CreateObject("Walls", _frame);
        drawn.AddComponent<MeshFilter>().Mesh = Primitives.Box(1f);
        drawn.AddComponent<MeshRenderer>().Material = new Material("Wall", Color.White);
        // A door leaf filling the doorway, hinged at its north edge.
        var door = _scene.CreateObject("Door", _frame);
        door.LocalPosition = new Vector3(4f, 0f, 3f);
        door.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(0.04f, 2.2f, 1f));
        _leaf = door.AddComponent<MeshRenderer>();
        _leaf.Material = new Material("Door", Color.White);
        var leafBox = Bounds.FromMinMax(new Vector3(-0.02f, 0f, -1f), new Vector3(0.02f, 2.2f, 0f));
        // Two pieces in the first room: one right behind the window, one in the far corner low down.
        var things = new[] { Box(1.5f, 1f, 0.5f, 2.5f, 2f, 1f), Box(0.2f, 0f, 5f, 0.8f, 0.5f, 5.8f) };
        var space = new CellSpace(_frame, _frame, Bounds.FromMinMax(Vector3.Zero, new Vector3(8, 3, 6)),
            new[] { Box(0, 0, 0, 4, 3, 6), Box(4, 0, 0, 8, 3, 6) }, solids, new[] { (_leaf, leafBox) }, things);
        _frame.AddComponent<CellSpaces>().Initialize(new[] { space }, Array.Empty<(int, int)>());
    }

    private static Bounds Box(float x0, float y0, float z0, float x1, float y1, float z1) => Bounds.FromMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

    private ulong Visible(Vector3 at, Vector3 lookAt)
    {
        var o = _scene.CreateObject("Camera");
        var camera = o.AddComponent<Camera>();
        camera.NearClip = 0.05f;
        o.Position = at;
        o.Rotation = Rotations.LookRotation(Vector3.Normalize(lookAt - at));
        var visibility = new CellVisibility();
        visibility.Compute(_frame.GetComponent<CellSpaces>()!, camera, camera.ViewMatrix * camera.ProjectionMatrix);
        _scene.DestroyImmediate(o);
        return visibility.VisibleIn(0);
    }

    private static bool Sees(ulong mask, int cell) => (mask & CellSpace.Bit(cell)) != 0;

    [Fact]
    public void A_shut_door_hides_the_room_behind_it_and_an_open_or_undrawn_one_does_not()
    {
        var inFirst = new Vector3(1.5f, 1.6f, 2.5f);
        var door = new Vector3(4f, 1f, 2.5f);
        var shut = Visible(inFirst, door);
        Assert.True(Sees(shut, First));
        Assert.False(Sees(shut, Second));

        _leaf.SceneObject.LocalRotation = Rotations.FromEuler(0, 80, 0);
        Assert.True(Sees(Visible(inFirst, door), Second));

        _leaf.SceneObject.LocalRotation = Quaternion.Identity;
        _leaf.Enabled = false;
        Assert.True(Sees(Visible(inFirst, door), Second));
    }

    [Fact]
    public void From_outside_only_the_room_behind_a_window_facing_the_camera_is_seen_and_in_it_what_is_in_line_with_the_window()
    {
        // In front of the window, and behind the building where the window faces away.
        var front = Visible(new Vector3(2f, 1.5f, -10f), new Vector3(2f, 1.5f, 3f));
        Assert.True(Sees(front, First));
        Assert.False(Sees(front, Second));
        // Of the room's furniture, what stands in line with the window.
        Assert.True(Sees(front, BehindWindow));
        Assert.False(Sees(front, InCorner));
        Assert.Equal(0UL, Visible(new Vector3(2f, 1.5f, 16f), new Vector3(2f, 1.5f, 3f)));
        // Looking away from the window, past it: its rectangle lies off the screen.
        Assert.Equal(0UL, Visible(new Vector3(2f, 1.5f, -10f), new Vector3(30f, 1.5f, -10f)));
    }

    [Fact]
    public void A_near_plane_inside_a_wall_hides_nothing()
    {
        var inWall = Visible(new Vector3(4f, 1.5f, 4.5f), new Vector3(4f, 1.5f, 0f));
        Assert.Equal(ulong.MaxValue, inWall);
    }
}
