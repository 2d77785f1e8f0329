using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Sensing;
using Atrium.Shell;
using Atrium.Views;
using Atrium.Walkthrough;

namespace Atrium.Scenes;

/// <summary>
/// The road of one step, end to end, without the building: a body with its capsule, rigid
/// body and camera carries the step detector and the device orientation; each detected step
/// moves the target one step length along the heading and the body follows. The floor goes
/// with the body, so that a walk of any length stays on it.
/// </summary>
public sealed class StepLab
{
    public const string Name = "StepLab";
    public const float EyeHeight = 1.6f;
    public const float BodyRadius = 0.3f;

    private readonly Material _light = new("TileLight", new Color(0.86f, 0.85f, 0.82f));
    private readonly Material _dark = new("TileDark", new Color(0.55f, 0.57f, 0.6f));
    private readonly Material _post = new("Post", new Color(0.75f, 0.35f, 0.25f));
    private readonly Material _marker = new("Target", new Color(0.2f, 0.6f, 0.95f));

    /// <summary>Metres after which the tiles and posts repeat: the floor moves by that much to stay under the body.</summary>
    public const float FloorPeriod = 4f;

    private StepLab()
    {
        Scene = new Scene(Name);
        Settings = Scene.CreateObject("Settings").AddComponent<SettingsManager>();
        Interface = Scene.CreateObject("Interface").AddComponent<ZvInterface>();
        Interface.settingsManager = Settings;
        BuildRoom();
        BuildBody();
        Floor.AddComponent<FloorUnderBody>().body = Body;
        BuildReadout();
    }

    public Scene Scene { get; }
    public SettingsManager Settings { get; }
    public ZvInterface Interface { get; }
    public SceneObject Floor { get; private set; } = null!;
    public SceneObject Body { get; private set; } = null!;
    public Krokomer Krokomer { get; private set; } = null!;
    public VrelGyro Gyro { get; private set; } = null!;
    public StepLabWalker Walker { get; private set; } = null!;
    public SceneObject Target { get; private set; } = null!;
    public TextLabel Readout { get; private set; } = null!;

    public static StepLab Build() => new();

    private void BuildRoom()
    {
        var sun = Scene.CreateObject("Sun");
        sun.LocalRotation = Rotations.FromEuler(55f, 30f, 0f);
        sun.AddComponent<Light>().Type = LightType.Directional;
        Scene.RenderSettings.AmbientColor = new Color(0.45f, 0.45f, 0.5f);
        Scene.RenderSettings.SkyColor = new Color(0.7f, 0.78f, 0.86f);

        var floor = Floor = Scene.CreateObject("Floor");
        floor.Position = new Vector3(0f, -0.1f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 0.2f, 60f);

        // Tiles of one step's size or so, so that every step shows.
        const float tile = 1f;
        for (int i = -15; i < 15; i++)
            for (int j = -15; j < 15; j++)
                Visual("Tile", floor, new Vector3((i + 0.5f) * tile, 0.1f, (j + 0.5f) * tile), new Vector3(tile, 0.02f, tile), (i + j) % 2 == 0 ? _light : _dark);
        // Posts between the lines a walk along an axis takes, one period apart.
        for (int i = -3; i < 3; i++)
            for (int j = -3; j < 3; j++)
                Visual("Post", floor, new Vector3((i + 0.5f) * FloorPeriod, 1.1f, (j + 0.5f) * FloorPeriod), new Vector3(0.2f, 2.2f, 0.2f), _post);
    }

    private void BuildBody()
    {
        var rig = ViewerRig.Build(Scene, "Body", "Camera", BodyRadius, EyeHeight, nearClip: 0.1f);
        Body = rig.Body;
        var rigid = rig.RigidBody;
        var eye = rig.Eye;

        Gyro = Body.AddComponent<VrelGyro>();
        Krokomer = Body.AddComponent<Krokomer>();
        Krokomer.zvInterface = Interface;
        Krokomer.gyroController = Gyro;
        Krokomer.nnWeightsForward = StepNetworkWeights.Forward();
        Krokomer.nnWeightsBackward = StepNetworkWeights.Backward();

        Target = Scene.CreateObject("Target");
        Target.AddComponent<MeshFilter>().Mesh = Primitives.Cylinder(0.25f, 0.04f);
        Target.AddComponent<MeshRenderer>().Material = _marker;

        Walker = Body.AddComponent<StepLabWalker>();
        Walker.krokomer = Krokomer;
        Walker.gyro = Gyro;
        Walker.body = rigid;
        Walker.eye = eye;
        Walker.target = Target;
    }

    private void BuildReadout()
    {
        var root = Scene.CreateObject("Screen");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var panel = Scene.CreateObject("Readout", root);
        panel.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(900f, 70f), new Vector2(0f, 1f));
        panel.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.8f);
        var text = Scene.CreateObject("Text", panel);
        text.AddComponent<RectTransform>().Stretch(12f, 6f, 12f, 6f);
        Readout = text.AddComponent<TextLabel>();
        Readout.FontSize = 17f;
        Walker.readout = Readout;
    }

    private void Visual(string name, SceneObject parent, Vector3 centre, Vector3 size, Material material)
    {
        var obj = Scene.CreateObject(name, parent);
        obj.LocalPosition = centre;
        obj.AddComponent<MeshFilter>().Mesh = Primitives.Box(size);
        obj.AddComponent<MeshRenderer>().Material = material;
    }
}
