using System.Numerics;

namespace Atrium.BuildingModel;

/// <summary>A room of an apartment; its rectangle gets the floor finish of its kind.</summary>
public sealed record RoomDescription(string Name, RoomKind Kind, PlanRect Rect)
{
    public RoomDescription MirroredX(float width) => this with { Rect = Rect.MirroredX(width) };
}

/// <summary>An interior wall along x or along z, from one point to another.</summary>
public sealed record WallDescription(Vector2 From, Vector2 To)
{
    public bool AlongX => MathF.Abs(From.Y - To.Y) < 1e-4f;
    public float Length => Vector2.Distance(From, To);

    public WallDescription MirroredX(float width) => new(new Vector2(width - From.X, From.Y), new Vector2(width - To.X, To.Y));

    /// <summary>Whether a door centred at the point with that width fits inside this wall.</summary>
    public bool Holds(Vector2 at, float doorWidth, float tolerance = 0.02f)
    {
        if (AlongX)
        {
            if (MathF.Abs(at.Y - From.Y) > tolerance) return false;
            float lo = MathF.Min(From.X, To.X), hi = MathF.Max(From.X, To.X);
            return at.X - doorWidth / 2 >= lo - tolerance && at.X + doorWidth / 2 <= hi + tolerance;
        }
        if (MathF.Abs(at.X - From.X) > tolerance) return false;
        float zlo = MathF.Min(From.Y, To.Y), zhi = MathF.Max(From.Y, To.Y);
        return at.Y - doorWidth / 2 >= zlo - tolerance && at.Y + doorWidth / 2 <= zhi + tolerance;
    }
}

/// <summary>A door in an interior wall, centred on a point of that wall.</summary>
public sealed record DoorDescription(string Name, Vector2 At, float Width, float Height, DoorKind Kind, bool Invert, float Restriction)
{
    public DoorDescription MirroredX(float width) => this with { At = new Vector2(width - At.X, At.Y), Invert = !Invert };
}

/// <summary>A window (or, with sill 0, a glass door) in an outer wall; offset is its centre along the side.</summary>
public sealed record WindowDescription(FacadeSide Side, float Offset, float Width, float Height, float Sill)
{
    public bool IsGlassDoor => Sill <= 0.001f;

    public WindowDescription MirroredX(float width) =>
        new(Side.MirroredX(), Side.RunsAlongX() ? width - Offset : Offset, Width, Height, Sill);
}

/// <summary>A balcony outside one side; offset is its centre along the side.</summary>
public sealed record BalconyDescription(FacadeSide Side, float Offset, float Width, float Depth)
{
    public BalconyDescription MirroredX(float width) =>
        new(Side.MirroredX(), Side.RunsAlongX() ? width - Offset : Offset, Width, Depth);
}

/// <summary>A piece of furniture standing at a point, turned by a heading in degrees.</summary>
public sealed record FurnitureDescription(FurnitureKind Kind, Vector2 At, float Heading)
{
    public FurnitureDescription MirroredX(float width) =>
        new(Kind, new Vector2(width - At.X, At.Y), Rotations360(-Heading));

    private static float Rotations360(float a) => ((a % 360f) + 360f) % 360f;
}

/// <summary>The dog-leg staircase: two lanes side by side along x; the floor end is at z1, the half landing at z0.</summary>
public sealed record StaircaseDescription(PlanRect Rect, float LandingDepth);

/// <summary>The building's entrance on the lowest floor: a sliding glass door in an outer wall.</summary>
public sealed record EntranceDescription(FacadeSide Side, float Offset, float Width, float Height);
