using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Generation;
using Atrium.Measuring;
using Atrium.Scenes.Screen;

namespace Atrium.Scenes;

/// <summary>
/// The tape measure of the walk and the plan: "MeasureButton" in the walk's bottom row (it stays
/// on the plan), the hint while measuring, the line with its two ends, and the distance's label.
/// </summary>
public sealed class MeasureSetup
{
    /// <summary>The hint's object; its text is translated under this name.</summary>
    public const string HintName = "MeasureHint";

    private static readonly Color Tape = Color.FromHex("#E4572E");

    private MeasureSetup(Scene scene, WalkSetup walk)
    {
        Button = ScreenWidgets.Button(walk.Controls, "MeasureButton", "Zmerať", new Vector2(1f, 0f), new Vector2(-530f, 24f), new Vector2(130f, 44f), new Vector2(1f, 0f), fontSize: 18f);

        var hint = ScreenWidgets.HintPanel(walk.Controls, HintName, "Kliknite na dva body · Esc meranie ukončí", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(470f, 36f),
            margin: 10f, fontSize: 16f);

        var label = ScreenWidgets.Panel(walk.Controls, "MeasureLabel", Vector2.Zero, Vector2.Zero, new Vector2(96f, 30f), new Vector2(0.5f, 0f));
        label.GetComponent<Image>()!.Color = Tape;
        var textObject = ScreenWidgets.Child(label, "Text");
        textObject.GetComponent<RectTransform>()!.Stretch();
        var text = textObject.AddComponent<TextLabel>();
        text.FontSize = 17f;
        text.Bold = true;
        text.Alignment = TextAlignment.Middle;
        text.Color = Color.White;
        label.SetActive(false);

        var material = new Material("Tape measure", Tape) { Unlit = true };
        var root = scene.CreateObject("TapeMeasure");
        var line = HiddenMesh.Make(scene, "Line", root, Primitives.Box(1f), material);
        var start = HiddenMesh.Make(scene, "Start", root, Primitives.Sphere(0.5f, 12, 8), material);
        var end = HiddenMesh.Make(scene, "End", root, Primitives.Sphere(0.5f, 12, 8), material);

        // On the tape's own object, so that the report has it in every view.
        Measure = root.AddComponent<TapeMeasure>();
        var m = Measure;
        m.shownWith = walk.Controls;
        m.walkCamera = walk.Camera;
        m.planCamera = walk.Overhead.SceneObject.GetComponent<Camera>();
        m.walk = walk.Controller;
        m.manualControls = walk.ManualControls;
        // A click measures then, instead of going.
        m.pausedWhileMeasuring = new Component?[] { walk.GoByClick };
        // Whatever is drawn and solid, built-in furniture too; not the viewers, the walk's floor plane or the drone's volumes.
        m.surfaceMask = (LayerMask.DefaultRaycastLayers | LayerMask.GetMask(Layers.IgnoreRaycast))
            & ~LayerMask.GetMask(SiteLayers.Viewer, SiteLayers.FloorPlane, SiteLayers.Drone, SiteLayers.Limiters);
        m.pieceMask = LayerMask.GetMask(SiteLayers.Movable);
        m.line = line;
        m.startMark = start;
        m.endMark = end;
        m.label = label.GetComponent<RectTransform>();
        m.labelText = text;
        m.button = Button;
        m.hint = hint;
        Button.Clicked += m.Toggle;
    }

    public Button Button { get; }

    /// <summary>The tape measure itself.</summary>
    public TapeMeasure Measure { get; }

    public static MeasureSetup Build(Scene scene, WalkSetup walk) => new(scene, walk);
}
