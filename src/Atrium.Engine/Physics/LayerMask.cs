namespace Atrium.Engine.Physics;

/// <summary>Masks of layers: bit n stands for layer n.</summary>
public static class LayerMask
{
    public const int All = ~0;
    public const int None = 0;
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <exception cref="ArgumentOutOfRangeException">A layer lies outside 0..31.</exception>
    public static int GetMask(params int[] layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            Layers.CheckLayer(layer);
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Whether the mask has the layer. The layer is not checked: one outside 0..31 wraps round (33 reads as 1, −1 as 31).</summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
