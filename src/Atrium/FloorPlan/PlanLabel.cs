using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Rendering;

namespace Atrium.FloorPlan;

public enum PlanLabelKind
{
    /// <summary>An apartment's name and total area, with a mark in its availability colour.</summary>
    Apartment,

    /// <summary>A room's kind and area.</summary>
    Room,

    /// <summary>A room's clear extent along x, written by its south or north side.</summary>
    Width,

    /// <summary>A room's clear extent along z, written by its west or east side.</summary>
    Depth,
}

/// <summary>A line of a label: its text, its size in reference pixels, and whether it is bold.</summary>
public readonly record struct LabelLine(string Text, float Size, bool Bold);

/// <summary>
/// A place a label may stand: the point of the plan (building coordinates, metres) it is put
/// against, which side of the label touches it (<see cref="Align"/>: −1 the label's left or bottom
/// edge, 0 its middle, 1 its right or top edge), and the part of the plan it must stay inside.
/// </summary>
public readonly record struct LabelPlace(Vector2 At, Vector2 Align, PlanRect Within);

/// <summary>
/// One label a floor plan may show: its texts from the fullest to the shortest (the first that
/// fits is taken), the places it may stand, best first, and for an apartment's label the colour
/// of its mark.
/// </summary>
public sealed record PlanLabel(PlanLabelKind Kind, IReadOnlyList<LabelLine[]> Variants, IReadOnlyList<LabelPlace> Places, Color? Mark = null);
