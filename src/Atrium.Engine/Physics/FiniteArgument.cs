using System.Numerics;

namespace Atrium.Engine.Physics;

/// <summary>Turns an infinite or NaN argument of the physics into an error that names it, before the solver sees it.</summary>
internal static class FiniteArgument
{
    public static void Check(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{name} must be finite, not {v}", name);
    }

    public static void Check(float v, string name)
    {
        if (!float.IsFinite(v)) throw new ArgumentException($"{name} must be finite, not {v}", name);
    }
}
