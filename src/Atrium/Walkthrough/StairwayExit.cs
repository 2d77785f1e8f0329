using System.Numerics;

namespace Atrium.Walkthrough;

/// <summary>
/// Where a flight of stairs ends on a floor, and the heading a viewer arriving there by the
/// stairs is turned to: along the way out of the stairway, towards the flat beyond it.
/// </summary>
/// <param name="Floor">The floor's index, lowest 0.</param>
/// <param name="Point">The top or foot of the flight, in the world.</param>
/// <param name="Heading">Degrees, clockwise seen from above.</param>
public readonly record struct StairwayExit(int Floor, Vector3 Point, float Heading);
