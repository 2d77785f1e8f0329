using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Engine.Core;

/// <summary>
/// A scene: its objects, assembled first and then started by a runner, and the per-scene
/// services (physics world, render settings, UI routing).
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component?> _components = new();
    private readonly List<Component?> _frameList = new();
    private readonly List<Component?> _fixedList = new();
    private readonly List<Component> _firstRunPending = new();
    private readonly List<Component> _firstRunBuffer = new();
    private readonly HashSet<Component> _firstRunAsleep = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly HookTable _hooks = new();
    private readonly ComponentIndex _index = new();
    private readonly Dictionary<string, List<SceneObject>> _byName = new();
    private int _nullSlots;

    public Scene(string name)
    {
        Name = name;
        Physics = new PhysicsWorld(this);
        RenderSettings = new RenderSettings();
        Ui = new UiSystem(this);
    }

    public string Name { get; }
    public SceneRunner? Runner { get; private set; }
    public bool IsStarted => Runner != null;

    public PhysicsWorld Physics { get; }
    public RenderSettings RenderSettings { get; }
    public UiSystem Ui { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>
    /// Increments whenever a component is added, enabled, disabled or destroyed, an object is
    /// activated or deactivated, or a renderer joins or leaves a static batch: lists of what is
    /// shown, kept between frames, key on it.
    /// </summary>
    public int ActivityVersion { get; internal set; }

    /// <summary>Increments whenever an object that asked to be watched moves (see <see cref="SceneObject.WatchMoves"/>).</summary>
    internal int WatchedMoves { get; set; }

    internal List<SceneObject> RootList => _roots;

    /// <exception cref="ArgumentException"><paramref name="parent"/> belongs to another scene.</exception>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        _roots.Add(obj);
        if (parent != null) obj.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    /// <summary>Every object of the scene, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var r in _roots.ToArray())
            foreach (var o in r.SelfAndDescendants())
                yield return o;
    }

    /// <summary>The first object of that name anywhere in the scene; only active ones unless asked.</summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        // Set-up code looks names up once per door, room and floor: a scan of the whole scene
        // each time made building grow with the square of its floors. The index answers at
        // once when no object or one object has the name; only several need the scene's order.
        if (!_byName.TryGetValue(name, out var named)) return null;
        SceneObject? only = null;
        int matches = 0;
        foreach (var o in named)
            if (!o.IsDestroyed && (includeInactive || o.ActiveInScene) && matches++ == 0) only = o;
        if (matches <= 1) return only;
        foreach (var o in AllObjects())
            if (o.Name == name && (includeInactive || o.ActiveInScene)) return o;
        return null;
    }

    internal void Named(SceneObject obj, string? oldName)
    {
        if (oldName != null && _byName.TryGetValue(oldName, out var old))
        {
            old.Remove(obj);
            if (old.Count == 0) _byName.Remove(oldName);
        }
        if (!_byName.TryGetValue(obj.Name, out var list)) _byName[obj.Name] = list = new List<SceneObject>(1);
        list.Add(obj);
    }

    private void Unnamed(SceneObject obj)
    {
        if (!_byName.TryGetValue(obj.Name, out var list)) return;
        list.Remove(obj);
        if (list.Count == 0) _byName.Remove(obj.Name);
    }

    public SceneObject? FindWithTag(string tag, bool includeInactive = false)
    {
        foreach (var o in AllObjects())
            if (o.Tag == tag && (includeInactive || o.ActiveInScene)) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag, bool includeInactive = false)
    {
        var list = new List<SceneObject>();
        foreach (var o in AllObjects())
            if (o.Tag == tag && (includeInactive || o.ActiveInScene)) list.Add(o);
        return list;
    }

    /// <summary>Components of a kind in creation order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list;
    }

    /// <summary>Components of a kind in creation order, into a list the caller keeps (cleared first).</summary>
    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        var (items, owners) = _index.Of<T>(_components);
        for (int i = 0; i < items.Count; i++)
        {
            var c = owners[i];
            if (!c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInScene)) into.Add(items[i]);
        }
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        var (items, owners) = _index.Of<T>(_components);
        for (int i = 0; i < items.Count; i++)
        {
            var c = owners[i];
            if (!c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInScene)) return items[i];
        }
        return null;
    }

    // ----- destruction -----

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (!IsStarted) { DestroyImmediate(obj); return; }
        // A repeated request is kept: by its turn the object is destroyed and it does nothing.
        _destroyObjects.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (!IsStarted) { DestroyImmediate(component); return; }
        _destroyComponents.Add(component);
    }

    public void DestroyImmediate(SceneObject obj) => DestroyImmediate(obj, detach: true);

    private void DestroyImmediate(SceneObject obj, bool detach)
    {
        if (obj.IsDestroyed) return;
        var subtree = obj.SelfAndDescendants().ToList();
        obj.IsDestroyed = true;
        obj.RefreshActiveInScene(); // disables everything below it
        foreach (var o in subtree)
        {
            foreach (var c in o.Components.ToArray()) FinishComponent(c);
            o.IsDestroyed = true;
            Unnamed(o);
        }
        if (detach) obj.DetachFromParentForDestroy();
    }

    public void DestroyImmediate(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsEnabledNotified)
        {
            c.IsEnabledNotified = false;
            try { c.OnDisabled(); } catch (Exception e) when (Caught(e)) { }
        }
        Runner?.Tasks.StopAllOf(c);
        FinishComponent(c);
        c.SceneObject.RemoveComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        bool created = c.IsCreated;
        c.IsDestroyed = true;
        ActivityVersion++;
        Runner?.Tasks.StopAllOf(c);
        // Slots are left empty, not removed, so the lists keep creation order; Compact closes them.
        if (c.Slots.Scene >= 0) { _components[c.Slots.Scene] = null; _nullSlots++; }
        if (c.Slots.Frame >= 0) _frameList[c.Slots.Frame] = null;
        if (c.Slots.FixedStep >= 0) _fixedList[c.Slots.FixedStep] = null;
        // A pending first run of a destroyed component is dropped by the next RunFirstRuns.
        _firstRunAsleep.Remove(c);
        if (created)
            try { c.OnDestroyed(); } catch (Exception e) when (Caught(e)) { }
    }

    internal void FlushDestroyed()
    {
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            var objects = _destroyObjects.ToArray();
            var comps = _destroyComponents.ToArray();
            _destroyObjects.Clear();
            _destroyComponents.Clear();
            foreach (var c in comps) DestroyImmediate(c);
            foreach (var o in objects) DestroyImmediate(o);
        }
        // In proportion to the scene, so that each destruction costs the same however large it is.
        if (_nullSlots > Math.Max(64, _components.Count / 4)) Compact();
    }

    private void Compact()
    {
        Close(_components, static (c, i) => c.Slots.Scene = i);
        Close(_frameList, static (c, i) => c.Slots.Frame = i);
        Close(_fixedList, static (c, i) => c.Slots.FixedStep = i);
        _index.Compact();
        _nullSlots = 0;
    }

    // Removes the empty slots in place, keeping the order, and tells each component its new slot.
    private static void Close(List<Component?> list, Action<Component, int> moved)
    {
        int to = 0;
        for (int from = 0; from < list.Count; from++)
        {
            if (list[from] is not { } c) continue;
            list[to] = c;
            moved(c, to++);
        }
        list.RemoveRange(to, list.Count - to);
    }

    // ----- life cycle -----

    internal void Start(SceneRunner runner)
    {
        if (Runner != null) throw new InvalidOperationException($"scene {Name} has already been started");
        Runner = runner;
        foreach (var c in _components.ToArray())
            if (c != null && !c.IsDestroyed && c.SceneObject.ActiveInScene) Create(c);
        foreach (var c in _components.ToArray())
            if (c != null) NotifyEnabledState(c);
    }

    /// <summary>Ends the scene: every component is disabled and destroyed.</summary>
    internal void Stop()
    {
        // The roots list is emptied once at the end rather than searched for each root.
        foreach (var r in _roots.ToArray()) DestroyImmediate(r, detach: false);
        _roots.Clear();
        Physics.Dispose();
    }

    internal void OnComponentAdded(Component c)
    {
        c.Slots.Scene = _components.Count;
        _components.Add(c);
        _index.Add(c);
        ActivityVersion++;
        var hooks = _hooks.For(c.GetType());
        if (hooks.Frame)
        {
            c.Slots.Frame = _frameList.Count;
            _frameList.Add(c);
        }
        if (hooks.FixedStep)
        {
            c.Slots.FixedStep = _fixedList.Count;
            _fixedList.Add(c);
        }
        if (Runner == null || !c.SceneObject.ActiveInScene) return;
        Create(c);
        NotifyEnabledState(c);
    }

    private void Create(Component c)
    {
        if (c.IsCreated) return;
        c.IsCreated = true;
        _firstRunPending.Add(c);
        try { c.OnCreated(); } catch (Exception e) when (Caught(e)) { }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        ActivityVersion++;
        if (Runner == null || !c.IsCreated) return;
        NotifyEnabledState(c);
    }

    private void NotifyEnabledState(Component c)
    {
        if (!c.IsCreated || c.IsDestroyed) return;
        bool on = c.IsActiveAndEnabled;
        if (on && _firstRunAsleep.Remove(c)) _firstRunPending.Add(c);
        if (on && !c.IsEnabledNotified)
        {
            c.IsEnabledNotified = true;
            try { c.OnEnabled(); } catch (Exception e) when (Caught(e)) { }
        }
        else if (!on && c.IsEnabledNotified)
        {
            c.IsEnabledNotified = false;
            try { c.OnDisabled(); } catch (Exception e) when (Caught(e)) { }
        }
    }

    // Each hook is guarded on its own, so one failing component does not leave the start,
    // an activation or a destruction half done for the others.
    private bool Caught(Exception e) => Runner != null && Runner.ReportIfCaught(e);

    internal void OnActivationChanged(SceneObject obj, bool nowActive)
    {
        ActivityVersion++;
        if (Runner == null) return;
        var comps = obj.Components;
        if (nowActive)
        {
            for (int i = 0; i < comps.Count; i++) Create(comps[i]);
            for (int i = 0; i < comps.Count; i++) NotifyEnabledState(comps[i]);
        }
        else
        {
            for (int i = 0; i < comps.Count; i++) NotifyEnabledState(comps[i]);
            Runner.Tasks.StopAllOn(obj);
        }
    }

    internal void RunFirstRuns()
    {
        if (_firstRunPending.Count == 0) return;
        // This frame's batch is taken out whole: components created by a first run join the
        // emptied list and wait for the next frame. Disabled ones are set aside until they are
        // enabled: a large scene holds thousands (hidden floors, their furniture), and going
        // through them every frame cost more than all the components' frames together.
        var batch = _firstRunBuffer;
        batch.Clear();
        batch.AddRange(_firstRunPending);
        _firstRunPending.Clear();
        foreach (var c in batch)
        {
            if (c.IsDestroyed || c.HasRunFirst) continue;
            if (!c.IsActiveAndEnabled) { _firstRunAsleep.Add(c); continue; }
            c.HasRunFirst = true;
            try { c.OnFirstRun(); } catch (Exception e) when (Runner!.ReportIfCaught(e)) { }
        }
        batch.Clear();
    }

    internal void RunFixedSteps()
    {
        int n = _fixedList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _fixedList[i];
            if (c != null && c.HasRunFirst && c.IsActiveAndEnabled)
                try { c.OnFixedStep(); } catch (Exception e) when (Runner!.ReportIfCaught(e)) { }
        }
    }

    internal void RunFrames()
    {
        int n = _frameList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _frameList[i];
            if (c != null && c.HasRunFirst && c.IsActiveAndEnabled)
                try { c.OnFrame(); } catch (Exception e) when (Runner!.ReportIfCaught(e)) { }
        }
    }

    internal void RunPause(bool paused)
    {
        foreach (var c in _components.ToArray())
            if (c != null && c.IsActiveAndEnabled && _hooks.For(c.GetType()).Pause) c.OnApplicationPaused(paused);
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);
    // From the end: the object leaving the roots is most often the one just created there.
    internal void RemoveRoot(SceneObject obj)
    {
        int i = _roots.LastIndexOf(obj);
        if (i >= 0) _roots.RemoveAt(i);
    }
    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);
}
