using System.Numerics;

namespace Atrium.Engine.Rendering.Occlusion;

/// <summary>A rectangle of the screen in normalized device coordinates (−1 to 1 across), or none.</summary>
internal readonly record struct ScreenRect(float X0, float Y0, float X1, float Y1)
{
    public static readonly ScreenRect Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    /// <summary>All of the screen and past its edges, where rays start.</summary>
    public static readonly ScreenRect Everything = new(-2f, -2f, 2f, 2f);

    public bool IsEmpty => X0 > X1 || Y0 > Y1;

    public float Area => IsEmpty ? 0f : (X1 - X0) * (Y1 - Y0);

    public bool Contains(ScreenRect o) => !IsEmpty && o.X0 >= X0 && o.Y0 >= Y0 && o.X1 <= X1 && o.Y1 <= Y1;

    public ScreenRect Union(ScreenRect o) => IsEmpty ? o : o.IsEmpty ? this
        : new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    public ScreenRect Intersect(ScreenRect o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    /// <summary>Grown to take in a clip-space point in front of the near plane, widened by the margins.</summary>
    public ScreenRect Add(Vector4 clip, float marginX, float marginY)
    {
        float w = MathF.Max(clip.W, 1e-6f);
        float x = clip.X / w, y = clip.Y / w;
        return Union(new ScreenRect(x - marginX, y - marginY, x + marginX, y + marginY));
    }
}
