using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Generation;

namespace Atrium.Models;

/// <summary>
/// Writes what a scene draws as one glTF model, in world coordinates: a node for each object
/// down to <see cref="NodeDepth"/> levels below the roots (a building's floors, each piece of
/// furniture, the site's parts), holding its own triangles and those of everything under it.
/// </summary>
public static class SceneExport
{
    public const int NodeDepth = 2;

    /// <param name="leaveOut">Objects whose triangles stay out, with everything under them (the scenery far around, say).</param>
    /// <param name="inputs">The real paths of the files the scene was made from, which may not be written over.</param>
    /// <returns>The number of triangles written.</returns>
    /// <exception cref="Engine.Platform.OutputFileException">The model may not or could not be written there.</exception>
    public static int Write(Scene scene, string path, IReadOnlyCollection<SceneObject>? leaveOut = null, IReadOnlyCollection<string>? inputs = null)
    {
        var writer = new GltfWriter(scene.Name, textures: false);
        var groups = new Dictionary<SceneObject, List<(Mesh, Material?[], System.Numerics.Matrix4x4)>>();
        var order = new List<SceneObject>();
        foreach (var renderer in Drawn(scene))
        {
            if (leaveOut != null && IsUnder(renderer.SceneObject, leaveOut)) continue;
            var node = NodeOf(renderer.SceneObject);
            if (!groups.TryGetValue(node, out var parts))
            {
                groups[node] = parts = new();
                order.Add(node);
            }
            parts.Add((renderer.Mesh!, renderer.Materials, renderer.SceneObject.LocalToWorld));
        }
        foreach (var node in order) writer.AddNode(PathOf(node), groups[node]);
        writer.Save(path, inputs);
        return writer.TriangleCount;
    }

    /// <summary>The renderers the scene draws: active, enabled, with a mesh; the plan's wall caps are no part of the model.</summary>
    public static IEnumerable<MeshRenderer> Drawn(Scene scene) =>
        scene.FindComponents<MeshRenderer>().Where(r => r.IsActiveAndEnabled && r.Mesh != null && r.SceneObject.Layer != SiteLayers.PlanCut);

    private static bool IsUnder(SceneObject obj, IReadOnlyCollection<SceneObject> roots)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (roots.Contains(o)) return true;
        return false;
    }

    private static SceneObject NodeOf(SceneObject obj)
    {
        var chain = new List<SceneObject>();
        for (var o = obj; o != null; o = o.Parent) chain.Add(o);
        return chain[Math.Max(0, chain.Count - 1 - NodeDepth)];
    }

    private static string PathOf(SceneObject obj) => obj.Parent == null ? obj.Name : PathOf(obj.Parent) + "/" + obj.Name;
}
