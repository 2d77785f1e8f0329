using System.Numerics;

namespace Atrium.Engine.Rendering.Occlusion;

/// <summary>Where a portal leads from its cell.</summary>
internal enum PortalLeads
{
    /// <summary>Into another cell of the same space.</summary>
    Cell,

    /// <summary>Out of the spaces.</summary>
    Exterior,

    /// <summary>Into a cell of the stacked space while it stands where it was built, out of the spaces otherwise.</summary>
    LinkedCell,

    /// <summary>Nowhere while the stacked space stands where it was built (its solids close it), out of the spaces otherwise.</summary>
    ExteriorUnlessLinked,
}

/// <summary>
/// A rectangle of a cell's boundary that no solid of its space covers, in the space's frame:
/// corners in order around it, on the plane where the given axis is <see cref="Plane"/>, the
/// cell on the side opposite <see cref="Outward"/>. A portal with a door (its index in the
/// space, -1 for none) is closed while that door is shut.
/// </summary>
internal readonly record struct Portal(int Cell, Vector3 C0, Vector3 C1, Vector3 C2, Vector3 C3, int Axis, int Outward, float Plane,
    PortalLeads Leads, int Target, int Link, int Door);
