using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Engine.Rendering.Occlusion;
using Atrium.Generation;
using Atrium.Scenes;

namespace Atrium.Tests.Scenes;

/// <summary>
/// The rooms of a building hide what is in them from cameras that cannot see into them: rays
/// cast through the pixels of many cameras, outside, inside and from above, with floors lifted
/// and put away, must find every room they pass through (before they meet a solid) among those
/// the camera is told it can see into, and every piece of furniture among those it is told it may
/// see; some rooms must be hidden.
/// </summary>
public sealed class RoomOcclusionTests
{
    private sealed record Built(Scene Scene, GeneratedBuilding Building, CellSpaces Cells);

    private static Built Build(string name)
    {
        var scene = new Scene(name);
        var building = BuildingGenerator.Generate(scene, SceneCatalog.DescriptionOf(name));
        var cells = building.Root.AddComponent<CellSpaces>();
        cells.Initialize(building.Spaces, building.Spaces.Skip(1).Select((_, i) => (i, i + 1)));
        return new Built(scene, building, cells);
    }

    private static Camera MakeCamera(Scene scene, Vector3 at, float heading, float pitch, bool orthographic = false, float near = 0.3f)
    {
        var o = scene.CreateObject("Camera");
        var camera = o.AddComponent<Camera>();
        camera.NearClip = near;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 20f;
        o.Position = at;
        o.Rotation = Rotations.FromEuler(pitch, heading, 0);
        return camera;
    }

    /// <summary>The rooms rays through a grid of pixels (jittered) pass through before they meet a solid, none of which the camera is told it cannot see.</summary>
    private static (int Checked, int Hidden) AssertRaysFindOnlyVisibleRooms(Built b, Camera camera, Random random, string what)
    {
        var visibility = new CellVisibility();
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        visibility.Compute(b.Cells, camera, viewProjection);
        var spaces = b.Cells.Spaces;
        var solids = new List<(Vector3 Min, Vector3 Max)>();
        for (int s = 0; s < spaces.Count; s++)
        {
            if (!spaces[s].Frame.ActiveInScene) continue;
            var m = spaces[s].Frame.LocalToWorld;
            // As the portals count them: solids closer than a tenth of a millimetre touch.
            foreach (var box in spaces[s].Solids)
            {
                var w = box.Transform(m);
                solids.Add((w.Min - new Vector3(1e-4f), w.Max + new Vector3(1e-4f)));
            }
            // The doors, shut as they are built.
            foreach (var door in spaces[s].Doors)
            {
                var w = door.Box.Transform(m);
                solids.Add((w.Min, w.Max));
            }
        }
        int hidden = 0;
        for (int s = 0; s < spaces.Count; s++)
            for (int c = 0; c < spaces[s].Cells.Count; c++)
                if ((visibility.VisibleIn(s) & CellSpace.Bit(c)) == 0) hidden++;
        int rays = 0;
        var size = camera.ScreenSize;
        for (int gy = 0; gy < 45; gy++)
            for (int gx = 0; gx < 80; gx++)
            {
                var pixel = new Vector2((gx + (float)random.NextDouble()) / 80f * size.X, (gy + (float)random.NextDouble()) / 45f * size.Y);
                var ray = camera.ScreenPointToRay(pixel);
                var dir = Vector3.Normalize(ray.Direction);
                float hit = 2000f;
                foreach (var (lo, hi) in solids) hit = MathF.Min(hit, Enter(lo, hi, ray.Origin, dir, hit));
                for (int s = 0; s < spaces.Count; s++)
                {
                    if (!spaces[s].Frame.ActiveInScene) continue;
                    var toLocal = spaces[s].Frame.WorldToLocal;
                    var o = Vector3.Transform(ray.Origin, toLocal);
                    var d = Vector3.TransformNormal(dir, toLocal);
                    for (int c = 0; c < spaces[s].Cells.Count; c++)
                    {
                        if (!spaces[s].Cells[c].Any(box => Passes(box.Min, box.Max, o, d, hit))) continue;
                        Assert.True((visibility.VisibleIn(s) & CellSpace.Bit(c)) != 0,
                            $"{what}: a ray through pixel {pixel} passes through cell {c} of space {s} ({spaces[s].Cells[c][0]}), which is hidden");
                    }
                    // And every piece of furniture it passes through.
                    var things = spaces[s].Things;
                    for (int t = 0; t < things.Count; t++)
                        if (Passes(things[t].Box.Min, things[t].Box.Max, o, d, hit))
                            Assert.True((visibility.VisibleIn(s) & CellSpace.Bit(spaces[s].Cells.Count + t)) != 0,
                                $"{what}: a ray through pixel {pixel} passes through the piece at {things[t].Box} in space {s}, which is hidden");
                }
                rays++;
            }
        return (rays, hidden);
    }

    /// <summary>Where a ray enters a box (0 when it starts inside), or the limit when it misses it.</summary>
    private static float Enter(Vector3 lo, Vector3 hi, Vector3 o, Vector3 d, float limit)
    {
        float t0 = 0, t1 = limit;
        for (int a = 0; a < 3; a++)
        {
            if (MathF.Abs(d[a]) < 1e-12f)
            {
                if (o[a] < lo[a] || o[a] > hi[a]) return limit;
                continue;
            }
            float n = (lo[a] - o[a]) / d[a], f = (hi[a] - o[a]) / d[a];
            if (n > f) (n, f) = (f, n);
            t0 = MathF.Max(t0, n);
            t1 = MathF.Min(t1, f);
            if (t0 > t1) return limit;
        }
        return t0;
    }

    /// <summary>Whether the ray passes through the inside of a box before the limit (more than grazing it).</summary>
    private static bool Passes(Vector3 lo, Vector3 hi, Vector3 o, Vector3 d, float limit)
    {
        float t0 = 0, t1 = limit;
        for (int a = 0; a < 3; a++)
        {
            if (MathF.Abs(d[a]) < 1e-12f)
            {
                if (o[a] <= lo[a] + 1e-4f || o[a] >= hi[a] - 1e-4f) return false;
                continue;
            }
            float n = (lo[a] - o[a]) / d[a], f = (hi[a] - o[a]) / d[a];
            if (n > f) (n, f) = (f, n);
            t0 = MathF.Max(t0, n);
            t1 = MathF.Min(t1, f);
        }
        return t1 - t0 > 1e-3f;
    }

    [Fact]
    public void From_the_start_view_rays_find_no_hidden_room_and_the_bathrooms_behind_shut_doors_are_hidden()
    {
        var b = Build("BlockA");
        var camera = MakeCamera(b.Scene, new Vector3(0, 11.85f, -46), 0, 14);
        AssertRaysFindOnlyVisibleRooms(b, camera, new Random(1), "start view");
        // Their windows look west and east, away from the camera, and their sliding doors are shut.
        var visibility = new CellVisibility();
        visibility.Compute(b.Cells, camera, camera.ViewMatrix * camera.ProjectionMatrix);
        var d = b.Building.Description;
        for (int floor = 0; floor < d.Floors.Count; floor++)
            foreach (var (_, plan) in d.ApartmentsOn(floor))
            {
                var bath = plan.Rooms.First(r => r.Kind == RoomKind.Bathroom).Rect.Center;
                var space = b.Cells.Spaces[floor];
                int cell = Enumerable.Range(0, space.Cells.Count).First(c => space.Cells[c][0].Contains(new Vector3(bath.X, space.Interior.Center.Y, bath.Y)));
                Assert.True((visibility.VisibleIn(floor) & CellSpace.Bit(cell)) == 0, $"the bathroom at {bath} on floor {floor} is not hidden");
            }
    }

    [Theory]
    [InlineData("BlockA")]
    [InlineData("BlockB")]
    public void Rays_from_around_inside_and_above_the_building_find_no_hidden_room(string name)
    {
        var b = Build(name);
        var random = new Random(7);
        var d = b.Building.Description;
        var centre = b.Building.Root.Position + new Vector3(d.Width / 2, 0, d.Depth / 2);
        int hiddenSomewhere = 0;
        for (int i = 0; i < 40; i++)
        {
            // Around it at any height, looking at some part of it.
            float angle = (float)(random.NextDouble() * 360), distance = 12 + (float)random.NextDouble() * 40, height = 1 + (float)random.NextDouble() * 30;
            var at = centre + new Vector3(MathF.Sin(angle * Rotations.Deg2Rad) * distance, height, MathF.Cos(angle * Rotations.Deg2Rad) * distance);
            var target = centre + new Vector3((float)(random.NextDouble() - 0.5) * d.Width, (float)random.NextDouble() * 18, (float)(random.NextDouble() - 0.5) * d.Depth);
            var look = Rotations.LookRotation(Vector3.Normalize(target - at), Vector3.UnitY);
            var camera = MakeCamera(b.Scene, at, 0, 0);
            camera.SceneObject.Rotation = look;
            hiddenSomewhere += AssertRaysFindOnlyVisibleRooms(b, camera, random, $"outside {i}").Hidden;
            b.Scene.DestroyImmediate(camera.SceneObject);
        }
        for (int i = 0; i < 40; i++)
        {
            // Standing in a room, looking any way.
            int floor = random.Next(d.Floors.Count);
            var apartments = d.ApartmentsOn(floor);
            var room = apartments[random.Next(apartments.Count)].Plan.Rooms[0];
            var spot = room.Rect.Center + new Vector2((float)(random.NextDouble() - 0.5) * room.Rect.Width * 0.6f, (float)(random.NextDouble() - 0.5) * room.Rect.Depth * 0.6f);
            var at = b.Building.Root.Position + new Vector3(spot.X, d.Floors[floor].Elevation + 1.65f, spot.Y);
            var camera = MakeCamera(b.Scene, at, (float)(random.NextDouble() * 360), (float)(random.NextDouble() * 80 - 40), near: 0.05f);
            hiddenSomewhere += AssertRaysFindOnlyVisibleRooms(b, camera, random, $"inside {i}").Hidden;
            b.Scene.DestroyImmediate(camera.SceneObject);
        }
        var above = MakeCamera(b.Scene, centre + new Vector3(0, 100, 0), 0, 90, orthographic: true, near: 1f);
        AssertRaysFindOnlyVisibleRooms(b, above, random, "above");
        Assert.True(hiddenSomewhere > 0);
    }

    /// <summary>
    /// The plan's camera looks straight down with its near plane cut through a floor's walls. A ray
    /// that starts inside a solid goes down through it (its insides face away), comes out of its
    /// bottom and is stopped by the top of a solid right under it (tops are always drawn) or goes on
    /// through the open; every room of the open part of its way must be one the camera sees into.
    /// </summary>
    [Theory]
    [InlineData(3, 2.2f)]
    [InlineData(3, 3.4f)]
    [InlineData(0, 1.0f)]
    public void Rays_straight_down_from_a_cut_through_the_walls_find_no_hidden_room(int floor, float cut)
    {
        var b = Build("BlockA");
        var d = b.Building.Description;
        var centre = b.Building.Root.Position + new Vector3(d.Width / 2, 0, d.Depth / 2);
        float height = 800f, y = d.Floors[floor].Elevation + cut;
        var camera = MakeCamera(b.Scene, centre + new Vector3(0, height, 0), 0, 90, orthographic: true, near: height - y);
        camera.OrthographicSize = 9f;
        var visibility = new CellVisibility();
        visibility.Compute(b.Cells, camera, camera.ViewMatrix * camera.ProjectionMatrix);
        Assert.True(visibility.Hides);
        var spaces = b.Cells.Spaces;
        var solids = spaces.SelectMany(s => s.Solids.Select(x => x.Transform(s.Frame.LocalToWorld))
            .Concat(s.Doors.Select(x => x.Box.Transform(s.Frame.LocalToWorld)))).ToList();
        var random = new Random(5);
        int hidden = 0;
        for (int i = 0; i < 6000; i++)
        {
            var pixel = new Vector2((float)random.NextDouble() * camera.ScreenSize.X, (float)random.NextDouble() * camera.ScreenSize.Y);
            var origin = camera.ScreenPointToRay(pixel).Origin;
            float top = origin.Y;
            // Down through the solids it starts in, to where it comes out into the open or is stopped.
            bool stopped = false;
            for (int guard = 0; guard < 50; guard++)
            {
                var inside = solids.Where(s => Holds(s, origin.X, origin.Z) && s.Min.Y < top - 1e-4f && s.Max.Y > top - 1e-4f).ToList();
                if (inside.Count == 0) break;
                top = inside.Min(s => s.Min.Y);
                if (solids.Any(s => Holds(s, origin.X, origin.Z) && MathF.Abs(s.Max.Y - top) < 1e-4f)) { stopped = true; break; }
            }
            if (stopped) continue;
            float bottom = solids.Where(s => Holds(s, origin.X, origin.Z) && s.Max.Y <= top + 1e-4f).Select(s => s.Max.Y).DefaultIfEmpty(-100f).Max();
            for (int s = 0; s < spaces.Count; s++)
            {
                var toLocal = spaces[s].Frame.WorldToLocal;
                var at = Vector3.Transform(new Vector3(origin.X, 0, origin.Z), toLocal);
                for (int c = 0; c < spaces[s].Cells.Count; c++)
                {
                    if (!spaces[s].Cells[c].Any(box => at.X > box.Min.X && at.X < box.Max.X && at.Z > box.Min.Z && at.Z < box.Max.Z
                            && box.Min.Y < top - 1e-3f && box.Max.Y > bottom + 1e-3f)) continue;
                    Assert.True((visibility.VisibleIn(s) & CellSpace.Bit(c)) != 0, $"a ray down at {origin} from {top} to {bottom} passes through hidden cell {c} of space {s}");
                }
            }
        }
        for (int s = 0; s < spaces.Count; s++)
            for (int c = 0; c < spaces[s].Cells.Count; c++)
                if ((visibility.VisibleIn(s) & CellSpace.Bit(c)) == 0) hidden++;
        // The floors under the cut one are seen only down the stairs.
        Assert.True(hidden >= floor * 10, $"only {hidden} rooms are hidden");
    }

    private static bool Holds(Bounds box, float x, float z) => x > box.Min.X && x < box.Max.X && z > box.Min.Z && z < box.Max.Z;

    [Fact]
    public void With_floors_lifted_and_put_away_rays_into_the_open_floor_find_no_hidden_room()
    {
        var b = Build("BlockA");
        var floors = b.Building.Floors;
        // The floor panel's 3rd floor: the two above it lifted part of the way, the top one put away.
        floors[3].LocalPosition = new Vector3(0, 7f, 0);
        floors[4].LocalPosition = new Vector3(0, 7f, 0);
        floors[5].SetActive(false);
        var random = new Random(3);
        var views = new[]
        {
            (new Vector3(0, 30, -40), 0f, 30f), (new Vector3(-30, 12, -20), 50f, 10f), (new Vector3(5, 60, -2), 180f, 85f),
            (new Vector3(20, 9.5f, -30), -30f, 0f),
        };
        int hidden = 0;
        foreach (var (at, heading, pitch) in views)
        {
            var camera = MakeCamera(b.Scene, at, heading, pitch);
            hidden += AssertRaysFindOnlyVisibleRooms(b, camera, random, $"lifted, from {at}").Hidden;
            b.Scene.DestroyImmediate(camera.SceneObject);
        }
        Assert.True(hidden > 0);
    }
}
