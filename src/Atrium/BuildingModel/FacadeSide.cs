namespace Atrium.BuildingModel;

/// <summary>A side of the building's footprint: south is z = 0, north z = depth, west x = 0, east x = width.</summary>
public enum FacadeSide
{
    South,
    North,
    West,
    East,
}

public static class FacadeSides
{
    public static readonly string[] Names = { "south", "north", "west", "east" };

    public static FacadeSide Parse(string word) => (FacadeSide)Array.IndexOf(Names, word.ToLowerInvariant());

    /// <summary>Seen in a mirror across x = width / 2, west and east change places.</summary>
    public static FacadeSide MirroredX(this FacadeSide side) => side switch
    {
        FacadeSide.West => FacadeSide.East,
        FacadeSide.East => FacadeSide.West,
        _ => side,
    };

    /// <summary>Offsets run along x on the south and north sides, along z on the west and east sides.</summary>
    public static bool RunsAlongX(this FacadeSide side) => side is FacadeSide.South or FacadeSide.North;
}
