using System.Numerics;
using Atrium.Engine.Core;

namespace Atrium.Engine.Rendering;

/// <summary>
/// One merged mesh of static batching. It follows its sources' visibility: when one of them
/// is deactivated, disabled or destroyed, the merged mesh is rebuilt without it (and with it
/// again when it comes back), and when one is moved against the batch it is rebuilt with the
/// source where it now is, so the picture stays what the separate objects would show.
/// </summary>
public sealed class StaticBatch : Component
{
    /// <summary>One sub-mesh of a batched renderer, with its transform relative to the batch root.</summary>
    public readonly record struct Source(MeshRenderer Renderer, Mesh Mesh, int SubMesh, Matrix4x4 ToRoot);

    private List<Source> _sources = new();
    private bool[] _included = Array.Empty<bool>();

    public IReadOnlyList<Source> Sources => _sources;

    /// <summary>Sources drawn by the current merged mesh.</summary>
    public int IncludedCount => _included.Count(i => i);

    internal void Initialize(List<Source> sources)
    {
        _sources = sources;
        _included = new bool[sources.Count];
        foreach (var s in sources) s.Renderer.Batch = this;
        Rebuild();
    }

    protected internal override void OnFrame() => Refresh();

    protected internal override void OnDestroyed()
    {
        foreach (var s in _sources)
            if (s.Renderer.Batch == this) s.Renderer.Batch = null;
    }

    /// <summary>Rebuilds the merged mesh when its sources' visibility or place changed; the renderer calls it before drawing.</summary>
    public void Refresh()
    {
        bool changed = false;
        var worldToBatch = SceneObject.WorldToLocal;
        for (int i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            if (IsVisible(source) != _included[i]) changed = true;
            if (source.Renderer.IsDestroyed) continue;
            var toBatch = source.Renderer.SceneObject.LocalToWorld * worldToBatch;
            if (!NearlyEqual(toBatch, source.ToRoot))
            {
                _sources[i] = source with { ToRoot = toBatch };
                changed = true;
            }
        }
        if (changed) Rebuild();
    }

    // Moving the whole batch changes both sides of the product by rounding only.
    private static bool NearlyEqual(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
            {
                float x = a[r, c], y = b[r, c];
                if (MathF.Abs(x - y) > 1e-4f * (1f + MathF.Abs(x))) return false;
            }
        return true;
    }

    private static bool IsVisible(Source s) =>
        !s.Renderer.IsDestroyed && s.Renderer.IsActiveAndEnabled && s.Renderer.Batch != null;

    private void Rebuild()
    {
        var parts = new List<CombineInstance>();
        for (int i = 0; i < _sources.Count; i++)
        {
            _included[i] = IsVisible(_sources[i]);
            if (_included[i]) parts.Add(new CombineInstance(_sources[i].Mesh, _sources[i].SubMesh, _sources[i].ToRoot));
        }
        var mesh = Mesh.Combine(parts, mergeSubMeshes: true);
        mesh.Name = SceneObject.Name;
        var filter = SceneObject.GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
    }
}
