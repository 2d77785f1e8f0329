/*
 * Builds int masks from layer numbers and tests them, without needing a scene's layer names.
 */
namespace Atrium.Engine.Physics;

/// <summary>Masks of layers: bit n stands for layer n.</summary>
public static class LayerMask
{
    public const int All = ~0;
    public const int None = 0;
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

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

    /// <summary>
    /// Layer 31 is the sign bit, so the test is != 0, not &gt; 0.
    /// </summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
