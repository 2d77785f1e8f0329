using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Generation.Shapes;

namespace Atrium.Generation.Furniture;

/// <summary>
/// Makes the parts of one furniture piece, each a child named "Part" of the piece, in the piece's
/// own frame: standing on the floor at height 0, its front towards +z. Boxes, soft boxes and
/// shapes; rods and small details are left out of the far meshes, which stand in from where a
/// piece is a few pixels big.
/// </summary>
internal sealed class PieceParts
{
    public const string PART_NAME = "Part";

    private readonly PieceBuilder _p;

    public PieceParts(PieceBuilder pieces, BuildingMaterials paints, SceneObject piece)
    {
        _p = pieces;
        Paints = paints;
        Piece = piece;
    }

    public BuildingMaterials Paints { get; }

    public SceneObject Piece { get; }

    /// <summary>A box given by its centre and size.</summary>
    public SceneObject Box(Vector3 center, Vector3 size, Paint paint) => _p.Box(PART_NAME, Piece, center, size, paint);

    /// <summary>A box between two corners.</summary>
    public SceneObject Between(Vector3 min, Vector3 max, Paint paint) => _p.BoxBetween(PART_NAME, Piece, min, max, paint);

    /// <summary>
    /// A door, drawer front, pad or panel lying on a larger part, between two corners: from far off
    /// its joints do not show and the part behind it stands in for it.
    /// </summary>
    public SceneObject Front(Vector3 min, Vector3 max, Paint paint) => NearOnly(Between(min, max, paint));

    /// <summary>A front with rounded edges (a fridge's door).</summary>
    public SceneObject SoftFront(Vector3 min, Vector3 max, float round, Paint paint, BoxFaces faces = BoxFaces.All) => NearOnly(Soft(min, max, round, paint, faces));

    /// <summary>A part that draws nothing far off, where another stands in for it.</summary>
    public static SceneObject NearOnly(SceneObject part)
    {
        part.GetComponent<MeshFilter>()!.FarMesh = new Mesh(PART_NAME);
        return part;
    }

    /// <summary>
    /// From far off, <paramref name="part"/> stands for itself and for what lies on or in it (its
    /// cushions, its bedding, a basin's hollow), which then draws nothing there: one plain box
    /// between two corners of the piece.
    /// </summary>
    public SceneObject StandIn(SceneObject part, Vector3 min, Vector3 max, Paint paint)
    {
        var box = new MeshBuilder { VertexColor = paint.Tint };
        var faces = min.Y < 1e-3f ? BoxFaces.All & ~BoxFaces.Bottom : BoxFaces.All;
        box.AddBox((min + max) * 0.5f - part.LocalPosition, Vector3.Abs(max - min), faces: faces);
        part.GetComponent<MeshFilter>()!.FarMesh = box.ToMesh(PART_NAME);
        return part;
    }

    /// <summary>A box with rounded edges between two corners; a plain box from far off.</summary>
    public SceneObject Soft(Vector3 min, Vector3 max, float round, Paint paint, BoxFaces faces = BoxFaces.All) =>
        _p.SoftBox(PART_NAME, Piece, (min + max) * 0.5f, Vector3.Abs(max - min), round, paint, faces);

    /// <summary>
    /// A box with rounded edges (or none), turned about its centre (a pillow leaning back, a
    /// chair's back); a plain box so turned from far off.
    /// </summary>
    public SceneObject Tilted(Vector3 center, Vector3 size, float round, Quaternion turn, Paint paint)
    {
        var far = new MeshBuilder();
        far.AddBox(Vector3.Zero, size);
        var part = Shape(center, round > 0 ? SoftBox.Make(size, round) : far.ToMesh(PART_NAME), far.ToMesh(PART_NAME), paint);
        part.LocalRotation = turn;
        return part;
    }

    /// <summary>A round rod from one point to another, narrowing or widening along it (a leg, a pipe, a handle): too thin to draw from far off.</summary>
    public SceneObject Rod(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, Paint paint, int sides = 6, bool caps = false)
    {
        var mesh = Tube.Make(radiusFrom, radiusTo, Vector3.Distance(from, to), sides, topCap: caps, bottomCap: caps);
        var rod = Shape(from, mesh, null, paint);
        rod.LocalRotation = Tube.Towards(to - from);
        return rod;
    }

    /// <summary>
    /// A ready-made mesh at a position, with the simpler mesh drawn from far off; without one,
    /// nothing of it is drawn from far. Colours of its own are kept, tinted by the paint.
    /// </summary>
    public SceneObject Shape(Vector3 position, Mesh mesh, Mesh? far, Paint paint)
    {
        var part = _p.Mesh(PART_NAME, Piece, position, mesh, paint);
        var farMesh = far ?? new Mesh(mesh.Name) { SubMeshCount = mesh.SubMeshCount };
        PieceBuilder.Tint(farMesh, paint.Tint);
        part.GetComponent<MeshFilter>()!.FarMesh = farMesh;
        return part;
    }

    /// <summary>
    /// A flat face towards +z with colours from <paramref name="top"/> to <paramref name="bottom"/>
    /// and lighter to the left (a screen's or a mirror's sheen), at a position, of a size; shown
    /// from far off too.
    /// </summary>
    public SceneObject Face(Vector3 center, Vector2 size, Paint paint, Color top, Color bottom)
    {
        var b = new MeshBuilder();
        var hx = size.X / 2;
        var hy = size.Y / 2;
        var n = Vector3.UnitZ;
        Color Sheen(Color c, float left) => new(MathF.Min(1f, c.R * left), MathF.Min(1f, c.G * left), MathF.Min(1f, c.B * left), c.A);
        // Not laid out as a builder's quad, so that a baker keeps its corners' colours.
        b.VertexColor = Sheen(bottom, 1.15f);
        int v0 = b.AddVertex(new Vector3(hx, -hy, 0), n, new Vector2(0, 0));
        b.VertexColor = Sheen(top, 1.15f);
        int v1 = b.AddVertex(new Vector3(hx, hy, 0), n, new Vector2(0, 1));
        b.VertexColor = top;
        int v2 = b.AddVertex(new Vector3(-hx, hy, 0), n, new Vector2(1, 1));
        b.VertexColor = bottom;
        int v3 = b.AddVertex(new Vector3(-hx, -hy, 0), n, new Vector2(1, 0));
        b.AddTriangle(v1, v2, v3);
        b.AddTriangle(v1, v3, v0);
        var mesh = b.ToMesh(PART_NAME);
        var far = b.ToMesh(PART_NAME);
        return Shape(center, mesh, far, paint);
    }
}
