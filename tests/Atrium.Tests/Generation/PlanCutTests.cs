/*
 * Checks what a downward look from the plan's cut meets, on a started building of two floors.
 * FirstBelow plays the camera: it walks through a floor's renderers, honours the camera's layers
 * and uses HeightAt to find the highest upward surface below a point. The test probes known spots
 * of walls, openings and rooms, expecting the cap for the plan camera only on walls and for the
 * other cameras nowhere. One floor is moved first, to show that the caps travel with it.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Generation;
using Atrium.Scenes;

namespace Atrium.Tests.Generation;

/// <summary>
/// The floor plan looks straight down from its cut: where a wall stands it must meet the wall's
/// dark cap, where the wall is open (a door, a window) or absent it must see through, and no
/// other camera may draw the caps.
/// </summary>
[Collection("Statics")]
public sealed class PlanCutTests : IDisposable
{
    private readonly SceneRunner _runner = TestRunners.Create();
    private readonly BuildingScene _block;

    /// <summary>
    /// The statics are reset before the building starts, so that nothing left by an earlier test
    /// enters it; the runner's field initializer has already run by then.
    /// </summary>
    public PlanCutTests()
    {
        TestRunners.ResetProcessStatics();
        _block = TestRunners.StartBuilding(_runner, new DescriptionBuilder().Floors(2), frames: 2);
    }

    public void Dispose()
    {
        _runner.Dispose();
        TestRunners.ResetProcessStatics();
    }

    /// <summary>The first opaque surface facing up below a point, among the floor's renderers the camera draws.</summary>
    private static (float Y, SceneObject Obj)? FirstBelow(SceneObject floor, Camera camera, Vector3 from)
    {
        (float Y, SceneObject Obj)? best = null;
        foreach (var renderer in floor.GetComponentsInChildren<MeshRenderer>())
        {
            // Skips what this camera would not draw: switched-off renderers, those without a mesh
            // and those on a layer it leaves out. The layer check is what separates the plan from
            // the other cameras.
            if (!renderer.IsActiveAndEnabled || renderer.Mesh is not { } mesh || !camera.DrawsLayer(renderer.SceneObject.Layer)) continue;
            var m = renderer.SceneObject.LocalToWorld;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                // A submesh beyond the end of the material list counts as opaque.
                if (s < renderer.Materials.Length && renderer.Materials[s] is { Transparent: true }) continue;
                var idx = mesh.GetIndices(s);
                for (int i = 0; i < idx.Length; i += 3)
                {
                    var a = Vector3.Transform(mesh.Positions[idx[i]], m);
                    var b = Vector3.Transform(mesh.Positions[idx[i + 1]], m);
                    var c = Vector3.Transform(mesh.Positions[idx[i + 2]], m);
                    if (Vector3.Cross(b - a, c - a).Y <= 1e-9f) continue; // facing away from a downward look
                    // A surface at or above the starting point lies behind the cut and is not
                    // seen.
                    if (HeightAt(a, b, c, from.X, from.Z) is not { } y || y >= from.Y) continue;
                    // Keeps the highest hit, so the order of renderers and triangles does not
                    // matter.
                    if (best is not { } hit || y > hit.Y) best = (y, renderer.SceneObject);
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Gives the triangle's height at (x, z), or null if the point lies outside it or the triangle
    /// is vertical and has no area from above. The weights u, v and the rest blend the corner
    /// heights: for a (0,0,0), b (1,1,0), c (0,0,1) at (0.5, 0.25) they are 0.25, 0.5 and 0.25,
    /// giving 0.5.
    /// </summary>
    private static float? HeightAt(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        float det = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        if (MathF.Abs(det) < 1e-12f) return null;
        float u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / det;
        float v = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / det;
        // The small tolerance keeps a point on the edge shared by two triangles from falling
        // between them.
        if (u < -1e-5f || v < -1e-5f || u + v > 1 + 1e-5f) return null;
        return u * a.Y + v * b.Y + (1 - u - v) * c.Y;
    }

    [Fact]
    public void The_plan_sees_the_walls_cut_and_their_openings_while_no_other_camera_sees_the_cut()
    {
        var building = _block.Building;
        var plan = _block.Walk.Overhead.SceneObject.GetComponent<Camera>()!;
        // Inactive cameras are included, as they may be switched on in another view.
        var others = _block.Scene.FindComponents<Camera>(includeInactive: true).Where(c => c != plan).ToList();
        Assert.NotEmpty(others);
        // The upper floor lifted, as the drone view spreads the floors: its cut moves with it.
        building.Floors[1].Position += new Vector3(0, 4f, 0);

        // Positions are in the building's plan, with Wall telling whether the cap is expected. The
        // door and the window lie in the same walls as the probes before them, so a cap running
        // across an opening is caught.
        var probes = new (string What, float X, float Z, bool Wall)[]
        {
            ("inner wall", 3.0f, 1.5f, true),
            ("bedroom door in it", DescriptionBuilder.BedroomDoor.X, DescriptionBuilder.BedroomDoor.Y, false),
            ("outer wall", 0.5f, 0.15f, true),
            ("window in it", 1.6f, 0.15f, false),
            ("stair wall", DescriptionBuilder.Staircase.Center.X, 4.5f, true),
            ("living room", DescriptionBuilder.LivingRoom.Center.X, DescriptionBuilder.LivingRoom.Center.Y, false),
        };
        var wrong = new List<string>();
        for (int floor = 0; floor < building.Floors.Length; floor++)
        {
            var root = building.Floors[floor];
            foreach (var (what, x, z, wall) in probes)
            {
                // The point is set in the floor's own frame and then transformed, so on the lifted
                // floor the probe rises by the same 4 as the walls.
                var from = Vector3.Transform(new Vector3(x, building.FloorElevations[floor] + PlanCut.Height, z), root.LocalToWorld);
                float cut = from.Y;
                var seen = FirstBelow(root, plan, from);
                // A cap must be on the cut's layer and within 0.001 of its place, CapBelow under
                // the cut. Seeing nothing counts as no cap, which is right for openings.
                bool cap = seen is { } s && s.Obj.Layer == SiteLayers.PlanCut && MathF.Abs(s.Y - (cut - PlanCut.CapBelow)) < 1e-3f;
                if (cap != wall) wrong.Add($"floor {floor}, {what}: the plan sees {seen?.Obj.Name ?? "nothing"} at {seen?.Y}");
                foreach (var other in others)
                    if (FirstBelow(root, other, from) is { } o && o.Obj.Layer == SiteLayers.PlanCut)
                        wrong.Add($"floor {floor}, {what}: {other.SceneObject.Name} sees the cut");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
