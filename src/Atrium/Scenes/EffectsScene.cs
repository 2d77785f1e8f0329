using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Generation;

namespace Atrium.Scenes;

/// <summary>
/// The ambient effects on their own, at dusk: a fountain whose jets pulse around the ring, a
/// lightning flash now and then, and a camera that asks for a depth texture and 60 frames a
/// second. Holding the frame rate is why it is a scene of its own and no building has it.
/// </summary>
public static class EffectsScene
{
    public const string Name = "Effects";

    public static Scene Build()
    {
        var scene = new Scene(Name);
        var settings = scene.RenderSettings;
        settings.SkyColor = new Color(0.2f, 0.22f, 0.3f);
        settings.AmbientColor = new Color(0.25f, 0.26f, 0.3f);

        var eye = scene.CreateObject("Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Position = new Vector3(0f, 4f, -9f);
        eye.Rotation = Rotations.FromEuler(18f, 0f, 0f);
        eye.AddComponent<Camera>();
        eye.AddComponent<FxTest>();

        var dusk = scene.CreateObject("Dusk");
        dusk.LocalRotation = Rotations.FromEuler(30f, 40f, 0f);
        var duskLight = dusk.AddComponent<Light>();
        duskLight.Color = new Color(0.75f, 0.7f, 0.8f);
        duskLight.Intensity = 0.6f;

        var flash = scene.CreateObject("Lightning");
        flash.LocalRotation = Rotations.FromEuler(70f, -20f, 0f);
        var flashLight = flash.AddComponent<Light>();
        flashLight.Color = new Color(0.85f, 0.9f, 1f);
        flashLight.Intensity = 1.6f;
        flashLight.Enabled = false;
        flash.AddComponent<blesk>().light = flashLight;

        var ground = scene.CreateObject("Ground");
        ground.Position = new Vector3(0f, -0.05f, 0f);
        ground.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(40f, 0.1f, 40f));
        ground.AddComponent<MeshRenderer>().Material = new Material("Ground", new Color(0.35f, 0.45f, 0.3f));

        var fountain = new FountainBuilder(new PieceBuilder(scene), new BuildingMaterials()).Build(null, Vector3.Zero);
        AmbientSetup.JetsOn(scene, fountain);
        return scene;
    }
}
