using System.Numerics;
using Atrium.Engine.Rendering;

namespace Atrium.Generation.Furniture;

/// <summary>The bedroom's pieces: a double bed made up, the nightstands and a two-door wardrobe.</summary>
internal static class BedroomPieces
{
    /// <summary>
    /// A double bed, its head towards −z: a frame on short legs, a headboard with an upholstered
    /// panel, a mattress, a duvet over it reaching down its sides with the sheet folded back over
    /// it, two pillows leaning on the headboard and a throw across the foot.
    /// </summary>
    public static void Bed(PieceParts p)
    {
        var m = p.Paints;
        const float w = 0.85f, head = -1.075f, foot = 1.075f, board = -0.995f, legTop = 0.08f, frameTop = 0.32f;
        foreach (float x in new[] { -w + 0.1f, w - 0.1f })
            foreach (float z in new[] { board + 0.1f, foot - 0.1f })
                p.Rod(new(x, 0, z), new(x, legTop, z), 0.025f, 0.025f, m.Dark);
        p.Soft(new(-w, legTop, board), new(w, frameTop, foot), 0.02f, m.Furniture);
        p.Soft(new(-w, 0, head), new(w, 1.1f, board), 0.025f, m.Furniture, BoxFaces.All & ~BoxFaces.Bottom);
        p.SoftFront(new(-w + 0.07f, 0.52f, board), new(w - 0.07f, 1.04f, board + 0.05f), 0.025f, m.Fabric, BoxFaces.All & ~BoxFaces.Back);

        // From far off the duvet stands for the mattress under it.
        const float duvetHead = -0.38f, duvetTop = 0.585f, mattressTop = 0.52f;
        PieceParts.NearOnly(p.Soft(new(-0.8f, frameTop, board + 0.04f), new(0.8f, mattressTop, foot - 0.04f), 0.05f, m.Linen, BoxFaces.All & ~BoxFaces.Bottom));
        var duvet = p.Soft(new(-0.84f, 0.4f, duvetHead), new(0.84f, duvetTop, foot - 0.01f), 0.05f, m.Duvet, BoxFaces.All & ~BoxFaces.Bottom);
        p.StandIn(duvet, new(-0.84f, frameTop, board + 0.04f), new(0.84f, duvetTop, foot - 0.01f), m.Duvet);
        // The fold, the throw and the pillows show from above, in the dollhouse: plain from far off.
        p.Soft(new(-0.845f, duvetTop - 0.05f, duvetHead - 0.02f), new(0.845f, duvetTop + 0.02f, duvetHead + 0.2f), 0.025f, m.Linen, BoxFaces.All & ~BoxFaces.Bottom);
        p.Soft(new(-w, duvetTop - 0.09f, 0.55f), new(w, duvetTop + 0.018f, 0.98f), 0.02f, m.Throw, BoxFaces.All & ~BoxFaces.Bottom);

        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -22f * MathF.PI / 180f);
        foreach (float x in new[] { -0.4f, 0.4f })
            p.Tilted(new(x, 0.63f, board + 0.2f), new(0.64f, 0.34f, 0.14f), 0.065f, lean, m.Linen);
    }

    /// <summary>A nightstand: a wooden body on short legs with two white drawers and their knobs.</summary>
    public static void Nightstand(PieceParts p)
    {
        var m = p.Paints;
        const float w = 0.225f, back = -0.2f, body = 0.172f, front = 0.188f, legTop = 0.08f, top = 0.5f;
        foreach (float x in new[] { -w + 0.03f, w - 0.03f })
            foreach (float z in new[] { back + 0.03f, body - 0.03f })
                p.Rod(new(x, 0, z), new(x, legTop, z), 0.012f, 0.012f, m.Dark);
        p.Between(new(-w, legTop, back), new(w, top, body), m.Furniture);
        const float middle = (legTop + top) / 2;
        foreach (var (y0, y1) in new[] { (legTop + 0.02f, middle - 0.006f), (middle + 0.006f, top - 0.02f) })
        {
            p.Front(new(-w + 0.02f, y0, body), new(w - 0.02f, y1, front - 0.002f), m.Fronts);
            p.Rod(new(0, (y0 + y1) / 2, front - 0.004f), new(0, (y0 + y1) / 2, front + 0.012f), 0.012f, 0.014f, m.Metal, sides: 8, caps: true);
        }
    }

    /// <summary>A tall white wardrobe: two doors over a dark plinth, a joint between them and long bar handles beside it.</summary>
    public static void Wardrobe(PieceParts p)
    {
        var m = p.Paints;
        const float w = 0.9f, back = -0.3f, body = 0.28f, doors = 0.3f, plinth = 0.08f, top = 2.2f;
        p.Between(new(-w, 0, back), new(w, top, body), m.FurnitureWhite);
        p.Front(new(-w + 0.01f, 0, body), new(w - 0.01f, plinth, body + 0.004f), m.Dark);
        foreach (float side in new[] { -1f, 1f })
        {
            float x0 = side < 0 ? -w + 0.01f : 0.003f, x1 = side < 0 ? -0.003f : w - 0.01f;
            p.Front(new(x0, plinth + 0.005f, body), new(x1, top - 0.015f, doors), m.Fronts);
            float x = side * 0.06f;
            p.Rod(new(x, 0.93f, 0.325f), new(x, 1.28f, 0.325f), 0.01f, 0.01f, m.Metal);
            foreach (float y in new[] { 0.96f, 1.25f })
                p.Between(new(x - 0.006f, y - 0.006f, doors), new(x + 0.006f, y + 0.006f, 0.325f), m.Metal);
        }
    }
}
