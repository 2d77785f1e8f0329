/*
 * Checks the shape of single furniture pieces: legs, a television's screen, contact shadows and a
 * bed's bedding. The parts share the name "Part", so a test recognises them by the size and place
 * of their boxes, which InPiece gives in the piece's own frame. Piece picks an example from one
 * generated building, and Parts lists those of its parts that have geometry. Changing a piece's
 * measurements can therefore make a test miss a part, even if the piece still looks right.
 */
using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Generation;

namespace Atrium.Tests.Generation;

/// <summary>Furniture pieces have the parts that make them what they are, standing as they would.</summary>
public sealed class FurniturePiecesTests
{
    /// <summary>
    /// Static, so generated once for all the tests here, although xUnit makes a new instance of the
    /// class for each. Tests must only read it, as a change would show in the others.
    /// </summary>
    private static readonly GeneratedBuilding Building = BuildingGenerator.Generate(new Scene("Pieces"), CoveredFacesTests.EveryPart(), null, leaveOutCoveredFaces: true);

    /// <summary>
    /// First throws when the building has no such piece, so a kind added to FurnitureKind.All must
    /// also be placed in EveryPart.
    /// </summary>
    private static SceneObject Piece(FurnitureKind kind) => Building.Furniture.First(p => p.Kind == kind).Object;

    /// <summary>A part's box in its piece's frame (standing on the floor at 0, its front towards +z), turned as it stands.</summary>
    private static Bounds InPiece(SceneObject part, SceneObject piece) =>
        part.GetComponent<MeshFilter>()!.Mesh!.Bounds.Transform(part.LocalToWorld * piece.WorldToLocal);

    private static List<SceneObject> Parts(SceneObject piece) =>
        piece.Children.Where(c => c.Name == "Part" && c.GetComponent<MeshFilter>()?.Mesh is { VertexCount: > 0 }).ToList();

    private static bool Thin(Bounds b)
    {
        var d = new[] { b.Size.X, b.Size.Y, b.Size.Z }.Order().ToArray();
        return d[1] < FurnitureBuilder.ThinBelow;
    }

    /// <summary>
    /// Each name must be one that FurnitureKind.Named knows, of a kind with at least four legs.
    /// </summary>
    public static TheoryData<string> Legged() => new("diningTable", "coffeeTable", "chair", "sofa", "armchair", "bed", "nightstand", "tvStand");

    [Theory]
    [MemberData(nameof(Legged))]
    public void Legs_reach_the_floor_at_the_corners_and_hold_up_what_stands_on_them(string kindName)
    {
        var kind = FurnitureKind.Named(kindName)!;
        var piece = Piece(kind);
        // The part is kept beside its box so that legs can be told from the other parts by
        // identity.
        var parts = Parts(piece).Select(p => (Part: p, Box: InPiece(p, piece))).ToList();
        // Legs: narrow, upright, from the floor.
        var legs = parts.Where(p => p.Box.Min.Y < 1e-3f && p.Box.Size.X < 0.1f && p.Box.Size.Z < 0.1f && p.Box.Size.Y > MathF.Max(p.Box.Size.X, p.Box.Size.Z)).ToList();
        Assert.True(legs.Count >= 4, $"the {kindName} has {legs.Count} legs");
        foreach (var (_, leg) in legs)
        {
            // Each reaches up into, or up to, a part that is not a leg.
            var upper = Bounds.FromMinMax(new Vector3(leg.Min.X, leg.Center.Y, leg.Min.Z) - new Vector3(0.005f), leg.Max + new Vector3(0.005f));
            // The box tested is the leg's upper half, grown by 0.005 all round. For a leg 0.4 high
            // it runs from 0.195 to 0.405, so a top starting at 0.403 counts as held, while a part
            // beside the foot does not. Other legs do not count either.
            bool holds = parts.Any(p => !legs.Any(l => l.Part == p.Part) && Overlap(p.Box, upper));
            Assert.True(holds, $"a leg of the {kindName} up to {leg.Max.Y:F2} holds nothing up");
        }
        // At the corners, so that it stands.
        var footprint = parts.Select(p => p.Box).Aggregate((a, b) => a.Encapsulate(b));
        // Measured between the centres of the outermost legs: under a top 1.6 wide they must be
        // more than 0.96 apart.
        float spreadX = legs.Max(l => l.Box.Center.X) - legs.Min(l => l.Box.Center.X);
        float spreadZ = legs.Max(l => l.Box.Center.Z) - legs.Min(l => l.Box.Center.Z);
        Assert.True(spreadX > 0.6f * footprint.Size.X && spreadZ > 0.6f * footprint.Size.Z, $"the {kindName}'s legs stand {spreadX:F2} by {spreadZ:F2} under {footprint.Size:F2}");
    }

    /// <summary>
    /// Boxes that merely touch count as overlapping.
    /// </summary>
    private static bool Overlap(Bounds a, Bounds b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    [Fact]
    public void A_television_has_a_dark_screen_face_filling_its_frame_towards_the_room()
    {
        var piece = Piece(FurnitureKind.TvStand);
        var parts = Parts(piece);
        // The screen: a single flat face, above the cabinet, looking to the front.
        var screen = Assert.Single(parts, p =>
        {
            var mesh = p.GetComponent<MeshFilter>()!.Mesh!;
            // Two triangles make one rectangle. The normals are turned into the piece's frame,
            // where the front is +z, so the piece's heading in the room plays no part.
            return mesh.TriangleCount == 2 && mesh.Normals.All(n => Vector3.Distance(Vector3.TransformNormal(n, p.LocalToWorld * piece.WorldToLocal), Vector3.UnitZ) < 1e-3f);
        });
        var face = InPiece(screen, piece);
        Assert.True(face.Min.Y > 0.44f);
        // The frame it lies on, just in front of its front.
        var frame = parts.Where(p => p != screen).Select(p => InPiece(p, piece))
            .Single(b => b.Max.Z <= face.Min.Z && face.Min.Z - b.Max.Z < 0.003f && b.Min.X <= face.Min.X && b.Max.X >= face.Max.X && b.Min.Y <= face.Min.Y && b.Max.Y >= face.Max.Y);
        // The frame is the one part that encloses the face and ends less than 0.003 behind it. A
        // face of 0.96 by 0.56 on a frame of 1 by 0.6 covers about 90% and passes.
        Assert.True(face.Size.X * face.Size.Y > 0.85f * frame.Size.X * frame.Size.Y, "the screen leaves most of its frame bare");
        Assert.True(face.Min.X - frame.Min.X < 0.04f && frame.Max.Y - face.Max.Y < 0.04f, "the frame's border is wide");
        // Switched off: dark glass.
        var colours = screen.GetComponent<MeshFilter>()!.Mesh!.Colors;
        // Weighted as the eye sees brightness, green most and blue least; a grey of 0.2 gives 0.2
        // and passes.
        Assert.All(colours, c => Assert.True(0.3f * c.R + 0.59f * c.G + 0.11f * c.B < 0.25f, $"the screen is {c}"));
    }

    public static TheoryData<string> Kinds() => new(FurnitureKind.All.Select(k => k.Name));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_pieces_contact_shadow_lies_on_the_floor_under_all_its_parts_as_they_stand(string kindName)
    {
        var piece = Piece(FurnitureKind.Named(kindName)!);
        var shadow = piece.Find("Contact shadow")!;
        var under = InPiece(shadow, piece);
        Assert.True(under.Max.Y < 0.05f);
        // One box round all the parts as they are turned, so a slanting part widens what the
        // shadow has to match.
        var parts = Parts(piece).Select(p => InPiece(p, piece)).Aggregate((a, b) => a.Encapsulate(b));
        foreach (var (s, p, side) in new[] { (under.Min.X, parts.Min.X, "left"), (under.Max.X, parts.Max.X, "right"), (under.Min.Z, parts.Min.Z, "back"), (under.Max.Z, parts.Max.Z, "front") })
            Assert.True(MathF.Abs(s - p) < 1e-3f, $"the {kindName}'s shadow ends at {s:F3} on the {side}, its parts at {p:F3}");
    }

    [Fact]
    public void A_bed_is_made_up_with_pillows_at_its_head_and_bedding_over_the_mattress()
    {
        var piece = Piece(FurnitureKind.Bed);
        var parts = Parts(piece).Select(p => (Part: p, Box: InPiece(p, piece))).ToList();
        // Found by size alone: over 1.9 long, over 1.5 wide and more than 0.25 off the floor.
        // Single throws if another part of the bed fits too.
        var mattress = parts.Single(p => p.Box.Size.Z > 1.9f && p.Box.Size.X > 1.5f && p.Box.Min.Y > 0.25f).Box;
        // Pillows: two on the mattress at the head, leaning back (turned about x).
        var pillows = parts.Where(p => p.Box.Center.Y > mattress.Max.Y && p.Box.Max.Z < mattress.Min.Z + 0.5f && p.Box.Size.X < 0.8f).ToList();
        Assert.Equal(2, pillows.Count);
        // The angle is in degrees from 0 to 360, so a lean either way counts, such as 20 or 340,
        // but lying flat at 0 does not.
        Assert.All(pillows, p => Assert.True(Rotations.ToEuler(p.Part.LocalRotation).X is > 1f and < 359f));
        // Bedding lies over most of the mattress, wider than it, hanging over its sides.
        var bedding = parts.Where(p => p.Box.Max.Y > mattress.Max.Y && p.Box.Size.X > mattress.Size.X).ToList();
        Assert.NotEmpty(bedding);
        // One piece must do both: on a mattress 2 long it has to be over 1.2 long and reach more
        // than 0.05 below the mattress's top.
        Assert.Contains(bedding, b => b.Box.Size.Z > mattress.Size.Z * 0.6f && b.Box.Min.Y < mattress.Max.Y - 0.05f);
    }
}
