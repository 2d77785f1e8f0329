using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.Rendering;

/// <summary>
/// One merged mesh of static batching. It follows its sources' visibility: when one of them
/// is deactivated, disabled or destroyed, the merged mesh is rebuilt without it (and with it
/// again when it comes back), and when one is moved against the batch it is rebuilt with the
/// source where it now is, so the picture stays what the separate objects would show. Sources
/// with a far mesh make the batch a far mesh of its own, drawn from the nearest of their distances.
/// </summary>
public sealed class StaticBatch : Component, IMergesMeshes
{
    /// <summary>One sub-mesh of a batched renderer, with its transform relative to the batch root.</summary>
    /// <param name="FarMesh">The renderer's far mesh, whose same sub-mesh the batch's far mesh takes; null when it has none.</param>
    public readonly record struct Source(MeshRenderer Renderer, Mesh Mesh, int SubMesh, Matrix4x4 ToRoot, Mesh? FarMesh = null);

    private List<Source> _sources = new();
    private bool[] _included = Array.Empty<bool>();
    // The transform versions the sources' places were last checked at; a source whose object and
    // the batch's own object have not moved since needs no matrix compared.
    private int[] _checkedVersions = Array.Empty<int>();
    private int _checkedBatchVersion;
    private int _checkedActivity;
    private int _checkedMoves;
    private bool _placesChecked;

    public IReadOnlyList<Source> Sources => _sources;

    /// <summary>Sources drawn by the current merged mesh.</summary>
    public int IncludedCount => _included.Count(i => i);

    /// <param name="farDistance">From how far the far mesh is drawn; set on the batch's mesh holder once, so others may change it later.</param>
    internal void Initialize(List<Source> sources, float farDistance)
    {
        _sources = sources;
        var filter = SceneObject.GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.FarDistance = farDistance;
        _included = new bool[sources.Count];
        _checkedVersions = new int[sources.Count];
        _placesChecked = false;
        foreach (var s in sources)
        {
            s.Renderer.Batch = this;
            s.Renderer.SceneObject.WatchMoves();
        }
        Rebuild();
    }

    protected internal override void OnFrame() => Refresh();

    protected internal override void OnDestroyed()
    {
        foreach (var s in _sources)
        {
            s.Renderer.SceneObject.UnwatchMoves();
            if (s.Renderer.Batch == this) s.Renderer.Batch = null;
        }
    }

    /// <summary>Rebuilds the merged mesh when its sources' visibility or place changed; the renderer calls it before drawing.</summary>
    public void Refresh()
    {
        int batchVersion = SceneObject.TransformVersion;
        int activity = Scene.ActivityVersion, moves = Scene.WatchedMoves;
        // Nothing was switched on or off and no source moved: the merged mesh is still right.
        if (_placesChecked && batchVersion == _checkedBatchVersion && activity == _checkedActivity && moves == _checkedMoves) return;
        bool changed = false;
        bool checkAll = !_placesChecked || batchVersion != _checkedBatchVersion;
        Matrix4x4? worldToBatch = null;
        for (int i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            if (IsVisible(source) != _included[i]) changed = true;
            if (source.Renderer.IsDestroyed) continue;
            var obj = source.Renderer.SceneObject;
            int version = obj.TransformVersion;
            if (!checkAll && version == _checkedVersions[i]) continue;
            _checkedVersions[i] = version;
            worldToBatch ??= SceneObject.WorldToLocal;
            var toBatch = obj.LocalToWorld * worldToBatch.Value;
            if (!Vectors.SamePlacement(toBatch, source.ToRoot))
            {
                _sources[i] = source with { ToRoot = toBatch };
                changed = true;
            }
        }
        _checkedBatchVersion = batchVersion;
        _checkedActivity = activity;
        _checkedMoves = moves;
        _placesChecked = true;
        if (changed) Rebuild();
    }

    private Mesh Combined(List<CombineInstance> parts)
    {
        var mesh = Mesh.Combine(parts, mergeSubMeshes: true);
        mesh.Name = SceneObject.Name;
        return mesh;
    }

    /// <summary>Takes up the meshes the sources' holders hold now, rebuilding when one of them changed.</summary>
    public void TakeSourceMeshes()
    {
        var filter = SceneObject.GetComponent<MeshFilter>()!;
        bool changed = false;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.Renderer.IsDestroyed || s.Renderer.SceneObject.GetComponent<MeshFilter>() is not { Mesh: { } mesh } holder || s.SubMesh >= mesh.SubMeshCount) continue;
            var far = holder.MatchingFarMesh;
            if (ReferenceEquals(mesh, s.Mesh) && ReferenceEquals(far, s.FarMesh)) continue;
            _sources[i] = s with { Mesh = mesh, FarMesh = far };
            if (far != null) filter.FarDistance = MathF.Min(filter.FarDistance, holder.FarDistance);
            changed = true;
        }
        if (changed) Rebuild();
    }

    private static bool IsVisible(Source s) =>
        !s.Renderer.IsDestroyed && s.Renderer.IsActiveAndEnabled && s.Renderer.Batch != null;

    private void Rebuild()
    {
        var parts = new List<CombineInstance>();
        var farParts = new List<CombineInstance>();
        bool anyFar = false;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            _included[i] = IsVisible(s);
            if (!_included[i]) continue;
            parts.Add(new CombineInstance(s.Mesh, s.SubMesh, s.ToRoot));
            // A source without a far mesh draws the same near and far.
            farParts.Add(new CombineInstance(s.FarMesh ?? s.Mesh, s.SubMesh, s.ToRoot));
            anyFar |= s.FarMesh != null;
        }
        var filter = SceneObject.GetComponent<MeshFilter>()!;
        filter.Mesh = Combined(parts);
        filter.FarMesh = anyFar ? Combined(farParts) : null;
    }
}
