using System.Diagnostics;
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Generation.Lighting;

/// <summary>
/// Bakes the sun and the sky into the generated building and its site: the building's shadow on
/// the ground and the streets, the balconies' and the reveals' on the facade, the sun's patches
/// through the windows, the sky's light through them and bounced off walls and floors. What
/// never moves (the floors' structure, built-in furniture, the site, models) shades everything;
/// a loose piece of furniture or a door is lit among them but shades nothing but itself, so that
/// moved it leaves no shadow behind (its contact shadow goes with it). The meshes are baked side
/// by side and put in place on the calling thread.
/// </summary>
public static class BuildingLight
{
    /// <summary>
    /// From how far the meshes are drawn cut only along their shadows, without the cells of the
    /// sky's light: from the drone's start, about 35 m from the building, a cell is a few pixels.
    /// </summary>
    public const float PlainBeyond = 30f;

    /// <summary>Deep and wide enough to stand for the fields under whatever stands on the site.</summary>
    private const float GroundExtent = 400f;

    private const int NearRays = 24, FarRays = 16;

    /// <param name="SplitNear">Which faces of the mesh are cut along their shadows (all, or none for rods and slats).</param>
    /// <param name="SplitFar">Which faces of the far mesh are: those outside, where the shadows show from far off.</param>
    /// <param name="OnSite">Part of the site (ground, streets, trees), not of the building.</param>
    private readonly record struct Job(MeshFilter Filter, Mesh Mesh, Mesh? Far, Matrix4x4 ToScene, Occluders[] Occluders, Func<Vector3, bool> SplitNear, Func<Vector3, bool> SplitFar,
        bool OnSite = false);

    /// <summary>Bakes now, on the calling thread and the thread pool.</summary>
    public static void Bake(GeneratedBuilding building) => Start(building).Wait();

    /// <summary>
    /// Readies the bake: a <see cref="BakedLight"/> given it starts it once the scene has drawn its
    /// first frame and puts the baked meshes in place when it is done. Until then the meshes must
    /// stay as they are; the scene may be assembled meanwhile.
    /// </summary>
    internal static Baking Start(GeneratedBuilding building)
    {
        ArgumentNullException.ThrowIfNull(building);
        var sun = building.Sunlight;
        var loose = new HashSet<SceneObject>(building.Furniture.Where(p => p.Kind.Loose).Select(p => p.Object));

        // Meshes and places are read here, on the calling thread: the workers see only these.
        var fixedParts = building.WallRoots.Append(building.Roof).Append(building.Site).Concat(FixedFurnitureAndModels(building, loose))
            .SelectMany(Receivers).Where(f => !IsUnder(f.SceneObject, building.Panorama)).ToList();
        var ground = Solid.Box(new Vector3(-GroundExtent, SiteBuilder.FieldsTop - GroundExtent, -GroundExtent), new Vector3(GroundExtent, SiteBuilder.FieldsTop, GroundExtent),
            Matrix4x4.Identity, GroundAlbedo);
        var fixedSet = new Occluders(fixedParts.Where(f => !IsContactShadow(f)).Select(f => SolidOf(f, f.SceneObject.LocalToWorld)).Append(ground), sun.TowardSun);

        var jobs = new List<Job>();
        var inside = Inside(building.Description);
        Func<Vector3, bool> all = _ => true, none = _ => false, outsideWalls = p => !inside(p);
        foreach (var f in fixedParts)
        {
            bool thin = IsThin(f);
            jobs.Add(new Job(f, f.Mesh!, f.FarMesh, f.SceneObject.LocalToWorld, new[] { fixedSet }, thin ? none : all, thin ? none : outsideWalls,
                IsUnder(f.SceneObject, building.Site)));
        }
        foreach (var piece in loose.Concat(building.Doors.Select(d => d.Object)))
        {
            var parts = Receivers(piece).ToList();
            if (parts.Count == 0) continue;
            var own = new Occluders(parts.Select(f => SolidOf(f, f.SceneObject.LocalToWorld)), sun.TowardSun);
            foreach (var f in parts) jobs.Add(new Job(f, f.Mesh!, f.FarMesh, f.SceneObject.LocalToWorld, new[] { fixedSet, own }, IsThin(f) ? none : all, none));
        }

        // The sky's light changes across a face in the rooms, not much in the open: the site's
        // faces (whose combined meshes are near whenever the camera is over the site) stay whole.
        Func<Vector3, float> inRooms = _ => LightBaker.NearCell, outside = _ => 0f;
        var order = Enumerable.Range(0, jobs.Count).OrderByDescending(i => jobs[i].Mesh.VertexCount).ToArray();
        return new Baking(stopped => OnOwnThreads(jobs.Count, i =>
        {
            var j = jobs[i];
            var near = new LightBaker(sun, NearRays, j.Occluders);
            var far = new LightBaker(sun, FarRays, j.Occluders);
            var bakedNear = near.Bake(j.Mesh, j.ToScene, j.OnSite ? outside : inRooms, j.SplitNear);
            // A far mesh of its own (simpler shapes) is lit as it is; otherwise the mesh is, cut only along shadows.
            var bakedFar = far.Bake(j.Far ?? j.Mesh, j.ToScene, _ => 0f, j.SplitFar);
            return (bakedNear, (Mesh?)bakedFar);
        }, order, stopped), jobs.Select(j => j.Filter).ToArray());
    }

    /// <summary>
    /// Whether a point lies inside the building's outer walls, below its roof: seen from the
    /// drone through a window, the rooms' sun patches are a few pixels, not worth their cuts.
    /// </summary>
    private static Func<Vector3, bool> Inside(BuildingModel.BuildingDescription d)
    {
        // The facade's faces and the reveals lie outside; the outer walls' inner faces and what is in the rooms inside.
        float w = d.WallThickness + 0.005f;
        float top = d.Floors[^1].Elevation + d.StoreyHeight(d.Floors.Count - 1) - d.SlabThickness - 0.05f;
        return p => p.X > d.Position.X + w && p.X < d.Position.X + d.Width - w && p.Z > d.Position.Y + w && p.Z < d.Position.Y + d.Depth - w && p.Y < top;
    }

    private static bool IsThin(MeshFilter f) => LightBaker.IsRodOrSlat(f.Mesh!.Bounds.Size);

    /// <summary>
    /// Runs the jobs on threads of their own, of lower priority, leaving two cores: the scene's
    /// first frames (uploading meshes side by side on the thread pool) go on while the bake runs.
    /// </summary>
    /// <param name="order">The order jobs are taken in: the largest first, so that no long job starts last.</param>
    /// <param name="stopped">Asked before each job: once true, the threads take no more and the task is cancelled.</param>
    private static Task<(Mesh Near, Mesh? Far)[]> OnOwnThreads(int count, Func<int, (Mesh, Mesh?)> job, int[] order, Func<bool> stopped)
    {
        var results = new (Mesh Near, Mesh? Far)[count];
        var done = new TaskCompletionSource<(Mesh Near, Mesh? Far)[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        int next = -1, running = Math.Max(1, Environment.ProcessorCount - 2);
        Exception? failure = null;
        int threads = running;
        for (int t = 0; t < threads; t++)
        {
            var thread = new Thread(() =>
            {
                try
                {
                    for (int k = Interlocked.Increment(ref next); k < count && failure == null && !stopped(); k = Interlocked.Increment(ref next))
                        results[order[k]] = job(order[k]);
                }
                catch (Exception e) { failure = e; }
                if (Interlocked.Decrement(ref running) > 0) return;
                if (failure != null) done.SetException(failure);
                else if (stopped()) done.SetCanceled();
                else done.SetResult(results);
            }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Light bake" };
            thread.Start();
        }
        return done.Task;
    }

    /// <summary>Built-in furniture and the description's models: they never move.</summary>
    private static IEnumerable<SceneObject> FixedFurnitureAndModels(GeneratedBuilding building, HashSet<SceneObject> loose)
    {
        foreach (var piece in building.FurnitureContainer.Children)
            if (!loose.Contains(piece)) yield return piece;
        foreach (var floor in building.Floors)
            if (floor.Find("Models") is { } models) yield return models;
        if (building.Root.Find("Models") is { } site) yield return site;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    private static bool IsContactShadow(MeshFilter f) => f.SceneObject.Name == "Contact shadow";

    /// <summary>A bake ready to run, or under way, and the mesh holders its results go to.</summary>
    /// <param name="run">Starts the bake; it stops early once the function it is given answers true.</param>
    internal sealed class Baking(Func<Func<bool>, Task<(Mesh Near, Mesh? Far)[]>> run, MeshFilter[] filters)
    {
        private Task<(Mesh Near, Mesh? Far)[]>? _task;
        private readonly Stopwatch _clock = new();
        private volatile bool _stopped;

        /// <summary>How long the bake took, in milliseconds, once it is done.</summary>
        public double Milliseconds { get; private set; }

        public bool IsDone => _task is { IsCompleted: true };

        /// <summary>Whether the bake was stopped (see <see cref="Stop"/>); its task then ends cancelled, without the meshes.</summary>
        public bool IsStopped => _stopped;

        /// <summary>Starts the bake on its threads (once), unless it was stopped.</summary>
        public void Begin()
        {
            if (_task != null || _stopped) return;
            _clock.Start();
            _task = run(() => _stopped);
        }

        /// <summary>
        /// Stops the bake of a building that is left: the threads finish the meshes they are
        /// baking and take no more, leaving the cores to the next scene.
        /// </summary>
        public void Stop() => _stopped = true;

        /// <summary>Waits until the bake's threads have ended; whether they baked every mesh.</summary>
        internal bool WaitForThreads()
        {
            try { _task?.Wait(); }
            catch (AggregateException) { }
            return _task is { Status: TaskStatus.RanToCompletion };
        }

        /// <summary>Waits for the bake (starting it if it has not begun) and puts the meshes in place.</summary>
        public void Wait()
        {
            Begin();
            var baked = (_task ?? throw new InvalidOperationException("the bake was stopped before it began")).GetAwaiter().GetResult();
            Milliseconds = _clock.Elapsed.TotalMilliseconds;
            for (int i = 0; i < filters.Length; i++)
            {
                filters[i].Mesh = baked[i].Near;
                if (baked[i].Far is { } far && far.SubMeshCount == baked[i].Near.SubMeshCount)
                {
                    filters[i].FarMesh = far;
                    filters[i].FarDistance = MathF.Min(filters[i].FarDistance, PlainBeyond);
                }
            }
        }
    }

    /// <summary>The opaque, lit meshes under a root: they are baked, and they shade.</summary>
    private static IEnumerable<MeshFilter> Receivers(SceneObject root) =>
        root.GetComponentsInChildren<MeshFilter>(includeInactive: true).Where(f =>
        {
            if (f.Mesh is not { VertexCount: > 0 }) return false;
            var renderer = f.SceneObject.GetComponent<MeshRenderer>();
            return renderer != null && renderer.Materials.Length > 0 && renderer.Materials.All(m => m != null && !m.IsTransparent && !m.Unlit);
        });

    private const float GroundAlbedo = 0.25f;

    /// <summary>The solid a mesh stands for: a box, or a ball when its bounds' corners are not its own (a sphere, a cylinder).</summary>
    private static Solid SolidOf(MeshFilter f, Matrix4x4 toScene)
    {
        var mesh = f.Mesh!;
        var b = mesh.Bounds;
        float albedo = Albedo(f);
        bool boxy = mesh.VertexCount <= 24 || CornersAreVertices(mesh);
        if (boxy) return Solid.Box(b.Min, b.Max, toScene, albedo);
        var corners = mesh.Positions.Select(p => Vector3.Transform(p, toScene)).ToArray();
        return Solid.Ball(b.Min, b.Max, toScene, corners, albedo);
    }

    private static bool CornersAreVertices(Mesh mesh)
    {
        var b = mesh.Bounds;
        float tolerance = 0.02f * b.Size.Length();
        int found = 0;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
            if (mesh.Positions.Any(p => Vector3.Distance(p, corner) < tolerance)) found++;
        }
        return found >= 4;
    }

    /// <summary>How much light the mesh's surfaces throw back: material times tint times texture, as luminance.</summary>
    private static float Albedo(MeshFilter f)
    {
        var renderer = f.SceneObject.GetComponent<MeshRenderer>()!;
        var tint = f.Mesh!.Colors.Length > 0 ? f.Mesh.Colors[0] : Color.White;
        float sum = 0;
        foreach (var m in renderer.Materials)
            sum += Luminance(m!.Color) * Luminance(tint) * (m.Texture?.MeanLuminance() ?? 1f);
        return Math.Clamp(sum / renderer.Materials.Length, 0.02f, 0.95f);
    }

    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
