/*
 * Makes furniture pieces out of boxes and a few round meshes. Build looks up the kind's shape
 * routine, opens a new piece object and runs the routine, which adds its parts to the piece held
 * in a shared field. Afterwards the finished parts are read twice: once to give thin ones an empty
 * mesh for far views, and once to measure the footprint for the shadow on the floor. One builder
 * can make many pieces, but one after another.
 */
using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Generation.Lighting;

namespace Atrium.Generation;

/// <summary>
/// Furniture from simple shapes: each piece is one object tagged "object" standing on the floor
/// at its point, facing +z at heading 0, with its parts as children. Each part has a far mesh
/// for where the piece is a few pixels big, seen through a window or from the map: thin parts
/// (legs, handles, taps) are left out and round ones are coarser.
/// </summary>
internal sealed class FurnitureBuilder
{
    /// <summary>
    /// From how far the far meshes of furniture and doors are drawn: where the baked shade goes too
    /// (a leg or a handle is then a pixel wide or less at 1280x720).
    /// </summary>
    public const float SimpleBeyond = BuildingLight.PlainBeyond;

    /// <summary>A part whose two smaller sides are both thinner than this is left out of the far mesh.</summary>
    public const float ThinBelow = 0.06f;

    private readonly PieceBuilder _p;
    private readonly BuildingMaterials _m;
    /// <summary>
    /// The routines take no arguments: they read their materials when run and draw into the current
    /// piece. A kind missing here makes Build throw.
    /// </summary>
    private readonly Dictionary<FurnitureKind, Action> _shapes;
    /// <summary>
    /// Set by Build before a routine runs and replaced by the next call. Part and Shape add to it,
    /// so they are of use during Build alone.
    /// </summary>
    private SceneObject _piece = null!;

    public FurnitureBuilder(PieceBuilder pieces, BuildingMaterials materials)
    {
        _p = pieces;
        _m = materials;
        _shapes = Shapes();
    }

    /// <summary>The shapes of each kind of <see cref="FurnitureKind.All"/>, made into the piece being built.</summary>
    private Dictionary<FurnitureKind, Action> Shapes() => new()
    {
        [FurnitureKind.Sofa] = () => Sofa(2.1f),
        [FurnitureKind.Armchair] = () => Sofa(0.95f),
        [FurnitureKind.CoffeeTable] = () => Table(1.0f, 0.55f, 0.42f, _m.Furniture),
        [FurnitureKind.TvStand] = TvStand,
        [FurnitureKind.Bed] = Bed,
        [FurnitureKind.Nightstand] = () => Part(new(0, 0.25f, 0), new(0.45f, 0.5f, 0.4f), _m.Furniture),
        [FurnitureKind.Wardrobe] = Wardrobe,
        [FurnitureKind.DiningTable] = () => Table(1.6f, 0.9f, 0.75f, _m.Furniture),
        [FurnitureKind.Chair] = Chair,
        [FurnitureKind.KitchenCounter] = KitchenCounter,
        [FurnitureKind.Fridge] = Fridge,
        [FurnitureKind.Bathtub] = Bathtub,
        [FurnitureKind.Shower] = Shower,
        [FurnitureKind.Toilet] = Toilet,
        [FurnitureKind.Washbasin] = Washbasin,
        [FurnitureKind.Plant] = Plant,
    };

    public FurniturePiece Build(FurnitureDescription description, SceneObject container, Vector3 position, string where)
    {
        // Checked before anything is created, so an unknown kind leaves no half-made object in the
        // scene.
        if (!_shapes.TryGetValue(description.Kind, out var shape))
            throw new ArgumentException($"no shapes for furniture of kind \"{description.Kind}\"", nameof(description));
        _piece = _p.Group($"{description.Kind.Name} {where}", container);
        _piece.Tag = BuildingGenerator.FURNITURE_TAG;
        _piece.LocalPosition = position;
        _piece.LocalRotation = Rotations.FromEuler(0, description.Heading, 0);
        // The piece's parts cover each other's faces, and the floor its bottom.
        _p.BeginCovered(_piece, solidBelow: 0f);
        // Must run between BeginCovered and EndCovered. The two steps after them need the complete
        // set of parts.
        shape();
        _p.EndCovered();
        AddFarMeshes();
        AddContactShadow();
        return new FurniturePiece(_piece, description.Kind);
    }

    private void AddFarMeshes()
    {
        // Children without a mesh are skipped, and a part that is neither thin nor given a far
        // mesh by Shape keeps its one mesh at every distance.
        foreach (var part in _piece.Children)
        {
            var filter = part.GetComponent<MeshFilter>();
            if (filter?.Mesh is not { } mesh) continue;
            // An empty mesh makes the part vanish from afar; it keeps the submesh count so that it
            // still matches the part's materials. A far mesh set by Shape is not replaced.
            if (filter.FarMesh == null && IsThin(mesh.Bounds.Size)) filter.FarMesh = new Mesh(mesh.Name) { SubMeshCount = mesh.SubMeshCount };
            if (filter.FarMesh != null) filter.FarDistance = SimpleBeyond;
        }
    }

    private static bool IsThin(Vector3 size)
    {
        float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        // Taking the largest and smallest side from the sum leaves the middle one. A coffee
        // table's leg of 0.05 by 0.37 by 0.05 gives 0.05 and is dropped; its top of 1.0 by 0.05 by
        // 0.55 gives 0.55 and stays, though it is just as thin.
        float middle = size.X + size.Y + size.Z - largest - MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        return middle < ThinBelow;
    }

    /// <summary>The shade the piece casts on the floor under and around it, a part of the piece.</summary>
    private void AddContactShadow()
    {
        // Moves each part's bounds by its position into the piece's space. Rotation is left out,
        // which holds as long as parts are placed unrotated, as they are here. Parts without a
        // mesh become null and OfType drops them.
        var parts = _piece.Children.Select(c => c.GetComponent<MeshFilter>()?.Mesh is { } m ? m.Bounds.Transform(Matrix4x4.CreateTranslation(c.LocalPosition)) : (Bounds?)null)
            .OfType<Bounds>().ToList();
        // Aggregate throws on an empty list, so a piece without meshes gets no shadow.
        if (parts.Count == 0) return;
        var footprint = parts.Aggregate((a, b) => a.Encapsulate(b));
        var shadow = _p.Group("Contact shadow", _piece);
        // The rectangle is in the piece's own space and the shadow is its child, so it turns with
        // the heading.
        shadow.AddComponent<MeshFilter>().Mesh = ContactShadow.UnderRectangle(new Vector2(footprint.Min.X, footprint.Min.Z), new Vector2(footprint.Max.X, footprint.Max.Z), FloorBuilder.FinishThickness);
        shadow.AddComponent<MeshRenderer>().Material = _m.ContactShadow;
    }

    private void Part(Vector3 center, Vector3 size, Paint material) => _p.Box("Part", _piece, center, size, material);

    private void Shape(Vector3 center, Mesh mesh, Mesh far, Paint material)
    {
        var part = _p.Mesh("Part", _piece, center, mesh, material);
        // The far mesh does not pass through the piece builder, so its vertices are given the
        // paint's tint here; without it the part could change colour with distance.
        far.Colors = Enumerable.Repeat(material.Tint, far.VertexCount).ToArray();
        part.GetComponent<MeshFilter>()!.FarMesh = far;
    }

    /// <summary>
    /// Serves as sofa and armchair. The arms take 0.18 at each side and the rest is shared by the
    /// seats: a width of 2.1 gives two of 0.87, a width of 0.95 gives one of 0.59. Each seat
    /// cushion is 0.04 narrower than its share, which shows as a gap.
    /// </summary>
    private void Sofa(float width)
    {
        Part(new(0, 0.21f, 0), new(width, 0.42f, 0.9f), _m.Fabric);
        Part(new(0, 0.66f, -0.36f), new(width, 0.5f, 0.18f), _m.Fabric);
        Part(new(-width / 2 + 0.09f, 0.32f, 0.02f), new(0.18f, 0.64f, 0.86f), _m.Fabric);
        Part(new(width / 2 - 0.09f, 0.32f, 0.02f), new(0.18f, 0.64f, 0.86f), _m.Fabric);
        int seats = width > 1.5f ? 2 : 1;
        float seat = (width - 0.36f) / seats;
        for (int i = 0; i < seats; i++)
            Part(new(-width / 2 + 0.18f + seat * (i + 0.5f), 0.48f, 0.06f), new(seat - 0.04f, 0.12f, 0.66f), _m.FabricLight);
        if (seats == 2) Part(new(width / 2 - 0.5f, 0.7f, -0.22f), new(0.4f, 0.35f, 0.12f), _m.Cushion);
    }

    /// <summary>
    /// Height is that of the top's upper face. At 0.75 the top fills 0.70 to 0.75 and the legs 0 to
    /// 0.70, so changing the top's 0.05 means changing the legs too.
    /// </summary>
    private void Table(float width, float depth, float height, Paint top)
    {
        Part(new(0, height - 0.025f, 0), new(width, 0.05f, depth), top);
        foreach (var (x, z) in Corners(width / 2 - 0.06f, depth / 2 - 0.06f))
            Part(new(x, (height - 0.05f) / 2, z), new(0.05f, height - 0.05f, 0.05f), _m.Dark);
    }

    /// <summary>
    /// Four points mirrored about the piece's centre, given half the distance between legs in x and
    /// in z.
    /// </summary>
    private static IEnumerable<(float, float)> Corners(float x, float z) => new[] { (-x, -z), (x, -z), (-x, z), (x, z) };

    private void Chair()
    {
        Part(new(0, 0.45f, 0), new(0.44f, 0.05f, 0.44f), _m.Furniture);
        // The legs end at 0.43, slightly inside the seat that begins at 0.425, so no gap can show
        // between them.
        foreach (var (x, z) in Corners(0.19f, 0.19f)) Part(new(x, 0.215f, z), new(0.035f, 0.43f, 0.035f), _m.Dark);
        Part(new(0, 0.72f, -0.2f), new(0.44f, 0.42f, 0.04f), _m.Furniture);
    }

    private void TvStand()
    {
        Part(new(0, 0.22f, 0), new(1.6f, 0.44f, 0.4f), _m.FurnitureWhite);
        Part(new(0, 0.47f, -0.05f), new(0.3f, 0.06f, 0.2f), _m.Dark);
        // The screen starts at 0.49 and its foot ends at 0.50, so the two overlap and the screen
        // does not seem to float.
        Part(new(0, 0.85f, -0.08f), new(1.25f, 0.72f, 0.05f), _m.Dark);
    }

    private void Bed()
    {
        Part(new(0, 0.16f, 0), new(1.7f, 0.32f, 2.15f), _m.Furniture);
        Part(new(0, 0.42f, 0.02f), new(1.6f, 0.2f, 2.0f), _m.FabricLight);
        // The cover begins at z = -0.27, in front of the pillows, which end at -0.53. It is a
        // little wider than the mattress and starts below its top at 0.52, so it appears to wrap
        // over it.
        Part(new(0, 0.53f, 0.38f), new(1.64f, 0.05f, 1.3f), _m.Fabric);
        Part(new(0, 0.55f, -1.03f), new(1.7f, 1.1f, 0.08f), _m.Furniture);
        Part(new(-0.4f, 0.58f, -0.72f), new(0.62f, 0.13f, 0.38f), _m.Porcelain);
        Part(new(0.4f, 0.58f, -0.72f), new(0.62f, 0.13f, 0.38f), _m.Porcelain);
    }

    private void Wardrobe()
    {
        Part(new(0, 1.1f, 0), new(1.8f, 2.2f, 0.6f), _m.FurnitureWhite);
        // The body's front is at z = 0.3. This strip reaches 0.307, so it shows as the line
        // between two doors rather than lying in the same plane; the handles stand further out.
        Part(new(0, 1.1f, 0.302f), new(0.012f, 2.1f, 0.01f), _m.Dark);
        Part(new(-0.08f, 1.1f, 0.32f), new(0.025f, 0.35f, 0.03f), _m.Metal);
        Part(new(0.08f, 1.1f, 0.32f), new(0.025f, 0.35f, 0.03f), _m.Metal);
    }

    private void KitchenCounter()
    {
        const float width = 2.4f;
        Part(new(0, 0.43f, 0), new(width, 0.86f, 0.6f), _m.FurnitureWhite);
        Part(new(0, 0.88f, 0.01f), new(width + 0.02f, 0.04f, 0.63f), _m.Worktop);
        // The worktop's upper face is at 0.90, and the two plates rise about 0.01 above it to stay
        // visible. Raising the counter means moving these and the tap along with it.
        Part(new(-0.55f, 0.905f, 0.02f), new(0.58f, 0.01f, 0.5f), _m.Dark);
        Part(new(0.6f, 0.905f, 0.02f), new(0.5f, 0.012f, 0.4f), _m.Metal);
        Part(new(0.6f, 1.05f, -0.22f), new(0.04f, 0.3f, 0.04f), _m.Metal);
        Part(new(0, 1.85f, -0.13f), new(width, 0.7f, 0.35f), _m.FurnitureWhite);
    }

    private void Fridge()
    {
        Part(new(0, 0.93f, 0), new(0.62f, 1.86f, 0.64f), _m.Metal);
        // Starts at z = 0.315, just inside the front at 0.32, so that it looks attached.
        Part(new(0.24f, 1.2f, 0.33f), new(0.03f, 0.5f, 0.03f), _m.Dark);
    }

    private void Bathtub()
    {
        Part(new(0, 0.28f, 0), new(0.78f, 0.56f, 1.72f), _m.Porcelain);
        // The tub is a solid box. This plate, its top 0.005 above the rim at 0.56, stands in for
        // the inside.
        Part(new(0, 0.555f, 0), new(0.62f, 0.02f, 1.52f), _m.Metal);
        Part(new(0, 0.68f, -0.8f), new(0.05f, 0.25f, 0.05f), _m.Metal);
    }

    private void Shower()
    {
        Part(new(0, 0.04f, 0), new(0.9f, 0.08f, 0.9f), _m.Porcelain);
        // The panes close the +x and +z sides and leave the other two open, so the piece belongs
        // with its back corner at -x and -z against walls. They start at 0.075, slightly inside
        // the tray.
        _p.Box("Part", _piece, new(0, 1.05f, 0.44f), new(0.9f, 1.95f, 0.015f), _m.Glass);
        _p.Box("Part", _piece, new(0.44f, 1.05f, 0), new(0.015f, 1.95f, 0.9f), _m.Glass);
        Part(new(-0.3f, 1.95f, -0.3f), new(0.22f, 0.03f, 0.22f), _m.Metal);
    }

    private void Toilet()
    {
        Part(new(0, 0.2f, 0.05f), new(0.38f, 0.4f, 0.55f), _m.Porcelain);
        // The tank begins at 0.36, below the bowl's top at 0.40, and overlaps it in depth, so the
        // two read as one body.
        Part(new(0, 0.55f, -0.22f), new(0.38f, 0.38f, 0.16f), _m.Porcelain);
    }

    private void Washbasin()
    {
        // Spans 0.3 to 0.8, so it hangs clear of the floor. The basin rests on it, and the upright
        // plate above is flush with its back at z = -0.23.
        Part(new(0, 0.55f, 0), new(0.62f, 0.5f, 0.46f), _m.Furniture);
        Part(new(0, 0.86f, 0.02f), new(0.56f, 0.12f, 0.44f), _m.Porcelain);
        Part(new(0, 1.5f, -0.22f), new(0.6f, 0.75f, 0.02f), _m.Metal);
    }

    private void Plant()
    {
        // The bottom is left open because the pot stands on the floor. Eight sides are used close
        // by and six from afar.
        Mesh Pot(int sides) => Primitives.Cylinder(0.18f, 0.36f, sides, topCap: true, bottomCap: false);
        Shape(new(0, 0.18f, 0), Pot(8), Pot(6), _m.PlantPot);
        Vector3 lower = new(0, 0.72f, 0), upper = new(0.1f, 1.0f, 0.05f);
        Mesh Lower(int segments, int rings) => Primitives.Sphere(0.34f, segments, rings);
        Mesh Upper(int segments, int rings) => Primitives.Sphere(0.22f, segments, rings);
        // The two spheres overlap, their centres being about 0.3 apart with radii of 0.34 and
        // 0.22, so each loses the faces hidden inside the other. Near meshes are cut against near
        // ones and far against far, because a coarser sphere has a different surface and would
        // leave holes or hidden faces.
        Shape(lower, ShapeOverlap.WithoutFacesInside(Lower(8, 5), lower, Upper(8, 5), upper), ShapeOverlap.WithoutFacesInside(Lower(6, 4), lower, Upper(6, 4), upper), _m.Plant);
        Shape(upper, ShapeOverlap.WithoutFacesInside(Upper(8, 5), upper, Lower(8, 5), lower), ShapeOverlap.WithoutFacesInside(Upper(6, 4), upper, Lower(6, 4), lower), _m.Plant);
    }
}
