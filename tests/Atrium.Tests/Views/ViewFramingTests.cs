/*
 * Checks the framing maths without running a scene: a box is framed, a camera is given the
 * resulting pose, and the box's corners are projected to see how much of the picture they take. A
 * second test pins down which way headings count, and what comes back when a direction has none.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Views;

namespace Atrium.Tests.Views;

public sealed class ViewFramingTests
{
    public static TheoryData<string, Vector3, Vector3, float, float> Boxes => new()
    {
        // A storey of the block, from the street side, looking down into it.
        { "storey from the street", new Vector3(0f, 1.5f, 0f), new Vector3(24f, 3f, 11f), 0f, 50f },
        // The same from a corner, and a tall narrow box nearly from above.
        { "storey from a corner", new Vector3(0f, 10.5f, 0f), new Vector3(24f, 3f, 11f), 215f, 35f },
        { "tower from above", new Vector3(5f, 20f, -3f), new Vector3(4f, 40f, 4f), 90f, 80f },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_framed_box_fills_its_share_of_the_picture_and_no_more(string what, Vector3 centre, Vector3 size, float heading, float pitch)
    {
        var box = new Bounds(centre, size);
        var pose = ViewFraming.Frame(box, centre, heading, pitch, 60f, 16f / 9f);

        var camera = new Scene("Framing").CreateObject("Eye").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.SceneObject.Position = pose.Position;
        camera.SceneObject.Rotation = pose.Rotation;

        // Each corner on the screen, from the middle: 1 at the picture's edge.
        var reach = Corners(box).Select(c =>
        {
            var p = camera.WorldToScreenPoint(c);
            // A point behind the camera can still project to a place inside the picture, so the
            // depth is checked before the reach counts.
            Assert.True(p.Z > camera.NearClip, $"{what}: a corner is behind the camera");
            return MathF.Max(MathF.Abs(p.X - 640f) / 640f, MathF.Abs(p.Y - 360f) / 360f);
        }).ToList();
        // The farthest corner decides: it has to land on the fill share, since below it the box
        // would be too small and above it too large.
        Assert.InRange(reach.Max(), ViewFraming.DefaultFill - 0.001f, ViewFraming.DefaultFill + 0.001f);
        Assert.Equal(Vector3.Distance(pose.Position, centre), pose.Distance, 3);
        Assert.Equal(pitch, Rotations.ToEuler(pose.Rotation).X, 2);
    }

    [Fact]
    public void The_heading_towards_a_point_follows_the_worlds_convention_and_falls_back_straight_above_it()
    {
        Assert.Equal(0f, ViewFraming.HeadingTowards(Vector3.Zero, new Vector3(0f, 5f, 10f), 33f), 3);
        Assert.Equal(90f, ViewFraming.HeadingTowards(Vector3.Zero, new Vector3(10f, -5f, 0f), 33f), 3);
        // Only the height differs, so there is no horizontal direction and the given 33° comes
        // back unchanged.
        Assert.Equal(33f, ViewFraming.HeadingTowards(new Vector3(1f, 50f, 1f), new Vector3(1f, 0f, 1f), 33f));
    }

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        // Three bits pick the ends of X, Y and Z: i = 5 (binary 101) gives Max.X, Min.Y, Max.Z.
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }
}
