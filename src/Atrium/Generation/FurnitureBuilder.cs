using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Generation.Furniture;
using Atrium.Generation.Lighting;

namespace Atrium.Generation;

/// <summary>
/// Furniture made in code: each piece is one object tagged "object" standing on the floor at its
/// point, facing +z at heading 0, with its parts as children, shaped by its room's pieces (see
/// <see cref="LivingRoomPieces"/> and its neighbours). Each part has a far mesh for where the
/// piece is a few pixels big, seen through a window or from the map: thin parts (legs, handles,
/// taps) are left out, rounded ones are plain boxes and round ones coarser.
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
    /// Set by Build before a routine runs and replaced by the next call. Part and Shape add to it,
    /// so they are of use during Build alone.
    /// </summary>
    private SceneObject _piece = null!;

    public FurnitureBuilder(PieceBuilder pieces, BuildingMaterials materials)
    {
        _p = pieces;
        _m = materials;
    }

    /// <summary>The shapes of each kind of <see cref="FurnitureKind.All"/>, made into the piece being built.</summary>
    private static readonly Dictionary<FurnitureKind, Action<PieceParts>> Shapes = new()
    {
        [FurnitureKind.Sofa] = p => LivingRoomPieces.Sofa(p, 2.1f),
        [FurnitureKind.Armchair] = p => LivingRoomPieces.Sofa(p, 0.95f),
        [FurnitureKind.CoffeeTable] = p => LivingRoomPieces.CoffeeTable(p),
        [FurnitureKind.TvStand] = p => LivingRoomPieces.TvStand(p),
        [FurnitureKind.Bed] = p => BedroomPieces.Bed(p),
        [FurnitureKind.Nightstand] = p => BedroomPieces.Nightstand(p),
        [FurnitureKind.Wardrobe] = p => BedroomPieces.Wardrobe(p),
        [FurnitureKind.DiningTable] = p => KitchenPieces.DiningTable(p),
        [FurnitureKind.Chair] = p => KitchenPieces.Chair(p),
        [FurnitureKind.KitchenCounter] = p => KitchenPieces.Counter(p),
        [FurnitureKind.Fridge] = p => KitchenPieces.Fridge(p),
        [FurnitureKind.Bathtub] = p => BathroomPieces.Bathtub(p),
        [FurnitureKind.Shower] = p => BathroomPieces.Shower(p),
        [FurnitureKind.Toilet] = p => BathroomPieces.Toilet(p),
        [FurnitureKind.Washbasin] = p => BathroomPieces.Washbasin(p),
        [FurnitureKind.Plant] = p => LivingRoomPieces.Plant(p, Seed(p.Piece.LocalPosition)),
    };

    public FurniturePiece Build(FurnitureDescription description, SceneObject container, Vector3 position, string where)
    {
        if (!Shapes.TryGetValue(description.Kind, out var shape))
            throw new ArgumentException($"no shapes for furniture of kind \"{description.Kind}\"", nameof(description));
        _piece = _p.Group($"{description.Kind.Name} {where}", container);
        _piece.Tag = BuildingGenerator.FURNITURE_TAG;
        _piece.LocalPosition = position;
        _piece.LocalRotation = Rotations.FromEuler(0, description.Heading, 0);
        // The piece's parts cover each other's faces, and the floor its bottom.
        _p.BeginCovered(_piece, solidBelow: 0f);
        shape(new PieceParts(_p, _m, _piece));
        _p.EndCovered();
        AddFarMeshes();
        AddContactShadow();
        return new FurniturePiece(_piece, description.Kind);
    }

    private void AddFarMeshes()
    {
        foreach (var part in _piece.Children)
        {
            var filter = part.GetComponent<MeshFilter>();
            if (filter?.Mesh is not { } mesh) continue;
            if (IsThin(mesh.Bounds.Size)) filter.FarMesh = new Mesh(mesh.Name) { SubMeshCount = mesh.SubMeshCount };
            if (filter.FarMesh != null) filter.FarDistance = SimpleBeyond;
        }
    }

    /// <summary>A number from a piece's place, so that pieces of a kind differ a little and the same building is made the same.</summary>
    private static int Seed(Vector3 at) =>
        unchecked((int)MathF.Round(at.X * 100f) * 73856093 ^ (int)MathF.Round(at.Y * 100f) * 19349663 ^ (int)MathF.Round(at.Z * 100f) * 83492791) & 0x7FFFFFFF;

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
        // In the piece's frame, parts turned (legs, rods, pillows) as they stand.
        var toPiece = _piece.WorldToLocal;
        var parts = _piece.Children.Select(c => c.GetComponent<MeshFilter>()?.Mesh is { } m ? m.Bounds.Transform(c.LocalToWorld * toPiece) : (Bounds?)null)
            .OfType<Bounds>().ToList();
        if (parts.Count == 0) return;
        var footprint = parts.Aggregate((a, b) => a.Encapsulate(b));
        var shadow = _p.Group("Contact shadow", _piece);
        shadow.AddComponent<MeshFilter>().Mesh = ContactShadow.UnderRectangle(new Vector2(footprint.Min.X, footprint.Min.Z), new Vector2(footprint.Max.X, footprint.Max.Z), FloorBuilder.FinishThickness);
        shadow.AddComponent<MeshRenderer>().Material = _m.ContactShadow;
    }
}
