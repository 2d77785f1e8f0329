using System.Numerics;

namespace Atrium.BuildingModel;

/// <summary>
/// A room of an apartment: one rectangle, or several that together make its shape (an L-shaped
/// hall); they get the floor finish of its kind.
/// </summary>
public sealed record RoomDescription(string Name, RoomKind Kind, IReadOnlyList<PlanRect> Rects)
{
    public RoomDescription(string name, RoomKind kind, PlanRect rect) : this(name, kind, new[] { rect }) { }

    /// <summary>The room's rectangle when it is one; else the smallest rectangle around its parts.</summary>
    public PlanRect Rect => new(Rects.Min(r => r.X0), Rects.Min(r => r.Z0), Rects.Max(r => r.X1), Rects.Max(r => r.Z1));

    /// <summary>The room's largest part, where its middle is sure to lie inside it.</summary>
    public PlanRect Largest => Rects.MaxBy(r => r.Width * r.Depth);

    public RoomDescription MirroredX(float width) => this with { Rects = Rects.Select(r => r.MirroredX(width)).ToList() };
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
    /// <summary>The balcony's front and sides, standing on its slab: its floor lies inside them.</summary>
    public const float FrontThickness = 0.06f;

    /// <summary>The floor inside the front and sides, in m².</summary>
    public double FloorArea => Math.Round((double)Width - 2 * FrontThickness, 4) * Math.Round((double)Depth - FrontThickness, 4);

    public BalconyDescription MirroredX(float width) =>
        new(Side.MirroredX(), Side.RunsAlongX() ? width - Offset : Offset, Width, Depth);
}

/// <summary>A piece of furniture standing at a point, turned by a heading in degrees; built from shapes of its kind, or a model.</summary>
public sealed record FurnitureDescription(FurnitureKind Kind, Vector2 At, float Heading, ModelReference? Model = null)
{
    public FurnitureDescription MirroredX(float width) =>
        this with { At = new Vector2(width - At.X, At.Y), Heading = Rotations360(-Heading) };

    private static float Rotations360(float a) => ((a % 360f) + 360f) % 360f;
}

/// <summary>The dog-leg staircase: two lanes side by side along x; the floor end is at z1, the half landing at z0.</summary>
public sealed record StaircaseDescription(PlanRect Rect, float LandingDepth);

/// <summary>The building's entrance on the lowest floor: a sliding glass door in an outer wall.</summary>
public sealed record EntranceDescription(FacadeSide Side, float Offset, float Width, float Height);
