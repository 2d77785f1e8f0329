/*
 * Row a is a 32-bit mask of the layers that a ignores; SetIgnored writes both rows, so either
 * argument order gives the same answer.
 */
namespace Atrium.Engine.Physics;

/// <summary>Which pairs of layers neither touch nor trigger each other.</summary>
internal sealed class LayerCollisionMatrix
{
    private readonly uint[] _ignored = new uint[Layers.Count];

    public void SetIgnored(int a, int b, bool ignore)
    {
        Layers.CheckLayer(a);
        Layers.CheckLayer(b);
        if (ignore)
        {
            _ignored[a] |= 1u << b;
            _ignored[b] |= 1u << a;
        }
        else
        {
            _ignored[a] &= ~(1u << b);
            _ignored[b] &= ~(1u << a);
        }
    }

    /// <summary>
    /// Does no range check; PhysicsWorld.GetIgnoreLayerCollision checks both layers first.
    /// </summary>
    public bool IsIgnored(int a, int b) => (_ignored[a] & (1u << b)) != 0;
}
