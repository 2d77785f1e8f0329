namespace Atrium.Engine.Physics;

/// <summary>
/// The layers of one scene: the four fixed ones as constants, the rest named by the scene.
/// </summary>
public sealed class Layers
{
    public const int Default = 0;
    public const int Effects = 1;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Count = 32;

    private readonly string?[] _names = new string?[Count];

    internal Layers()
    {
        _names[Default] = "Default";
        _names[Effects] = "Effects";
        _names[IgnoreRaycast] = "IgnoreRaycast";
        _names[UI] = "UI";
    }

    /// <summary>Names a layer; a name belongs to one layer only.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The layer lies outside 0..31.</exception>
    /// <exception cref="ArgumentException">The name is empty or already another layer's.</exception>
    public void Define(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        int existing = Array.IndexOf(_names, name);
        if (existing >= 0 && existing != layer)
            throw new ArgumentException($"layer name \"{name}\" already belongs to layer {existing}", nameof(name));
        _names[layer] = name;
    }

    /// <summary>The layer of that name, or −1 when no layer has it.</summary>
    public int NameToLayer(string name) => Array.IndexOf(_names, name);

    /// <summary>The layer's name, or an empty string for an unnamed layer.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The layer lies outside 0..31.</exception>
    public string LayerToName(int layer)
    {
        CheckLayer(layer);
        return _names[layer] ?? "";
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    internal static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer lies in 0..31");
    }
}
