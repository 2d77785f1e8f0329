using Atrium.Engine.Core;

namespace Atrium.Engine.Rendering;

/// <summary>
/// Merges the meshes of objects that never move into one mesh per material (and layer) under
/// a root, so they draw in a few calls. The originals stay in the scene (colliders, lookups)
/// but their renderers are marked as batched and not drawn; moving the root moves the batch.
/// Their far meshes are merged alongside (see <see cref="StaticBatch"/>).
/// </summary>
public static class StaticBatching
{
    public const string BatchObjectPrefix = "Static batch ";

    /// <summary>
    /// Batches the given objects' renderers (each object on its own; pass descendants
    /// explicitly). Returns the batches made; none when the runner has batching switched off.
    /// </summary>
    public static List<StaticBatch> Combine(IEnumerable<SceneObject> objects, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(objects);
        ArgumentNullException.ThrowIfNull(root);
        var made = new List<StaticBatch>();
        if (root.Scene.Runner is { BatchingEnabled: false }) return made;

        var worldToRoot = root.WorldToLocal;
        var groups = new Dictionary<(Material, int), List<StaticBatch.Source>>();
        var farDistances = new Dictionary<(Material, int), float>();
        var order = new List<(Material, int)>();
        var seen = new HashSet<SceneObject>();
        foreach (var obj in objects)
        {
            if (obj == null || obj.IsDestroyed || !seen.Add(obj) || !obj.ActiveInScene) continue;
            var renderer = obj.GetComponent<MeshRenderer>();
            var filter = obj.GetComponent<MeshFilter>();
            var mesh = filter?.Mesh;
            if (renderer == null || !renderer.Enabled || renderer.IsBatched || mesh == null) continue;
            var far = filter!.MatchingFarMesh;
            var toRoot = obj.LocalToWorld * worldToRoot;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = s < renderer.Materials.Length ? renderer.Materials[s] : null;
                if (material == null || mesh.GetIndices(s).Length == 0) continue;
                var key = (material, obj.Layer);
                if (!groups.TryGetValue(key, out var list))
                {
                    groups[key] = list = new List<StaticBatch.Source>();
                    farDistances[key] = float.PositiveInfinity;
                    order.Add(key);
                }
                list.Add(new StaticBatch.Source(renderer, mesh, s, toRoot, far));
                if (far != null) farDistances[key] = MathF.Min(farDistances[key], filter.FarDistance);
            }
        }

        foreach (var key in order)
        {
            var (material, layer) = key;
            var holder = root.Scene.CreateObject(BatchObjectPrefix + material.Name, root);
            holder.Layer = layer;
            holder.IsStatic = true;
            holder.AddComponent<MeshFilter>();
            holder.AddComponent<MeshRenderer>().Material = material;
            var batch = holder.AddComponent<StaticBatch>();
            batch.Initialize(groups[key], farDistances[key]);
            made.Add(batch);
        }
        return made;
    }
}
