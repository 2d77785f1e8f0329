namespace Atrium.Engine.Core;

/// <summary>
/// The live components of a scene by the kinds asked for, in creation order, kept up to date as
/// components come and go, so a lookup made every frame walks only the components of its kind.
/// A destroyed component stays in its lists, skipped by the readers, until the scene compacts
/// them: removing one then searches nothing.
/// </summary>
internal sealed class ComponentIndex
{
    private abstract class Entry
    {
        public abstract void Offer(Component c);
        public abstract void DropDestroyed();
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

        public override void DropDestroyed()
        {
            int to = 0;
            for (int from = 0; from < Owners.Count; from++)
            {
                if (Owners[from].IsDestroyed) continue;
                Owners[to] = Owners[from];
                Items[to] = Items[from];
                to++;
            }
            Owners.RemoveRange(to, Owners.Count - to);
            Items.RemoveRange(to, Items.Count - to);
        }
    }

    private readonly Dictionary<Type, Entry> _byKind = new();
    private readonly List<Entry> _entries = new();

    public void Add(Component c)
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Offer(c);
    }

    /// <summary>Drops the destroyed components from every list, keeping the order of the rest.</summary>
    public void Compact()
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].DropDestroyed();
    }

    /// <summary>
    /// The components of a kind and their owners (the same objects), parallel lists that may
    /// still hold destroyed ones; built from the scene's list the first time.
    /// </summary>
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
