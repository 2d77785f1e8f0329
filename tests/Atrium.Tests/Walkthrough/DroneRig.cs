using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Views;
using Atrium.Walkthrough;

namespace Atrium.Tests.Walkthrough;

/// <summary>
/// A small test scene: flat ground on the terrain layer and one drone (body, capsule, rigid
/// body, camera child) with an elevation slider and text. Set fields on <see cref="Drone"/>
/// and add obstacles before <see cref="Start"/>.
/// </summary>
public sealed class DroneRig
{
    public const int TerrainLayer = 8;
    public const int ViewerLayer = 12;
    public const float Dt = 1f / 60f;

    public DroneRig(PlatformKind kind = PlatformKind.Desktop, float elevation = 1.65f, bool ground = true)
    {
        Runner = TestRunners.Create(kind);
        Scene = new Scene("DroneTest");
        Scene.Physics.Layers.Define(TerrainLayer, "Terrain");
        Scene.Physics.Layers.Define(ViewerLayer, "Viewer");
        if (ground) AddBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), TerrainLayer);

        var rig = ViewerRig.Build(Scene, "Drone", "Camera", 0.4f, elevation, nearClip: 0.3f);
        Body = rig.Body;
        Body.Layer = ViewerLayer;
        RigidBody = rig.RigidBody;
        CameraObject = rig.Eye;

        var ui = Scene.CreateObject("Ui");
        ui.AddComponent<Canvas>();
        Slider = Scene.CreateObject("ElevationSlider", ui).AddComponent<Slider>();
        Text = Scene.CreateObject("ElevationText", ui).AddComponent<TextLabel>();
        ResetButton = Scene.CreateObject("ResetButton", ui);
        Crosshair = Scene.CreateObject("Crosshair", ui);

        Drone = Body.AddComponent<DroneFlying>();
        Drone.controlsMode = ZvPersonControllerBase.ControlsMode.ButtonsAndTouch;
        Drone.elevationSlider = Slider;
        Drone.elevationText = Text;
        Drone.resetButton = ResetButton;
        Drone.crosshair = Crosshair;
        Drone.terrainMask = 1 << TerrainLayer;
        Slider.ValueChanged += Drone.SetElevationSetting;
        Runner.Input.MousePosition = new Vector2(640f, 360f);
    }

    public SceneRunner Runner { get; }
    public Scene Scene { get; }
    public SceneObject Body { get; }
    public RigidBody RigidBody { get; }
    public SceneObject CameraObject { get; }
    public Slider Slider { get; }
    public TextLabel Text { get; }
    public SceneObject ResetButton { get; }
    public SceneObject Crosshair { get; }
    public DroneFlying Drone { get; }
    public Engine.UserInput.InputSnapshot Input => Runner.Input;

    public SceneObject AddBox(string name, Vector3 centre, Vector3 size, int layer = 0)
    {
        var box = Scene.CreateObject(name);
        box.Layer = layer;
        box.Position = centre;
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    /// <summary>Starts the scene with the body at <paramref name="position"/> facing <paramref name="heading"/> and runs one frame.</summary>
    public DroneRig Start(Vector3 position = default, float heading = 0f, float pitch = 0f)
    {
        Body.Position = position;
        Body.Rotation = Rotations.Heading(heading);
        CameraObject.LocalRotation = Rotations.Pitch(pitch);
        Runner.Start(Scene);
        Runner.Tick(Dt);
        return this;
    }

    public void Frames(int n) => Runner.RunFrames(n, Dt);
    public void For(float seconds) => Runner.RunFor(seconds, Dt);

    public float Heading => Rotations.HeadingOf(Drone.RotationHeading);

    /// <summary>The view's pitch in −180..180 degrees (positive looks down).</summary>
    public float Pitch
    {
        get
        {
            float p = Rotations.PitchOf(Quaternion.Normalize(Drone.RotationView));
            return p > 180f ? p - 360f : p;
        }
    }

    /// <summary>Presses and releases the left mouse button away from any control: locks the cursor.</summary>
    public void ClickToLock()
    {
        Input.SetMouseButton(0, true);
        Runner.Tick(Dt);
        Input.SetMouseButton(0, false);
        Runner.Tick(Dt);
    }
}
