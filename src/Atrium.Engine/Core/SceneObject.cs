using System.Numerics;
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.Core;

/// <summary>
/// An object of the scene graph: a transform in a hierarchy, with components. Positions are in
/// metres, Euler angles in degrees. A position, rotation or scale that is not finite is ignored
/// (logged once) rather than thrown: the last good pose stays.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private bool _warnedNonFinite;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// True while _localToWorld is out of date. A stale object has no fresh descendants, because
    /// computing a child's matrix refreshes its parent's first.
    /// </summary>
    private bool _worldDirty = true;
    private bool _activeSelf = true;
    private int _layer;
    private int _moveWatchers;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        _name = name;
        // Named files the object under obj.Name, so _name has to be set by now; null says there is
        // no older entry to take out.
        scene.Named(this, null);
    }

    public Scene Scene { get; }

    public string Name
    {
        get => _name;
        set
        {
            if (value == _name) return;
            string old = _name;
            _name = value;
            // Destruction takes the object out of the scene's name index; filing it again here
            // would put a destroyed object back.
            if (!IsDestroyed) Scene.Named(this, old);
        }
    }

    private string _name;
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0–31; 0 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value lies outside 0..31.</exception>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "a layer lies in 0..31");
            _layer = value;
        }
    }

    /// <summary>Static objects never move; static batching may merge their meshes.</summary>
    public bool IsStatic { get; set; }

    /// <summary>
    /// Scene sets this on the object being destroyed before RefreshActiveInScene, which switches
    /// the whole subtree off, and on each descendant once its components are finished.
    /// </summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Increments whenever this object or an ancestor moves; drawing caches key on it.</summary>
    public int TransformVersion { get; private set; }

    // ----- activation -----

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors.</summary>
    public bool ActiveInScene { get; private set; } = true;

    /// <summary>
    /// Under an inactive parent this only stores the flag: ActiveInScene stays false and no hook
    /// runs until the ancestors are active too.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInScene();
    }

    internal void RefreshActiveInScene()
    {
        bool now = _activeSelf && (_parent?.ActiveInScene ?? true) && !IsDestroyed;
        // Children depend on this object only through ActiveInScene, so when it is unchanged the
        // walk can stop here.
        if (now == ActiveInScene) return;
        ActiveInScene = now;
        Scene.OnActivationChanged(this, now);
        // Children read the value set above, so they come after it. The copy lets hooks run by a
        // child's refresh re-parent objects without breaking the loop.
        foreach (var child in _children.ToArray()) child.RefreshActiveInScene();
    }

    // ----- hierarchy -----

    public SceneObject? Parent => _parent;
    /// <summary>
    /// A live view, not a copy: re-parenting a child while enumerating it makes the enumeration
    /// throw.
    /// </summary>
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    /// <exception cref="ArgumentOutOfRangeException">There is no child at that index.</exception>
    public SceneObject GetChild(int index) => _children[index];

    /// <summary>Re-parents; by default the world pose stays as it was.</summary>
    /// <exception cref="ArgumentException">The parent belongs to another scene, or is this object or below it.</exception>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        if (parent != null && parent.Scene != Scene) throw new ArgumentException("parent belongs to another scene", nameof(parent));
        // Walks from the new parent to its root, which also catches parent == this. A cycle would
        // make LocalToWorld, Rotation and SelfAndDescendants recurse without end.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new ArgumentException("an object cannot become its own descendant", nameof(parent));

        // The world pose has to be read before the links change, as these getters go through the
        // current parent.
        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;

        if (_parent != null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else Scene.AddRoot(this);

        if (keepWorldPose)
        {
            // _parent is already the new one, so these setters convert the world pose into its
            // space. With keepWorldPose false the local values stay, and the object moves along
            // with its new frame.
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 gives local scale 0.5. The field is written
            // directly; the MarkWorldDirty below covers it.
            _localScale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
        }
        MarkWorldDirty();
        RefreshActiveInScene();
    }

    /// <summary>Index among its siblings (or among the scene's roots).</summary>
    public int SiblingIndex => _parent != null ? _parent._children.IndexOf(this) : Scene.RootIndex(this);

    public void SetSiblingIndex(int index)
    {
        var list = _parent != null ? _parent._children : Scene.RootList;
        list.Remove(this);
        // The index counts the siblings without this object, since it was removed first. Among
        // four siblings, index 9 is clamped to 3, the last place.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>A direct child by name (active or not).</summary>
    public SceneObject? Find(string name)
    {
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>A descendant by a path of names separated by '/', as "Panel/Text".</summary>
    public SceneObject? FindPath(string path)
    {
        SceneObject? current = this;
        foreach (var part in path.Split('/'))
        {
            // Follows the first child of each name and does not go back: with two children "Panel"
            // of which only the second holds "Text", "Panel/Text" gives null.
            current = current?.Find(part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>This object and every descendant, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        // Each child list is copied when the walk reaches its object, so the caller may re-parent
        // or destroy objects between steps.
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public bool IsChildOf(SceneObject other)
    {
        // Starts at the object itself, so an object counts as a child of itself.
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    // ----- transform -----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!Finite(value.X, value.Y, value.Z, 0f, "position", value)) return;
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalizing comes before the check because it can itself produce NaN: the quaternion
            // (0, 0, 0, 0) has length zero and is rejected below.
            var unit = Quaternion.Normalize(value);
            if (!Finite(unit.X, unit.Y, unit.Z, unit.W, "rotation", value)) return;
            _localRotation = unit;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!Finite(value.X, value.Y, value.Z, 0f, "scale", value)) return;
            _localScale = value;
            MarkWorldDirty();
        }
    }

    // A NaN (a division by zero somewhere) that got into a pose would stay there for good and
    // spread to the camera, the physics and every child: it is stopped here, where it enters,
    // and the last good pose stays.
    private bool Finite(float a, float b, float c, float d, string what, object value)
    {
        if (float.IsFinite(a) && float.IsFinite(b) && float.IsFinite(c) && float.IsFinite(d)) return true;
        if (!_warnedNonFinite)
        {
            // One flag serves position, rotation and scale, so a bad value set every frame does
            // not flood the log.
            _warnedNonFinite = true;
            Scene.Runner?.Log.Warning($"{Name}: a {what} that is not finite ({value}) was ignored; the last good pose stays");
        }
        return false;
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        // With a parent at (10, 0, 0) of scale 2, world (14, 0, 0) is stored as local (2, 0, 0).
        set => LocalPosition = _parent == null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        // Undoes the parent's rotation, so that the getter's product parent × local gives back the
        // value. The right-hand factor of a quaternion product applies first.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale as the product of the local scales (exact without skew).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>
    /// The axes come from the rotation alone, so they keep unit length whatever the scale.
    /// </summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix (System.Numerics): world = local × LocalToWorld.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                // With row vectors the leftmost factor applies first: scale, rotation, then
                // translation. Local (1, 0, 0) with scale 2 and position (5, 0, 0) ends at (7, 0,
                // 0) in the parent's space.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent == null ? local : local * _parent.LocalToWorld;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix without an inverse, such as one with a zero scale,
    /// yields Identity, so points then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns so that forward points at the target.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        // A target within about a millionth of a unit gives no usable direction; the rotation
        // stays as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    /// <summary>Rotates about its own axes by Euler degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.FromEuler(eulerDegrees);

    /// <summary>
    /// Goes through the world position, so the offset follows the world's axes even under a rotated
    /// parent.
    /// </summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Asks that moves of this object (or an ancestor) count in <see cref="Scene.WatchedMoves"/>; undo with <see cref="UnwatchMoves"/>.</summary>
    internal void WatchMoves() => _moveWatchers++;

    /// <summary>
    /// Stops at zero: a negative count would swallow a later WatchMoves.
    /// </summary>
    internal void UnwatchMoves() => _moveWatchers = Math.Max(0, _moveWatchers - 1);

    private void MarkWorldDirty()
    {
        TransformVersion++;
        // Counts once per watched object, not per move: shifting an unwatched parent with two
        // watched children adds 2.
        if (_moveWatchers > 0) Scene.WatchedMoves++;
        // An object that is already stale still passes the call on, because its descendants must
        // raise their own TransformVersion and watch counts. Only a stale leaf has nothing left to
        // do.
        if (_worldDirty && _children.Count == 0) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkWorldDirty();
    }

    /// <summary>
    /// Under a parent scale of zero no local scale can restore the world scale, so the value is
    /// kept undivided instead of becoming infinite.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // ----- components -----

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        // Listed before the scene is told: in a started scene, on an active object,
        // OnComponentAdded runs OnCreated at once, and that hook can already find the component
        // through GetComponent.
        _components.Add(c);
        Scene.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface; the first match in order of adding wins. Components of a
        // destroyed object stay in the list, so the IsDestroyed test is what hides them.
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>This object's component or the first in its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInScene) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInScene) continue;
            foreach (var c in o._components) if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            // Skips rather than stops, since an inactive object can have an active parent.
            if (!includeInactive && !o.ActiveInScene) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// Unlinks only the top of a destroyed subtree; its descendants keep their links to each other.
    /// Scene calls it after the components are finished, so no activation or pose update follows as
    /// in SetParent.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        _parent = null;
    }

    public override string ToString() => Name;
}
