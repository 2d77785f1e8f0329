/*
 * Checks the vector helpers against results worked out by hand, mostly on zero-length,
 * unnormalised and already-reached inputs, where a division by length would give NaN. Each test is
 * independent and needs no scene. Vector results go through Near, which allows for rounding;
 * angles are in degrees and compared to a number of decimals.
 */
using System.Numerics;
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.Tests.Mathematics;

public class VectorsTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Projections()
    {
        var v = new Vector3(3, 4, 5);
        Near(new Vector3(0, 4, 0), Vectors.Project(v, new Vector3(0, 10, 0)));
        Near(new Vector3(3, 0, 5), Vectors.ProjectOnPlane(v, Vector3.UnitY));
        // The plane's normal may have another length or point the other way; only its line counts,
        // so the result equals the one for UnitY.
        Near(new Vector3(3, 0, 5), Vectors.ProjectOnPlane(v, new Vector3(0, -7, 0)));
        Near(Vector3.Zero, Vectors.Project(v, Vector3.Zero));
        // A zero normal defines no plane: nothing is projected out and v comes back whole.
        Near(v, Vectors.ProjectOnPlane(v, Vector3.Zero));
        // A velocity projected on a 30° slope keeps its direction along the slope.
        var normal = new Vector3(0, MathF.Cos(MathF.PI / 6), -MathF.Sin(MathF.PI / 6));
        // The dot product with the normal is -1, so adding the normal gives (0, 0.866, 1.5), which
        // rises at 30°.
        var along = Vectors.ProjectOnPlane(new Vector3(0, 0, 2), normal);
        Assert.Equal(0f, Vector3.Dot(along, normal), 5);
        Assert.Equal(30f, Vectors.Angle(along, Vector3.UnitZ), 3);
    }

    [Fact]
    public void Angles_between_vectors()
    {
        Assert.Equal(90f, Vectors.Angle(Vector3.UnitX, new Vector3(0, 0, 3)), 4);
        Assert.Equal(180f, Vectors.Angle(Vector3.UnitX, -Vector3.UnitX), 4);
        Assert.Equal(0f, Vectors.Angle(new Vector3(1e-3f, 0, 0), new Vector3(5, 0, 0)), 2);
        Assert.Equal(0f, Vectors.Angle(Vector3.Zero, Vector3.UnitX));
        // Positive about +y is the world's clockwise heading: +z towards +x.
        Assert.Equal(90f, Vectors.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 4);
        Assert.Equal(-90f, Vectors.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 4);
        var turned = Vector3.Transform(Vector3.UnitZ, Rotations.Heading(-40));
        Assert.Equal(-40f, Vectors.SignedAngle(Vector3.UnitZ, turned, Vector3.UnitY), 3);
    }

    [Fact]
    public void MoveTowards_and_ClampMagnitude_never_overshoot()
    {
        Near(new Vector3(0, 0, 1), Vectors.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 1));
        // Only 0.5 is left and the step is 1, so the result is the target itself.
        Near(new Vector3(0, 0, 5), Vectors.MoveTowards(new Vector3(0, 0, 4.5f), new Vector3(0, 0, 5), 1));
        Near(new Vector3(0, 0, 5), Vectors.MoveTowards(new Vector3(0, 0, 5), new Vector3(0, 0, 5), 1));
        // The way is 10 long, so a step of 5 covers half of it.
        Assert.Equal(new Vector2(3, 4), Vectors.MoveTowards(Vector2.Zero, new Vector2(6, 8), 5));
        Near(new Vector3(0, 3, 4) * 0.4f, Vectors.ClampMagnitude(new Vector3(0, 3, 4), 2));
        Near(new Vector3(0, 3, 4), Vectors.ClampMagnitude(new Vector3(0, 3, 4), 5));
        Assert.Equal(Vector3.Zero, Vectors.NormalizedOrZero(Vector3.Zero));
    }
}
