namespace Atrium.Engine.Core;

/// <summary>Sections of the run report's state that more than one component fills.</summary>
public static class StateSections
{
    /// <summary>The nested dictionary under <paramref name="name"/>, made when no component has made it yet.</summary>
    public static IDictionary<string, object?> Section(IDictionary<string, object?> state, string name)
    {
        if (state.TryGetValue(name, out var found) && found is IDictionary<string, object?> section) return section;
        var made = new Dictionary<string, object?>();
        state[name] = made;
        return made;
    }
}
