using Atrium.Engine.Core;

namespace Atrium.Engine.Physics;

/// <summary>
/// The static colliders of a world in one array, so that finding the few whose objects moved
/// costs one version comparison per collider and step.
/// </summary>
internal sealed class StaticColliders
{
    private struct Entry
    {
        public Collider Collider;
        public SceneObject Object;
        public int SeenVersion;
    }

    private Entry[] _entries = new Entry[16];
    private readonly List<Collider> _reshaped = new();
    private readonly List<MeshCollider> _meshes = new();
    private int _seenMoves;
    private bool _movesSeen;

    public int Count { get; private set; }

    public Collider this[int index] => _entries[index].Collider;

    public void Add(Collider c)
    {
        if (Count == _entries.Length) Array.Resize(ref _entries, Count * 2);
        _entries[Count] = new Entry { Collider = c, Object = c.SceneObject, SeenVersion = c.SceneObject.TransformVersion };
        c.SceneObject.WatchMoves();
        c.StaticIndex = Count++;
        if (c is MeshCollider mesh) _meshes.Add(mesh);
    }

    public void Remove(Collider c)
    {
        int i = c.StaticIndex;
        int last = Count - 1;
        _entries[i].Object.UnwatchMoves();
        _entries[i] = _entries[last];
        _entries[i].Collider.StaticIndex = i;
        _entries[last] = default;
        Count = last;
        c.StaticIndex = -1;
        if (c is MeshCollider mesh) _meshes.Remove(mesh);
    }

    /// <summary>A property changed the collider's shape.</summary>
    public void Reshaped(Collider c) => _reshaped.Add(c);

    /// <summary>Adds the colliders whose objects moved, or whose shapes changed, since the last call (some perhaps twice).</summary>
    public void TakeChanged(List<Collider> into, Scene scene)
    {
        // Every static collider's object is watched: when none of them moved, none needs a look.
        int moves = scene.WatchedMoves;
        bool anyMoved = !_movesSeen || moves != _seenMoves;
        _seenMoves = moves;
        _movesSeen = true;
        for (int i = 0; i < Count && anyMoved; i++)
        {
            ref var e = ref _entries[i];
            int version = e.Object.TransformVersion;
            if (version == e.SeenVersion) continue;
            e.SeenVersion = version;
            into.Add(e.Collider);
        }
        foreach (var mesh in _meshes)
            if (mesh.MeshChanged) into.Add(mesh);
        foreach (var c in _reshaped)
            if (c.StaticIndex >= 0) into.Add(c);
        _reshaped.Clear();
    }

    public void Clear()
    {
        for (int i = 0; i < Count; i++) _entries[i].Object.UnwatchMoves();
        Array.Clear(_entries);
        Count = 0;
        _reshaped.Clear();
        _meshes.Clear();
    }
}
