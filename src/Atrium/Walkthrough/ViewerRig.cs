using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;

namespace Atrium.Walkthrough;

/// <summary>
/// The body every viewer moves: a capsule standing on the body's origin, a rigid body, and a
/// child camera at eye height tagged as the main camera. The drone, the walk and the step lab
/// each put their controllers on <see cref="Body"/>.
/// </summary>
public sealed class ViewerRig
{
    public const float FieldOfView = 60f;
    public const float FarClip = 1200f;

    private ViewerRig(Scene scene, string name, string eyeName, float radius, float eyeHeight, float nearClip)
    {
        Body = scene.CreateObject(name);
        Capsule = Body.AddComponent<CapsuleCollider>();
        Capsule.Radius = radius;
        ZvPersonControllerBase.FitCapsule(Capsule, eyeHeight);
        RigidBody = Body.AddComponent<RigidBody>();

        Eye = scene.CreateObject(eyeName, Body);
        Eye.Tag = Camera.MainCameraTag;
        Eye.LocalPosition = new Vector3(0f, eyeHeight, 0f);
        Camera = Eye.AddComponent<Camera>();
        Camera.FieldOfView = FieldOfView;
        Camera.NearClip = nearClip;
        Camera.FarClip = FarClip;
        Camera.BackgroundColor = scene.RenderSettings.SkyColor;
    }

    public SceneObject Body { get; }
    public CapsuleCollider Capsule { get; }
    public RigidBody RigidBody { get; }
    public SceneObject Eye { get; }
    public Camera Camera { get; }

    /// <summary>Builds the rig at the scene's origin, its eyes <paramref name="eyeHeight"/> metres above the body's feet.</summary>
    public static ViewerRig Build(Scene scene, string name, string eyeName, float radius, float eyeHeight, float nearClip) =>
        new(scene, name, eyeName, radius, eyeHeight, nearClip);
}
