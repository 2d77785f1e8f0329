/*
 * Builds the demo scene entirely in code, with a new Scene on each call and no state kept between
 * calls. Build sets the light, fog and camera, then BuildWorld adds the solid objects and the
 * fountain, and BuildScreen adds one canvas holding a panel of widgets, a toast and a dialog. The
 * widgets are joined by Clicked handlers alone, which is why the toast and the dialog are made
 * before the handlers that use them. SceneKit and ScreenWidgets do the repeated work of creating
 * objects.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Scenes.Screen;

namespace Atrium.Desktop.Scenes;

/// <summary>
/// The program's own scene while the building scenes are not there: lit boxes of a few
/// materials on textured ground, fog, a fountain, and one of each widget with a dialog and a
/// toast on buttons.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Serves both as the scene's name and as its key in the scene manager. DesktopSession also
    /// falls back to it when no scene was asked for and the usual first one is not registered.
    /// </summary>
    public const string Name = "Demo";

    public static Scene Build(SceneRunner runner)
    {
        // Nothing is needed from the runner; the parameter keeps the signature under which
        // DesktopScenes registers this method as a builder.
        _ = runner;
        var scene = new Scene(Name);
        var sky = new Color(0.72f, 0.80f, 0.88f);
        scene.RenderSettings.SkyColor = sky;
        scene.RenderSettings.FogEnabled = true;
        // Fog and sky share one colour so that distant objects fade into the background; change
        // them together or the far towers will stand out as flat shapes.
        scene.RenderSettings.FogColor = sky;
        scene.RenderSettings.FogStart = 12f;
        scene.RenderSettings.FogEnd = 70f;
        scene.RenderSettings.AmbientColor = new Color(0.42f, 0.44f, 0.5f);

        SceneKit.MainCamera(scene, new Vector3(1.5f, 3.4f, -10.5f), new Vector3(13f, -20f, 0f));
        SceneKit.Sun(scene, new Vector3(50f, 35f, 0f));

        BuildWorld(scene);
        BuildScreen(scene);
        return scene;
    }

    private static void BuildWorld(Scene scene)
    {
        var grass = new Material("Grass") { Texture = TexturePatterns.Noise(new Color(0.36f, 0.5f, 0.28f), new Color(0.5f, 0.64f, 0.36f), seed: 3), TextureScale = new Vector2(30, 30) };
        var tiles = new Material("Terrace tiles") { Texture = TexturePatterns.Tiles(new Color(0.86f, 0.84f, 0.8f), new Color(0.6f, 0.58f, 0.55f)), TextureScale = new Vector2(3, 3) };
        var wood = new Material("Wood") { Texture = TexturePatterns.WoodPlanks(new Color(0.62f, 0.45f, 0.3f)) };
        // Materials are shared between objects: plaster covers the house, the column, the basin
        // and half of the towers, so changing it here changes them all.
        var plaster = new Material("Plaster", new Color(0.93f, 0.92f, 0.89f));
        var brick = new Material("Brick", new Color(0.72f, 0.36f, 0.27f));
        var accent = new Material("Accent", new Color(0.16f, 0.45f, 0.62f));
        var glass = new Material("Glass", new Color(0.55f, 0.75f, 0.9f, 0.35f));
        var water = new Material("Water", new Color(0.3f, 0.5f, 0.65f));

        SceneKit.MeshObject(scene, "Ground", Primitives.Plane(new Vector2(200, 200)), grass, Vector3.Zero);
        // Heights are stacked by hand, each position being the middle of its box. The terrace is
        // 0.2 high at y 0.1, so its top is at 0.2; the house is 3 high at 1.7 and so spans 0.2 to
        // 3.2. Raising the terrace means moving the house, wing and deck too.
        SceneKit.MeshObject(scene, "Terrace", Primitives.Box(new Vector3(12, 0.2f, 8)), tiles, new Vector3(0, 0.1f, 2));

        // A small house of boxes: plaster walls, a brick wing, a glass front, a wooden deck.
        SceneKit.MeshObject(scene, "House", Primitives.Box(new Vector3(4, 3, 3)), plaster, new Vector3(-2.5f, 1.7f, 4));
        SceneKit.MeshObject(scene, "Wing", Primitives.Box(new Vector3(2.5f, 2, 2.5f)), brick, new Vector3(1.2f, 1.2f, 4.5f));
        // Spans 3.175 to 3.425, sinking slightly into the walls that end at 3.2, so no gap shows
        // beneath it.
        SceneKit.MeshObject(scene, "Roof", Primitives.Box(new Vector3(4.4f, 0.25f, 3.4f)), accent, new Vector3(-2.5f, 3.3f, 4));
        // The house's front face is at z 2.5 (4 less half of 3); the pane ends at 2.425, just
        // clear of it, so the two surfaces do not coincide.
        SceneKit.MeshObject(scene, "Glass front", Primitives.Box(new Vector3(3f, 2.2f, 0.05f)), glass, new Vector3(-2.5f, 1.4f, 2.4f));
        SceneKit.MeshObject(scene, "Deck", Primitives.Box(new Vector3(3, 0.12f, 2)), wood, new Vector3(3.8f, 0.26f, 1));
        var spinning = SceneKit.MeshObject(scene, "Turning box", Primitives.Box(new Vector3(0.8f, 0.8f, 0.8f)), accent, new Vector3(3.8f, 0.9f, 1));
        spinning.AddComponent<Spinner>();
        SceneKit.MeshObject(scene, "Column", Primitives.Cylinder(0.25f, 3f), plaster, new Vector3(5.2f, 1.5f, 3.5f));
        // The column's top is at 3, and a radius of 0.45 puts the globe's centre at 3.45 to rest
        // on it.
        SceneKit.MeshObject(scene, "Globe", Primitives.Sphere(0.45f), brick, new Vector3(5.2f, 3.45f, 3.5f));

        // A row of towers going into the fog.
        for (int i = 0; i < 8; i++)
        {
            float z = 14 + i * 9;
            // Heights repeat as 8, 11, 14, and the centre rises by half as much (4, 5.5, 7) to
            // keep every base on the ground. Even i gives plaster at x -9, odd i brick at x 9. The
            // last tower, at z 77, is 87.5 beyond the camera along z, past the fog's end at 70.
            SceneKit.MeshObject(scene, $"Tower {i + 1}", Primitives.Box(new Vector3(3, 8 + i % 3 * 3, 3)), i % 2 == 0 ? plaster : brick,
                new Vector3(-9 + (i % 2) * 18, 4 + i % 3 * 1.5f, z));
        }

        // Fountain: a basin and a jet.
        SceneKit.MeshObject(scene, "Basin", Primitives.Cylinder(1.1f, 0.4f), plaster, new Vector3(-5.5f, 0.2f, 0.5f));
        // Its top at 0.425 is just above the basin's at 0.4, otherwise the basin would cover it;
        // the jet starts a little higher, at 0.45.
        SceneKit.MeshObject(scene, "Water", Primitives.Cylinder(0.95f, 0.05f), water, new Vector3(-5.5f, 0.4f, 0.5f));
        var jet = scene.CreateObject("Fountain jet");
        jet.Position = new Vector3(-5.5f, 0.45f, 0.5f);
        var emitter = jet.AddComponent<ParticleEmitter>();
        emitter.MinEmission = 160;
        emitter.MaxEmission = 220;
        emitter.StartSpeed = 4.2f;
        emitter.Lifetime = 1.1f;
        emitter.Size = 0.07f;
        emitter.SpreadAngle = 6f;
    }

    private static void BuildScreen(Scene scene)
    {
        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.Layer = Layers.UI;
        canvasObj.AddComponent<Canvas>();

        // Anchors run from 0 to 1 with y upwards, so from a top anchor a negative y moves down.
        // Rows are placed by hand: 360 wide with 20 on either side fills the panel's 400, and the
        // last button ends at 462 of its 490.
        var topLeft = new Vector2(0, 1);
        var panel = SceneKit.Rect(scene, "Panel", canvasObj, topLeft, new Vector2(24, -24), new Vector2(400, 490), topLeft);
        var background = panel.SceneObject.AddComponent<Image>();
        background.Color = new Color(1, 1, 1, 0.88f);
        background.CornerRadius = 14;
        var p = panel.SceneObject;

        SceneKit.Label(scene, "Title", p, "Spôsob ovládania", topLeft, new Vector2(20, -16), new Vector2(360, 32), 24).Bold = true;
        SceneKit.Label(scene, "Controls", p, "Šípky a dotyk", topLeft, new Vector2(20, -54), new Vector2(360, 26));
        SceneKit.Label(scene, "Steps", p, "Detekcia krokov (nepodporované na tomto zariadení)", topLeft, new Vector2(20, -84), new Vector2(360, 50));

        var toggleRect = SceneKit.Rect(scene, "Furniture toggle", p, topLeft, new Vector2(20, -146), new Vector2(44, 26));
        toggleRect.SceneObject.AddComponent<Toggle>().IsOn = true;
        SceneKit.Label(scene, "Furniture label", p, "Zobraziť nábytok", topLeft, new Vector2(76, -146), new Vector2(280, 26));

        SceneKit.Label(scene, "Height label", p, "Výška postavy", topLeft, new Vector2(20, -190), new Vector2(360, 24));
        var slider = SceneKit.Rect(scene, "Height slider", p, topLeft, new Vector2(20, -218), new Vector2(360, 28)).SceneObject.AddComponent<Slider>();
        slider.MinValue = 150;
        slider.MaxValue = 200;
        slider.WholeNumbers = true;
        // Halfway between 150 and 200. The height field below shows the same 175 but is set
        // separately, so change both.
        slider.Value = 175;

        var dropdown = SceneKit.Rect(scene, "View dropdown", p, topLeft, new Vector2(20, -262), new Vector2(360, 36)).SceneObject.AddComponent<Dropdown>();
        dropdown.Options.AddRange(new[] { "Dron", "Prechádzka", "Mapa" });
        // Comes after the options are added, because the shown value is taken from them.
        dropdown.RefreshShownValue();

        var field = SceneKit.Rect(scene, "Height field", p, topLeft, new Vector2(20, -312), new Vector2(160, 36)).SceneObject.AddComponent<InputField>();
        field.ContentType = InputContentType.IntegerNumber;
        field.Placeholder = "cm";
        field.SetTextWithoutNotify("175");

        var dialogButton = ScreenWidgets.Button(p, "Dialog button", "Otvoriť dialóg", topLeft, new Vector2(20, -368), new Vector2(170, 42), topLeft, fontSize: 18f);
        var toastButton = ScreenWidgets.Button(p, "Toast button", "Ukázať správu", topLeft, new Vector2(210, -368), new Vector2(170, 42), topLeft, fontSize: 18f);
        var disabled = ScreenWidgets.Button(p, "Disabled button", "Nedostupné", topLeft, new Vector2(20, -420), new Vector2(170, 42), topLeft, fontSize: 18f);
        disabled.Interactable = false;

        // A child of the canvas, not of the panel, so it is placed from the bottom middle of the
        // screen.
        var toast = SceneKit.Rect(scene, "Toast", canvasObj, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(420, 48)).SceneObject.AddComponent<Toast>();
        toastButton.Clicked += () => toast.PopUp("Snímka obrazovky bola uložená");

        var dialog = BuildDialog(scene, canvasObj);
        // The method group binds to this dialog at once, so the dialog has to be built first.
        dialogButton.Clicked += dialog.Open;
    }

    /// <summary>
    /// Returns the dialog so that the caller can decide what opens it; closing is wired here.
    /// </summary>
    private static DialogBox BuildDialog(Scene scene, SceneObject canvas)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var rect = SceneKit.Rect(scene, "Dialog", canvas, centre, Vector2.Zero, new Vector2(520, 260));
        var dialog = rect.SceneObject.AddComponent<DialogBox>();
        var top = new Vector2(0.5f, 1);
        var title = SceneKit.Label(scene, "Dialog title", rect.SceneObject, "Spôsob ovládania", top, new Vector2(0, -24), new Vector2(460, 36), 24, TextAlignment.Middle);
        title.Bold = true;
        SceneKit.Label(scene, "Dialog text", rect.SceneObject, "Chcete ovládať pohyb pomocou šípok a dotyku?", top, new Vector2(0, -80), new Vector2(460, 70), 18, TextAlignment.Middle);
        var bottom = new Vector2(0.5f, 0);
        // Centres 90 to either side of the middle leave a gap of 30 between buttons 150 wide.
        var yes = ScreenWidgets.Button(rect.SceneObject, "Dialog yes", "ÁNO", bottom, new Vector2(-90, 28), new Vector2(150, 44), bottom, fontSize: 18f);
        var no = ScreenWidgets.Button(rect.SceneObject, "Dialog no", "NIE", bottom, new Vector2(90, 28), new Vector2(150, 44), bottom, fontSize: 18f);
        // Both answers only close the dialog; the choice is not recorded.
        yes.Clicked += dialog.Close;
        no.Clicked += dialog.Close;
        return dialog;
    }
}
