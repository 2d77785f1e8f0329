/*
 * Finds by reflection which of three hooks a component type overrides, and keeps each answer so
 * later lookups cost one dictionary read.
 */
using System.Reflection;

namespace Atrium.Engine.Core;

/// <summary>Which hooks a component type overrides, so the runner calls only those.</summary>
internal sealed class HookTable
{
    internal readonly record struct Hooks(bool Frame, bool FixedStep, bool Pause);

    private readonly Dictionary<Type, Hooks> _byType = new();

    public Hooks For(Type type)
    {
        if (_byType.TryGetValue(type, out var h)) return h;
        h = new Hooks(Overrides(type, nameof(Component.OnFrame)), Overrides(type, nameof(Component.OnFixedStep)), Overrides(type, nameof(Component.OnApplicationPaused)));
        _byType[type] = h;
        return h;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // GetMethod finds the most derived version, so an override inherited from a base between
        // the type and Component counts as well.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
