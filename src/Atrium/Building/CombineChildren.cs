using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;

namespace Atrium.Building;

/// <summary>
/// Merges the meshes of every active descendant into one mesh per material when the scene
/// starts, so a floor's static walls and slabs draw in a handful of calls.
/// </summary>
public sealed class CombineChildren : Component, IMergesMeshes
{
    public const string COMBINED_MESH_NAME = "Combined mesh";

    /// <summary>The parts merged, with their materials and places, and the merged mesh of each material.</summary>
    private readonly List<(MeshFilter Holder, Material?[] Materials, Matrix4x4 ToRoot)> _parts = new();
    private readonly Dictionary<Material, MeshFilter> _combined = new();
    private readonly List<Material> _order = new();

    protected override void OnFirstRun()
    {
        if (Runner.BatchingEnabled) Combine();
    }

    public void Combine()
    {
        var root = SceneObject;
        var worldToLocal = root.WorldToLocal;
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        foreach (var renderer in renderers)
            foreach (var material in renderer.Materials)
                if (material != null && !_order.Contains(material)) _order.Add(material);

        foreach (var holder in root.GetComponentsInChildren<MeshFilter>())
        {
            var renderer = holder.SceneObject.GetComponent<MeshRenderer>();
            if (holder.Mesh == null || renderer == null || renderer.Material == null || renderer.IsDestroyed) continue;
            _parts.Add((holder, renderer.Materials.ToArray(), holder.SceneObject.LocalToWorld * worldToLocal));
            renderer.Destroy();
        }

        foreach (var material in _order)
        {
            var combined = Scene.CreateObject(COMBINED_MESH_NAME, root);
            combined.LocalPosition = Vector3.Zero;
            combined.LocalRotation = Quaternion.Identity;
            combined.LocalScale = Vector3.One;
            _combined[material] = combined.AddComponent<MeshFilter>();
            combined.AddComponent<MeshRenderer>().Material = material;
        }
        Merge();
    }

    /// <summary>Merges the parts again from what their holders hold now (their light baked since).</summary>
    public void TakeSourceMeshes()
    {
        if (_combined.Count > 0) Merge();
    }

    private void Merge()
    {
        var table = _order.ToDictionary(m => m, _ => new List<CombineInstance>());
        // Far meshes are combined alongside when a part has one; the parts without draw the same near and far.
        var farTable = _order.ToDictionary(m => m, _ => new List<CombineInstance>());
        float farDistance = float.PositiveInfinity;
        bool anyFar = false;
        foreach (var (holder, materials, toRoot) in _parts)
        {
            var mesh = holder.Mesh;
            if (mesh == null) continue;
            var far = holder.MatchingFarMesh ?? mesh;
            if (far != mesh)
            {
                anyFar = true;
                farDistance = MathF.Min(farDistance, holder.FarDistance);
            }
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                // A sub-mesh without a material was not drawn before either.
                var material = s < materials.Length ? materials[s] : null;
                if (material == null) continue;
                table[material].Add(new CombineInstance(CreateMesh(mesh.GetIndices(s), s, mesh), 0, toRoot));
                farTable[material].Add(new CombineInstance(CreateMesh(far.GetIndices(s), s, far), 0, toRoot));
            }
            // Only the combined mesh draws from far off now: the part's copy is not kept.
            holder.FarMesh = null;
        }

        foreach (var material in _order)
        {
            var filter = _combined[material];
            filter.Mesh = Mesh.Combine(table[material], mergeSubMeshes: true);
            filter.FarMesh = anyFar ? Mesh.Combine(farTable[material], mergeSubMeshes: true) : null;
            filter.FarDistance = anyFar ? farDistance : float.PositiveInfinity;
        }
    }

    /// <summary>A mesh with the vertex data of <paramref name="mesh"/> and only the given triangles; <paramref name="index"/> is not used.</summary>
    public Mesh CreateMesh(int[] triangles, int index, Mesh mesh)
    {
        _ = index;
        var created = new Mesh(mesh.Name)
        {
            Positions = mesh.Positions,
            Uv = mesh.Uv,
            Uv2 = mesh.Uv2,
            Colors = mesh.Colors,
            Normals = mesh.Normals,
        };
        created.SubMeshCount = 1;
        created.SetIndices(triangles, 0);
        return created;
    }

    /// <summary>The simpler merge: objects with exactly one material, keyed by it, their meshes whole.</summary>
    public void povodne()
    {
        var root = SceneObject;
        var worldToLocal = root.WorldToLocal;
        var table = new Dictionary<Material, List<CombineInstance>>();
        var order = new List<Material>();
        foreach (var holder in root.GetComponentsInChildren<MeshFilter>())
        {
            var renderer = holder.SceneObject.GetComponent<MeshRenderer>();
            if (holder.Mesh == null || renderer == null || renderer.Materials.Length != 1 || renderer.Material == null) continue;
            if (!table.TryGetValue(renderer.Material, out var list))
            {
                table[renderer.Material] = list = new List<CombineInstance>();
                order.Add(renderer.Material);
            }
            var toRoot = holder.SceneObject.LocalToWorld * worldToLocal;
            for (int s = 0; s < holder.Mesh.SubMeshCount; s++) list.Add(new CombineInstance(holder.Mesh, s, toRoot));
            renderer.Destroy();
        }
        foreach (var material in order)
        {
            var combined = Scene.CreateObject(COMBINED_MESH_NAME, root);
            combined.AddComponent<MeshFilter>().Mesh = Mesh.Combine(table[material], mergeSubMeshes: true);
            combined.AddComponent<MeshRenderer>().Material = material;
        }
    }
}
