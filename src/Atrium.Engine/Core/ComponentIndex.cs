namespace Atrium.Engine.Core;

/// <summary>
/// The live components of a scene by the kinds asked for, in creation order, kept up to date as
/// components come and go, so a lookup made every frame walks only the components of its kind.
/// </summary>
internal sealed class ComponentIndex
{
    private abstract class Entry
    {
        public abstract void Offer(Component c);
        public abstract void Withdraw(Component c);
    }

    private sealed class Entry<T> : Entry where T : class
    {
        public readonly List<T> Items = new();
        public readonly List<Component> Owners = new();

        public override void Offer(Component c)
        {
            if (c is not T t) return;
            Items.Add(t);
            Owners.Add(c);
        }

        public override void Withdraw(Component c)
        {
            if (c is not T) return;
            int i = Owners.IndexOf(c);
            if (i < 0) return;
            Items.RemoveAt(i);
            Owners.RemoveAt(i);
        }
    }

    private readonly Dictionary<Type, Entry> _byKind = new();
    private readonly List<Entry> _entries = new();

    public void Add(Component c)
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Offer(c);
    }

    public void Remove(Component c)
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Withdraw(c);
    }

    /// <summary>The components of a kind and their owners (the same objects), parallel lists; built from the scene's list the first time.</summary>
    public (List<T> Items, List<Component> Owners) Of<T>(List<Component?> all) where T : class
    {
        if (_byKind.TryGetValue(typeof(T), out var found))
        {
            var e = (Entry<T>)found;
            return (e.Items, e.Owners);
        }
        var entry = new Entry<T>();
        foreach (var c in all)
            if (c != null && !c.IsDestroyed) entry.Offer(c);
        _byKind[typeof(T)] = entry;
        _entries.Add(entry);
        return (entry.Items, entry.Owners);
    }
}
