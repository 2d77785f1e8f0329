using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Views;

namespace Atrium.Tests.Scenes;

/// <summary>What a framed box looks like through a camera: whole on the screen, within the framing's share, and not small.</summary>
public static class Framing
{
    /// <summary>How far the box's farthest corner reaches from the middle of the picture to its edge (1 at the edge).</summary>
    public static float Reach(Camera camera, Bounds box)
    {
        var size = camera.ScreenSize;
        float reach = 0f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new System.Numerics.Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var p = camera.WorldToScreenPoint(corner);
            Assert.True(p.Z > camera.NearClip, "a corner of the framed box is behind the camera");
            reach = MathF.Max(reach, MathF.Max(MathF.Abs(p.X - size.X / 2) / (size.X / 2), MathF.Abs(p.Y - size.Y / 2) / (size.Y / 2)));
        }
        return reach;
    }

    public static void AssertFramed(Camera camera, Bounds box) =>
        Assert.InRange(Reach(camera, box), ViewFraming.DefaultFill - 0.1f, ViewFraming.DefaultFill + 0.01f);
}
