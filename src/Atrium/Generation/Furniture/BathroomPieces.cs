using System.Numerics;
using Atrium.Engine.Rendering;
using Atrium.Generation.Shapes;

namespace Atrium.Generation.Furniture;

/// <summary>The bathroom's pieces: the bath, the shower, the toilet and the washbasin on its cabinet under a mirror.</summary>
internal static class BathroomPieces
{
    /// <summary>A bath, its taps at −z: a hollow tub with rounded rims, a spout and a drain.</summary>
    public static void Bathtub(PieceParts p)
    {
        var m = p.Paints;
        const float w = 0.39f, l = 0.86f, rim = 0.56f;
        Basin(p, new(-w, 0, -l), new(w, rim, l), floor: 0.1f, wall: 0.07f, round: 0.03f);
        p.Rod(new(0, rim, -l + 0.04f), new(0, 0.79f, -l + 0.04f), 0.018f, 0.016f, m.Metal);
        p.Rod(new(0, 0.79f, -l + 0.04f), new(0, 0.75f, -l + 0.17f), 0.016f, 0.014f, m.Metal);
        Drain(p, new(0, 0.1f, -l + 0.22f));
    }

    /// <summary>A shower: a low tray and its drain, two glass sides held by steel profiles, a riser with its head and a mixer.</summary>
    public static void Shower(PieceParts p)
    {
        var m = p.Paints;
        const float h = 0.45f, tray = 0.075f, top = 2.025f;
        p.Soft(new(-h, 0, -h), new(h, tray, h), 0.015f, m.Porcelain, BoxFaces.All & ~BoxFaces.Bottom);
        Drain(p, new(0, tray, 0));
        p.Between(new(-h, tray, h - 0.015f), new(h - 0.015f, top, h), m.Glass);
        p.Between(new(h - 0.015f, tray, -h), new(h, top, h - 0.015f), m.Glass);
        // Profiles along the glass's edges.
        p.Between(new(h - 0.02f, tray, h - 0.02f), new(h, top, h), m.Metal);
        p.Between(new(-h, tray, h - 0.02f), new(-h + 0.015f, top, h), m.Metal);
        p.Between(new(h - 0.02f, tray, -h), new(h, top, -h + 0.015f), m.Metal);
        p.Between(new(-h, top - 0.02f, h - 0.02f), new(h, top, h), m.Metal);
        p.Between(new(h - 0.02f, top - 0.02f, -h), new(h, top, h), m.Metal);
        // The riser on the back wall, its arm and head, the mixer below.
        const float x = -0.3f, wall = -h + 0.03f;
        p.Rod(new(x, 1.0f, wall), new(x, 1.95f, wall), 0.011f, 0.011f, m.Metal);
        p.Rod(new(x, 1.95f, wall), new(x, 1.97f, wall + 0.2f), 0.01f, 0.01f, m.Metal);
        var head = Tube.Make(0.1f, 0.1f, 0.02f, 16, topCap: true, bottomCap: true);
        p.Shape(new(x, 1.94f, wall + 0.22f), head, Tube.Make(0.1f, 0.1f, 0.02f, 6, topCap: true, bottomCap: true), m.Metal);
        p.Front(new(x - 0.08f, 1.08f, -h), new(x + 0.08f, 1.14f, -h + 0.05f), m.Metal);
    }

    /// <summary>A toilet, its cistern at −z: an oval bowl on a tapering foot, a closed seat, a cistern with its push button.</summary>
    public static void Toilet(PieceParts p)
    {
        var m = p.Paints;
        var oval = new Vector3(1f, 1f, 1.42f);
        const float z = 0.055f, bowl = 0.4f;
        // From far off one coarse oval stands for the foot, the bowl and the seat.
        var foot = MeshShaping.Stretched(Tube.Make(0.12f, 0.15f, 0.3f, 16, topCap: false), oval);
        var far = MeshShaping.Joined(PieceParts.PART_NAME, (MeshShaping.Stretched(Tube.Make(0.13f, 0.185f, bowl + 0.03f, 6, topCap: true), oval), Matrix4x4.CreateTranslation(0, 0, 0.02f)));
        p.Shape(new(0, 0, z - 0.02f), foot, far, m.Porcelain);
        var rim = MeshShaping.Stretched(Tube.Make(0.16f, 0.185f, bowl - 0.3f, 16, topCap: false), oval);
        p.Shape(new(0, 0.3f, z), rim, null, m.Porcelain);
        var seat = MeshShaping.Stretched(Tube.Make(0.185f, 0.18f, 0.03f, 16, topCap: true), oval);
        p.Shape(new(0, bowl, z), seat, null, m.Porcelain);
        p.Soft(new(-0.19f, 0.36f, -0.3f), new(0.19f, 0.732f, -0.14f), 0.03f, m.Porcelain);
        p.Shape(new(0, 0.732f, -0.22f), Tube.Make(0.035f, 0.035f, 0.008f, 12, topCap: true), null, m.Metal);
    }

    /// <summary>
    /// A washbasin, its back to the wall at −z: a wall-hung wooden cabinet with a white drawer
    /// and a handle, a basin on it with its tap, and a mirror above with a dark edge.
    /// </summary>
    public static void Washbasin(PieceParts p)
    {
        var m = p.Paints;
        const float w = 0.31f, back = -0.23f, body = 0.21f, front = 0.23f, bottom = 0.3f, top = 0.8f;
        p.Between(new(-w, bottom, back), new(w, top, body), m.Furniture);
        p.Front(new(-w + 0.01f, bottom + 0.01f, body), new(w - 0.01f, top - 0.01f, front - 0.004f), m.Fronts);
        p.Rod(new(-0.1f, top - 0.06f, front + 0.006f), new(0.1f, top - 0.06f, front + 0.006f), 0.007f, 0.007f, m.Metal);
        Basin(p, new(-0.28f, top, -0.2f), new(0.28f, 0.92f, 0.24f), floor: 0.04f, wall: 0.035f, round: 0.02f);
        p.Rod(new(0, 0.92f, -0.16f), new(0, 1.06f, -0.16f), 0.014f, 0.012f, m.Metal);
        p.Rod(new(0, 1.06f, -0.16f), new(0, 1.04f, -0.06f), 0.012f, 0.011f, m.Metal);
        Drain(p, new(0, top + 0.04f, 0.03f));
        p.Between(new(-0.3f, 1.125f, back), new(0.3f, 1.875f, back + 0.015f), m.Dark);
        p.Face(new(0, 1.5f, back + 0.016f), new(0.57f, 0.72f), m.Mirror, new Color(1f, 1f, 1f), new Color(0.8f, 0.84f, 0.87f));
    }

    /// <summary>
    /// A hollow porcelain basin between two corners: a floor and four walls with rounded rims,
    /// open at the top; from far off, its floor stands in for the whole.
    /// </summary>
    private static void Basin(PieceParts p, Vector3 min, Vector3 max, float floor, float wall, float round)
    {
        var porcelain = p.Paints.Porcelain;
        p.StandIn(p.Between(min, new(max.X, min.Y + floor, max.Z), porcelain), min, max, porcelain);
        float y0 = min.Y + floor;
        const BoxFaces open = BoxFaces.All & ~BoxFaces.Bottom;
        PieceParts.NearOnly(p.Soft(new(min.X, y0, min.Z), new(min.X + wall, max.Y, max.Z), round, porcelain, open));
        PieceParts.NearOnly(p.Soft(new(max.X - wall, y0, min.Z), new(max.X, max.Y, max.Z), round, porcelain, open));
        PieceParts.NearOnly(p.Soft(new(min.X + wall, y0, min.Z), new(max.X - wall, max.Y, min.Z + wall), round, porcelain, open));
        PieceParts.NearOnly(p.Soft(new(min.X + wall, y0, max.Z - wall), new(max.X - wall, max.Y, max.Z), round, porcelain, open));
    }

    private static void Drain(PieceParts p, Vector3 at)
    {
        var drain = new MeshBuilder();
        Tube.Disc(drain, 0.025f, 0.002f, 10, up: true);
        p.Shape(at, drain.ToMesh(PieceParts.PART_NAME), null, p.Paints.Metal);
    }
}
