/*
 * Checks rays, sphere casts and overlap spheres: which collider they report, at what distance,
 * point and normal, and what they leave out by layer, trigger choice or switched-off state. Many
 * tests share the row of boxes from BuildCorridor, whose near faces lie half a metre before their
 * centres. The others place a capsule, a wall or a mesh of their own. Start comes before the
 * queries in each of them. Two tests cover refused input and the naming of layers.
 */
using System.Numerics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;

namespace Atrium.Engine.Tests.Physics;

public sealed class CastTests : PhysicsFixture
{
    private const int Terrain = 8;

    /// <summary>Along +z from the origin: a trigger at z 2, a box on the terrain layer at z 4, one on IgnoreRaycast at z 6, a plain box at z 8.</summary>
    private void BuildCorridor()
    {
        Box("Volume", new Vector3(0f, 0f, 2f), new Vector3(2f, 2f, 1f)).IsTrigger = true;
        Box("Hill", new Vector3(0f, 0f, 4f), new Vector3(2f, 2f, 1f), layer: Terrain);
        Box("Hidden", new Vector3(0f, 0f, 6f), new Vector3(2f, 2f, 1f), layer: Layers.IgnoreRaycast);
        Box("Wall", new Vector3(0f, 0f, 8f), new Vector3(2f, 2f, 1f));
        // Starts the scene as well, so a test must add nothing it wants in place at the start
        // after this call.
        Start();
    }

    /// <summary>
    /// Third row: without the terrain bit the hill is skipped, and the default mask also leaves out
    /// IgnoreRaycast, so the wall is next. The fourth row drops only the terrain bit and therefore
    /// finds the hidden box. The last row accepts triggers, but the volume is not on the UI layer,
    /// so the mask rules it out too.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.DefaultRaycastLayers, QueryTriggers.Ignore, "Hill", 3.5f)]
    [InlineData(LayerMask.DefaultRaycastLayers, QueryTriggers.Collide, "Volume", 1.5f)]
    [InlineData(~(1 << Terrain) & LayerMask.DefaultRaycastLayers, QueryTriggers.Ignore, "Wall", 7.5f)]
    [InlineData(~(1 << Terrain), QueryTriggers.Ignore, "Hidden", 5.5f)]
    [InlineData(1 << Layers.UI, QueryTriggers.Collide, null, 0f)]
    public void A_ray_stops_at_the_first_collider_its_mask_and_trigger_choice_accept(int mask, QueryTriggers triggers, string? expected, float distance)
    {
        BuildCorridor();
        // The direction is 3 long, yet the distances come out in metres: its length does not scale
        // the result.
        var hit = Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 3f), 30f, mask, triggers);
        Assert.Equal(expected, hit?.SceneObject.Name);
        // The row that expects no hit ends here; its distance is only a filler.
        if (hit is not { } h) return;
        Assert.Equal(distance, h.Distance, 3);
        AssertNear(new Vector3(0f, 0f, distance), h.Point);
        AssertNear(-Vector3.UnitZ, h.Normal);
    }

    /// <summary>
    /// A sphere cast's distance is the travel of the centre: the hill's face at 3.5 less the radius
    /// 0.3 gives 3.2. The contact point lies one radius further on.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.All, QueryTriggers.Ignore, "Hill", 3.2f)]
    [InlineData(LayerMask.All, QueryTriggers.Collide, "Volume", 1.2f)]
    [InlineData(1 << Layers.IgnoreRaycast, QueryTriggers.Ignore, "Hidden", 5.2f)]
    public void A_sphere_cast_honours_the_mask_and_the_trigger_choice_too(int mask, QueryTriggers triggers, string expected, float distance)
    {
        BuildCorridor();
        var hit = Physics.SphereCast(new Vector3(0f, 0.5f, 0f), 0.3f, Vector3.UnitZ, 30f, mask, triggers);
        Assert.Equal(expected, hit?.SceneObject.Name);
        Assert.Equal(distance, hit!.Value.Distance, 3);
        AssertNear(new Vector3(0f, 0.5f, distance + 0.3f), hit.Value.Point);
        AssertNear(-Vector3.UnitZ, hit.Value.Normal);
    }

    [Fact]
    public void Casts_end_at_their_distance()
    {
        BuildCorridor();
        // The hill's face is at 3.5, so 3.4 falls short and 3.6 reaches it. The sphere's front
        // gets to 3.1 + 0.3 = 3.4 and misses as well.
        Assert.Null(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 3.4f));
        Assert.NotNull(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 3.6f));
        Assert.Null(Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, 3.1f));
        Assert.Equal("Hill", Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ))?.SceneObject.Name);
    }

    [Fact]
    public void Casts_from_inside_the_own_capsule_see_what_lies_beyond_it()
    {
        Floor();
        Box("Ceiling", new Vector3(0f, 2.65f, 0f), new Vector3(4f, 0.1f, 4f));
        var capsule = Capsule("Body", new Vector3(0f, 0.9f, 0f));
        Start();
        Runner.Tick(0.02f);

        var body = capsule.SceneObject.Position;
        // The mask accepts every layer, so the capsule is left out because the ray starts inside
        // it, not because of its layer.
        var up = Physics.Raycast(body, Vector3.UnitY, 500f, LayerMask.All);
        Assert.Equal("Ceiling", up?.SceneObject.Name);
        // The ceiling's underside: 2.65 less half its thickness of 0.1.
        Assert.Equal(2.6f, up!.Value.Point.Y, 2);

        // the ground probe of the walk: from the capsule's middle, a slightly thinner sphere, down
        float radius = 0.95f * capsule.Radius;
        // The sphere may travel 0.9 - 0.3 + 0.4 = 1.0 m and meets the floor after about 0.9 -
        // 0.285 = 0.615 m.
        var down = Physics.SphereCast(body, radius, -Vector3.UnitY, capsule.Height * 0.5f - capsule.Radius + 0.4f, LayerMask.All);
        Assert.Equal("Floor", down?.SceneObject.Name);
        Assert.Equal(0f, down!.Value.Point.Y, 1);
        Assert.True(Vector3.Dot(Vector3.UnitY, down.Value.Normal) > 0.999f);
        Assert.Equal(body.Y - radius, down.Value.Distance, 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1.3f)]
    public void A_ray_from_the_feet_of_a_capsule_standing_on_its_origin_passes_out_through_its_top(float height)
    {
        Floor();
        // The ceiling rises with the body, so there is the same room above the capsule in each
        // row.
        Box("Ceiling", new Vector3(0f, 2.65f + height, 0f), new Vector3(4f, 0.1f, 4f));
        var capsule = Capsule("Body", new Vector3(0.1f, height, 0.2f), radius: 0.5f, height: 1.7f);
        // Half of the height 1.7 as offset puts the object's origin at the capsule's lowest point.
        // The ray then starts on the surface rather than well inside, and the capsule must still
        // not be reported.
        capsule.Center = new Vector3(0f, 0.85f, 0f);
        capsule.SceneObject.GetComponent<RigidBody>()!.UseGravity = false;
        Start();
        Steps(3);
        var up = Physics.Raycast(capsule.SceneObject.Position, Vector3.UnitY, 500f, LayerMask.All);
        Assert.Equal("Ceiling", up?.SceneObject.Name);
    }

    [Fact]
    public void Probes_from_the_feet_of_a_body_resting_a_little_deep_in_the_floor_still_find_the_floor()
    {
        Floor();
        var capsule = Capsule("Body", new Vector3(0f, 2f, 0f), radius: 0.5f, height: 1.7f);
        capsule.Center = new Vector3(0f, 0.85f, 0f);
        Start();
        Steps(100);
        var feet = capsule.SceneObject.Position;
        // The feet have to end up inside the floor, by no more than the skin, or the probes below
        // would not start in overlap and the test would prove nothing.
        Assert.InRange(feet.Y, -ShapeQueries.Skin, 0f); // the trap this guards against

        var down = Physics.Raycast(feet, -Vector3.UnitY, 10f, LayerMask.All);
        Assert.Equal("Floor", down?.SceneObject.Name);
        // A ray that starts just under the floor's top hits at distance zero, and its point is put
        // on the surface at y = 0 rather than at the ray's start.
        Assert.Equal(0f, down!.Value.Distance);
        Assert.Equal(0f, down.Value.Point.Y, 4);
        // The sphere's centre is one radius above the feet, so its lowest point is at the feet and
        // it too starts slightly in the floor.
        var sphere = Physics.SphereCast(feet + new Vector3(0f, 0.2f, 0f), 0.2f, -Vector3.UnitY, 10f, LayerMask.All);
        Assert.Equal("Floor", sphere?.SceneObject.Name);
        Assert.Equal(0f, sphere!.Value.Point.Y, 3);
        // the own capsule, which the probe starts on, is no floor
        Assert.Null(Physics.Raycast(feet, Vector3.UnitY, 10f, LayerMask.All));
    }

    [Fact]
    public void Disabled_and_deactivated_colliders_are_not_hit()
    {
        var wall = Box("Wall", new Vector3(0f, 0f, 5f), Vector3.One);
        Start();
        Assert.NotNull(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));

        // No step runs between a switch and the next ray, so queries must see the change at once.
        wall.Enabled = false;
        Assert.Null(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        wall.Enabled = true;
        Assert.NotNull(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        wall.SceneObject.SetActive(false);
        Assert.Null(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void A_mesh_collider_is_hit_on_its_triangles_with_its_object_scale()
    {
        var obj = Scene.CreateObject("Ground");
        obj.Position = new Vector3(0f, 1f, 0f);
        obj.LocalScale = new Vector3(2f, 1f, 2f);
        var mesh = new Mesh("Quad") { Positions = [new(-1f, 0f, -1f), new(1f, 0f, -1f), new(1f, 0f, 1f), new(-1f, 0f, 1f)] };
        // The corners are ordered so that (second - first) × (third - first) points to +y, which
        // makes both triangles face the rays from above.
        mesh.SetIndices([0, 2, 1, 0, 3, 2], 0);
        var collider = obj.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        Start();

        Assert.Equal(2, collider.TriangleCount);
        // x = 1.5 lies outside the unscaled quad, which ends at 1, and inside the scaled one,
        // which ends at 2. From y 5 down to y 1 is 4 m.
        var hit = Physics.Raycast(new Vector3(1.5f, 5f, -1.5f), -Vector3.UnitY, 10f);
        Assert.Same(collider, hit?.Collider);
        Assert.Equal(4f, hit!.Value.Distance, 3);
        Assert.Null(Physics.Raycast(new Vector3(2.5f, 5f, 0f), -Vector3.UnitY, 10f));
        Assert.Equal("Ground", Physics.SphereCast(new Vector3(0f, 5f, 0f), 0.5f, -Vector3.UnitY, 10f)?.SceneObject.Name);
        var bounds = collider.Bounds;
        Assert.InRange(bounds.Max.X, 2f, 2.02f); // the tree's boxes carry a small margin
        Assert.Equal(1f, bounds.Center.Y, 2);

        mesh.Positions = mesh.Positions.Select(p => p + Vector3.UnitY).ToArray(); // the mesh is edited
        // The collider takes up the new positions during a tick; the quad then lies at y = 2 and
        // the distance drops from 4 to 3.
        Runner.Tick(0.02f);
        Assert.Equal(3f, Physics.Raycast(new Vector3(1.5f, 5f, -1.5f), -Vector3.UnitY, 10f)!.Value.Distance, 3);
        // Index 1 has no position to point to, as only one is given.
        Assert.Throws<ArgumentException>(() => collider.SetTriangles([Vector3.Zero], [0, 0, 1]));
    }

    [Fact]
    public void An_overlap_sphere_finds_the_colliders_it_touches()
    {
        BuildCorridor();
        // The sphere spans z 2.4 to 3.6. It also reaches the volume, which ends at 2.5, but
        // triggers are ignored by default. Sorting the names keeps the test free of the order of
        // results.
        var near = Physics.OverlapSphere(new Vector3(0f, 0f, 3f), 0.6f).Select(c => c.SceneObject.Name).Order();
        Assert.Equal(["Hill"], near);
        // From z 1.4 to 4.6, still short of the hidden box, which begins at 5.5.
        var wide = Physics.OverlapSphere(new Vector3(0f, 0f, 3f), 1.6f, LayerMask.All, QueryTriggers.Collide).Select(c => c.SceneObject.Name).Order();
        Assert.Equal(["Hill", "Volume"], wide);
    }

    [Fact]
    public void Bad_numbers_are_refused_at_the_boundary()
    {
        BuildCorridor();
        // A NaN from a component finds nothing and is said once; negative sizes are programming errors.
        Assert.Null(Physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ));
        Assert.Null(Physics.Raycast(Vector3.Zero, new Vector3(0f, float.PositiveInfinity, 0f)));
        Assert.Null(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, float.NaN));
        Assert.Null(Physics.SphereCast(Vector3.Zero, float.NaN, Vector3.UnitZ));
        Assert.Empty(Physics.OverlapSphere(new Vector3(float.NaN), 1f));
        // The five bad queries above leave one such line between them, so a component that fails
        // each frame does not flood the log.
        Assert.Single(Runner.Log.Recent, l => l.Contains("is not finite; it finds nothing"));
        Assert.NotNull(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        // ThrowsAny also accepts types derived from ArgumentException, while Throws below demands
        // exactly that type.
        Assert.ThrowsAny<ArgumentException>(() => Physics.SphereCast(Vector3.Zero, -1f, Vector3.UnitZ));
        Assert.Throws<ArgumentException>(() => Scene.Find("Wall")!.GetComponent<BoxCollider>()!.Size = new Vector3(float.NaN));
        Assert.Throws<ArgumentException>(() => Physics.Gravity = new Vector3(0f, float.NegativeInfinity, 0f));
        // an unlimited distance and a zero direction are fine
        Assert.NotNull(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity));
        Assert.Null(Physics.Raycast(Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void Layers_have_fixed_and_scene_given_names()
    {
        Physics.Layers.Define(Terrain, "Terrain");
        Physics.Layers.Define(9, "Viewer");
        Assert.Equal(Terrain, Physics.Layers.NameToLayer("Terrain"));
        Assert.Equal(Layers.IgnoreRaycast, Physics.Layers.NameToLayer("IgnoreRaycast"));
        Assert.Equal(-1, Physics.Layers.NameToLayer("Nowhere"));
        Assert.Equal("UI", Physics.Layers.LayerToName(Layers.UI));
        Assert.Equal("", Physics.Layers.LayerToName(20));
        // Each layer is one bit, so 8 and 9 give 256 + 512 = 768.
        Assert.Equal((1 << 8) | (1 << 9), Physics.Layers.GetMask("Terrain", "Viewer"));
        Assert.Equal((1 << 0) | (1 << 5), LayerMask.GetMask(Layers.Default, Layers.UI));
        // Only bit 2 is clear, the IgnoreRaycast layer.
        Assert.Equal(~4, LayerMask.DefaultRaycastLayers);
        // The name already belongs to layer 8, and a name can stand for one layer only.
        Assert.Throws<ArgumentException>(() => Physics.Layers.Define(10, "Terrain"));
        // A mask has 32 bits, so layers run from 0 to 31.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(32));
    }
}
