using System.Numerics;
using Atrium.Engine.Mathematics;

namespace Atrium.FloorPlan;

/// <summary>
/// Puts a floor's labels on the screen without overlaps: in the order given (the most important
/// first), each takes the first of its texts and places where it lies inside its part of the plan
/// and clear of those placed before; a label with no such place is left out. The sizes are those of
/// the screen the plan is drawn at, so that zooming in shows more and zooming out fewer.
/// </summary>
public static class LabelPlacer
{
    /// <summary>Space between a label's text and its edge, and between a label and what it is put against.</summary>
    public const float Padding = 3f, Gap = 2f;

    /// <summary>The width of the availability mark before an apartment's name, as a share of its text size.</summary>
    public const float MarkShare = 0.75f;

    /// <summary>A label on the screen: which text it shows and the rectangle it takes (reference pixels from the bottom-left).</summary>
    public readonly record struct Placed(PlanLabel Label, int Variant, Rect Box);

    /// <param name="toScreen">Where a point of the plan lies on the screen.</param>
    /// <param name="measure">The width of a text at a size (reference pixels).</param>
    /// <param name="obstacles">What a label must keep clear of besides the others: the controls over the plan.</param>
    public static List<Placed> Place(IReadOnlyList<PlanLabel> labels, Func<Vector2, Vector2> toScreen, Func<LabelLine, float> measure,
        IReadOnlyList<Rect>? obstacles = null)
    {
        var placed = new List<Placed>();
        foreach (var label in labels)
        {
            if (TryPlace(label, toScreen, measure, placed, obstacles ?? Array.Empty<Rect>()) is { } p) placed.Add(p);
        }
        return placed;
    }

    private static Placed? TryPlace(PlanLabel label, Func<Vector2, Vector2> toScreen, Func<LabelLine, float> measure, List<Placed> placed,
        IReadOnlyList<Rect> obstacles)
    {
        for (int v = 0; v < label.Variants.Count; v++)
        {
            var size = SizeOf(label, label.Variants[v], measure);
            foreach (var place in label.Places)
            {
                var within = ScreenRect(place.Within, toScreen);
                var at = toScreen(place.At);
                // The aligned side touches the point, a gap away from it.
                var centre = at - place.Align * (size / 2 + new Vector2(Gap));
                var box = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
                if (!Inside(box, within) || placed.Any(o => Overlap(o.Box, box)) || obstacles.Any(o => Overlap(o, box))) continue;
                return new Placed(label, v, box);
            }
        }
        return null;
    }

    /// <summary>The size of a label showing those lines: the widest line and the mark, and the lines' heights.</summary>
    public static Vector2 SizeOf(PlanLabel label, LabelLine[] lines, Func<LabelLine, float> measure)
    {
        float width = lines.Max(measure) + (label.Mark != null ? lines[0].Size * MarkShare + Padding : 0f);
        float height = lines.Sum(LineHeight);
        return new Vector2(MathF.Ceiling(width + 2 * Padding), MathF.Ceiling(height + Padding));
    }

    public static float LineHeight(LabelLine line) => MathF.Round(line.Size * 1.25f);

    private static Rect ScreenRect(BuildingModel.PlanRect r, Func<Vector2, Vector2> toScreen)
    {
        var a = toScreen(new Vector2(r.X0, r.Z0));
        var b = toScreen(new Vector2(r.X1, r.Z1));
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static bool Inside(Rect box, Rect within) =>
        box.XMin >= within.XMin + 1 && box.YMin >= within.YMin + 1 && box.XMax <= within.XMax - 1 && box.YMax <= within.YMax - 1;

    public static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax + Gap && b.XMin < a.XMax + Gap && a.YMin < b.YMax + Gap && b.YMin < a.YMax + Gap;
}
