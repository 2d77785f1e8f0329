using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;

namespace Atrium.Views;

/// <summary>
/// Sizes and places a flat surface, a child of the camera, so that it fills the camera's view
/// just in front of the far clipping distance, and turns it with the device: the surface that
/// shows the device camera's picture behind the scene. It is mirrored once on iOS.
/// </summary>
public sealed class FillScreen : Component
{
    /// <summary>How far in front of the far clipping distance the surface stands.</summary>
    public const float InFrontOfFarClip = 50f;

    public Camera? cam;
    public ScreenOrientation lastScreenOrientation;
    public bool scaleUpdated;

    public void RecalculatePlaneSize()
    {
        if (cam == null) return;
        float d = cam.FarClip - InFrontOfFarClip;
        SceneObject.LocalPosition = new Vector3(0f, 0f, d);
        float h = d * MathF.Tan(cam.FieldOfView * 0.017453292f * 0.5f);
        SceneObject.LocalScale = new Vector3(2f * h * cam.Aspect, 2f * h, 1f);
    }

    protected override void OnFirstRun()
    {
        RecalculatePlaneSize();
        lastScreenOrientation = Runner.Screen.Orientation;
    }

    protected override void OnFrame()
    {
        var scale = SceneObject.LocalScale;
        if (!scaleUpdated && Runner.Platform.Kind == PlatformKind.IOS && scale.Y > 0f)
        {
            SceneObject.LocalScale = scale with { Y = -scale.Y };
            scaleUpdated = true;
        }

        var orientation = Runner.Screen.Orientation;
        if (orientation == lastScreenOrientation) return;
        // The picture comes the right way up only in landscape with the home button on the right.
        SceneObject.LocalEulerAngles = orientation == ScreenOrientation.LandscapeLeft ? Vector3.Zero : new Vector3(0f, 0f, 180f);
        lastScreenOrientation = orientation;
    }
}
