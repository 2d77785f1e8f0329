/*
 * Assembles a walk scene for tests and drives it in fixed steps. The constructor resets static
 * state, builds the ground, registries, screen, walk and dialog, then links them to one another,
 * but does not start the scene, so a test can add boxes or triggers first. Start then runs it and
 * lets the body settle, after which tests set Input, advance with Frames or For, and read the
 * results through the properties, which look up the live objects on each call.
 */
using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Platform;
using Atrium.Generation;
using Atrium.Scenes.Screen;
using Atrium.Scenes;
using Atrium.Shell.Dialogs;
using Atrium.Shell;
using Atrium.Views;
using Atrium.Walkthrough;

namespace Atrium.Tests.Walkthrough;

/// <summary>
/// A small building scene around the walk as the program assembles it: settings store, screen
/// layer, registries, camera feed, dialog box, the walk of <see cref="WalkSetup"/>, flat ground,
/// and optionally floors at given elevations (a floor animator) and wall roots.
/// </summary>
public sealed class WalkRig
{
    /// <summary>
    /// One frame at 60 per second; passing it on each run keeps results independent of real time,
    /// so For(2f) covers about 120 frames.
    /// </summary>
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Without floorElevations there is no floor animator, and floorNames is then ignored.
    /// </summary>
    public WalkRig(float[]? floorElevations = null, string[]? floorNames = null, Vector3 start = default, float heading = 0f,
        PlatformKind kind = PlatformKind.Desktop, string? folder = null)
    {
        // Flags and stored values outlive a rig, so they are cleared before the runner and
        // settings are created; later, values from an earlier test could already have been read.
        ZvPersonControllerBase.ResetPlatformFlags();
        PersistentStorage.ResetToInitialValues();
        Runner = TestRunners.Create(kind, folder);
        Scene = new Scene("WalkTest");
        SiteLayers.Define(Scene.Physics);
        Settings = Scene.CreateObject("Settings").AddComponent<SettingsManager>();
        // Centred at -0.5 with a height of 1, the box has its top at y = 0, the level walked on.
        AddBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), SiteLayers.Terrain);

        var registryObject = Scene.CreateObject("SceneInterface");
        Registry = registryObject.AddComponent<SceneInterface>();
        CameraFeed = registryObject.AddComponent<ZaviraAux>();
        WallRoot = Scene.CreateObject("Walls");
        Registry.wallCollidersParents = new[] { WallRoot };
        if (floorElevations != null)
        {
            var animatorObject = Scene.CreateObject("Floors");
            Animator = animatorObject.AddComponent<FloorAnimator>();
            Animator.floors = floorElevations.Select((_, i) => Scene.CreateObject("Floor" + i, animatorObject)).ToArray();
            Animator.floorElevations = floorElevations;
            Animator.floorNames = floorNames ?? Array.Empty<string>();
            // Animation is switched off for the rig's floors, which are bare objects without
            // meshes.
            Animator.animate = false;
            Registry.floorAnimator = Animator;
        }

        Screen = ScreenLayer.Build(Scene);
        Walk = WalkSetup.Build(Scene, Screen, Settings, CameraFeed, start, heading);
        Dialog = DialogBoxLayout.Build(Screen.Root);
        Walk.AskForControlsIn(Dialog);
        // The links come last because the controller, floor panel and manual controls exist only
        // once the walk is built. The registry and the interface refer to each other, so neither
        // can be completed on its own.
        var zv = Screen.Interface;
        zv.sceneInterface = Registry;
        zv.zvPersonController = Walk.Controller;
        zv.fpsFloorChangePanel = Walk.FloorPanel.Root;
        zv.droneFlyingsList = new[] { Walk.ManualControls };
        Registry.zvInterface = zv;
        CameraFeed.zvInterface = zv;
    }

    public SceneRunner Runner { get; }
    public Scene Scene { get; }
    public SettingsManager Settings { get; }
    public SceneInterface Registry { get; }
    public ZaviraAux CameraFeed { get; }
    /// <summary>
    /// Null unless the rig was given floor elevations.
    /// </summary>
    public FloorAnimator? Animator { get; }
    public SceneObject WallRoot { get; }
    public ScreenLayer Screen { get; }
    public WalkSetup Walk { get; }
    public DialogObject Dialog { get; }

    public ZvPersonController Controller => Walk.Controller;
    public DroneFlying Manual => Walk.ManualControls;
    public SceneObject Body => Walk.Body;
    public SceneObject Eye => Walk.Camera.SceneObject;
    public CapsuleCollider Capsule => Body.GetComponent<CapsuleCollider>()!;
    public Engine.UserInput.InputSnapshot Input => Runner.Input;

    public SceneObject AddBox(string name, Vector3 centre, Vector3 size, int layer = 0, SceneObject? parent = null)
    {
        var box = Scene.CreateObject(name, parent);
        box.Layer = layer;
        box.Position = centre;
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    /// <summary>
    /// A trigger volume reports overlaps without blocking the body, and its layer marks it to be
    /// left out of raycasts.
    /// </summary>
    public SceneObject AddTrigger(string name, string tag, Vector3 centre, Vector3 size)
    {
        var volume = AddBox(name, centre, size, Layers.IgnoreRaycast);
        volume.Tag = tag;
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        return volume;
    }

    /// <summary>Starts the scene and runs a few frames so that the body settles.</summary>
    public WalkRig Start(int frames = 5)
    {
        Runner.Start(Scene);
        Frames(frames);
        return this;
    }

    public void Frames(int n) => Runner.RunFrames(n, Dt);
    public void For(float seconds) => Runner.RunFor(seconds, Dt);

    public float Heading => Rotations.HeadingOf(Body.Rotation);

    /// <summary>The camera's pitch in −180..180 degrees (positive looks down).</summary>
    public float Pitch
    {
        get
        {
            // Euler angles above 180 are wrapped to negatives: 350 becomes -10, looking slightly
            // up, while 30 stays 30.
            float p = Eye.LocalEulerAngles.X;
            return p > 180f ? p - 360f : p;
        }
    }

    /// <summary>Puts the body somewhere at once, as a test's starting point.</summary>
    public void Place(Vector3 position)
    {
        Body.Position = position;
        var body = Body.GetComponent<RigidBody>()!;
        // Speed gathered before the move, such as from falling, would otherwise carry on from the
        // new position.
        body.Velocity = Vector3.Zero;
    }
}
