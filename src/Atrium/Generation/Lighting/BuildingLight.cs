using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Generation.Lighting;

/// <summary>
/// Bakes ambient occlusion into the generated building's static meshes: the floors' structure
/// shaded by the whole building's structure and the ground, each furniture piece by its own parts
/// and the floor it stands on, so a moved piece takes its shade along and leaves none behind.
/// The meshes are baked side by side and put in place on the calling thread.
/// </summary>
public static class BuildingLight
{
    /// <summary>
    /// From how far the meshes are drawn as they were made, without the rows of vertices the
    /// shade needs: from the drone's start, about 35 m from the building, the shade along a
    /// wall's foot is two or three pixels wide, and the rows more than doubled the triangles.
    /// </summary>
    public const float PlainBeyond = 30f;

    /// <summary>Deep and wide enough to stand for the floor or ground under whatever stands on it.</summary>
    private const float GroundExtent = 400f;

    /// <summary>Bakes now, on the calling thread and the thread pool.</summary>
    public static void Bake(GeneratedBuilding building) => Start(building).Wait();

    /// <summary>
    /// Starts baking on the thread pool; what is left to do on the calling thread once the bake
    /// is done is the returned baking's (see <see cref="BakedLight"/>). Until then the meshes must
    /// stay as they are; the scene may be assembled meanwhile.
    /// </summary>
    internal static Baking Start(GeneratedBuilding building)
    {
        ArgumentNullException.ThrowIfNull(building);
        var jobs = new List<(MeshFilter Filter, Matrix4x4 ToFrame, Occluders Occluders, bool Divide)>();

        var structure = building.WallRoots.Append(building.Roof).SelectMany(Receivers).ToList();
        var ground = (new Vector3(-GroundExtent, SiteBuilder.GroundTop - GroundExtent, -GroundExtent), new Vector3(GroundExtent, SiteBuilder.GroundTop, GroundExtent));
        var structureOccluders = new Occluders(structure.Select(f => WorldBox(f, Matrix4x4.Identity)).Where(Shades).Append(ground));
        foreach (var f in structure) jobs.Add((f, f.SceneObject.LocalToWorld, structureOccluders, Shades(WorldBox(f, Matrix4x4.Identity))));

        foreach (var piece in building.FurnitureContainer.Children)
        {
            var parts = Receivers(piece).ToList();
            if (parts.Count == 0) continue;
            var toPiece = piece.WorldToLocal;
            var floor = (new Vector3(-GroundExtent, -GroundExtent, -GroundExtent), new Vector3(GroundExtent, 0f, GroundExtent));
            var occluders = new Occluders(parts.Select(f => WorldBox(f, toPiece)).Where(Shades).Append(floor));
            // With rows where their parts meet: shaded at its corners only, a counter's front,
            // dark at all four (the floor below, the worktop above), went dark all over.
            foreach (var f in parts) jobs.Add((f, f.SceneObject.LocalToWorld * toPiece, occluders, Shades(WorldBox(f, toPiece))));
        }

        // Meshes and places are read here, on the calling thread: the workers see only these.
        var sources = jobs.Select(j => (j.Filter.Mesh!, j.ToFrame, j.Occluders, j.Divide)).ToArray();
        var task = Task.Run(() =>
        {
            var baked = new Mesh[sources.Length];
            Parallel.For(0, sources.Length, i => baked[i] = AmbientOcclusion.Bake(sources[i].Item1, sources[i].ToFrame, sources[i].Occluders, sources[i].Divide));
            return baked;
        });
        return new Baking(task, jobs.Select(j => j.Filter).ToArray());
    }

    /// <summary>A bake under way and the mesh holders its results go to.</summary>
    internal sealed class Baking(Task<Mesh[]> task, MeshFilter[] filters)
    {
        public void Wait()
        {
            var baked = task.GetAwaiter().GetResult();
            for (int i = 0; i < filters.Length; i++)
            {
                // Seen from far off the rows of shade are a pixel or two wide: the plain mesh does,
                // or a simpler one the mesh already has.
                filters[i].FarMesh ??= filters[i].Mesh;
                filters[i].FarDistance = MathF.Min(filters[i].FarDistance, PlainBeyond);
                filters[i].Mesh = baked[i];
            }
        }
    }

    /// <summary>The opaque meshes under a root: they are shaded, and they shade.</summary>
    private static IEnumerable<MeshFilter> Receivers(SceneObject root) =>
        root.GetComponentsInChildren<MeshFilter>(includeInactive: true).Where(f =>
        {
            if (f.Mesh is not { VertexCount: > 0 }) return false;
            var renderer = f.SceneObject.GetComponent<MeshRenderer>();
            return renderer != null && renderer.Materials.Length > 0 && renderer.Materials.All(m => m != null && !m.IsTransparent && !m.Unlit);
        });

    private static (Vector3, Vector3) WorldBox(MeshFilter f, Matrix4x4 worldToFrame)
    {
        var b = f.Mesh!.Bounds.Transform(f.SceneObject.LocalToWorld * worldToFrame);
        return (b.Min, b.Max);
    }

    /// <summary>
    /// Rods and knobs (handles, legs, frames) hide little light, but the shade a vertex right by
    /// one gets spreads over the whole cell around it: they shade nothing.
    /// </summary>
    private static bool Shades((Vector3 Min, Vector3 Max) box)
    {
        var size = box.Max - box.Min;
        Span<float> d = stackalloc float[] { size.X, size.Y, size.Z };
        d.Sort();
        return d[1] >= MinShadingWidth;
    }

    private const float MinShadingWidth = 0.1f;
}
