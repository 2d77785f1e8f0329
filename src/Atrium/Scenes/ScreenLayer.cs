/*
 * Builds the fixed widget tree of a building scene's screen in one pass: Build runs the private
 * constructor, which creates the root with its canvas and hangs the drone controls and the
 * crosshair under it as two separate branches. Private helpers create the child objects, and the
 * get-only properties hand the widgets out. No click handler, slider range or elevation text is
 * set here, so callers must bind the widgets afterwards. ScreenshotSetup and ViewsSetup add
 * further children under Root and DroneControls.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Views;

namespace Atrium.Scenes;

/// <summary>
/// The controls drawn over a building scene, under the object that carries <see cref="ZvInterface"/>.
/// It only builds and lays out the widgets; what each one is bound to is set by the scene.
/// </summary>
public sealed class ScreenLayer
{
    private static readonly Color PanelColor = new(1f, 1f, 1f, 0.82f);
    private static readonly Color CrosshairColor = new(1f, 1f, 1f, 0.9f);

    private ScreenLayer(Scene scene)
    {
        Root = scene.CreateObject("ScreenLayer");
        Root.AddComponent<RectTransform>();
        Canvas = Root.AddComponent<Canvas>();
        Canvas.SortOrder = 10;
        Interface = Root.AddComponent<ZvInterface>();

        DroneControls = Child(Root, "DroneControls");
        // Stretched over its parent, so the anchors of the children below refer to the screen's
        // own edges and corners.
        DroneControls.GetComponent<RectTransform>()!.Stretch();

        var elevationPanel = Child(DroneControls, "ElevationPanel");
        // Anchor and pivot are both the middle of the right edge, so x = -24 leaves a margin of 24
        // whatever the canvas size.
        elevationPanel.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(96f, 380f), new Vector2(1f, 0.5f));
        var panelImage = elevationPanel.AddComponent<Image>();
        panelImage.Color = PanelColor;
        panelImage.CornerRadius = 10f;

        var text = Child(elevationPanel, "ElevationText");
        text.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(90f, 30f), new Vector2(0.5f, 1f));
        ElevationText = text.AddComponent<TextLabel>();
        ElevationText.Alignment = TextAlignment.Middle;
        ElevationText.FontSize = 20f;
        ElevationText.Bold = true;

        var slider = Child(elevationPanel, "ElevationSlider");
        // Measured from the panel's bottom, the slider fills 14 to 330, and the text, hung 10
        // below the top of the 380 high panel, fills 340 to 370. Only 10 units lie between them,
        // so changing one height means checking the others.
        slider.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(30f, 316f), new Vector2(0.5f, 0f));
        ElevationSlider = slider.AddComponent<Slider>();
        ElevationSlider.Direction = SliderDirection.BottomToTop;

        ResetButton = AddButton(DroneControls, "ResetButton", "Reset",
            new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(120f, 44f), new Vector2(1f, 0f));

        Arrows = Child(DroneControls, "Arrows");
        Arrows.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(24f, 24f), new Vector2(216f, 144f), Vector2.Zero);
        // The lower row starts at x = 2, 74 and 146, a step of 72 for buttons 68 wide, so the gaps
        // are 4 and the last ends at 214 of 216. The backward arrow ends at y = 68 and the forward
        // one starts at 76.
        var size = new Vector2(68f, 64f);
        ArrowForward = AddButton(Arrows, "ArrowForward", "", Vector2.Zero, new Vector2(74f, 76f), size, Vector2.Zero);
        ArrowBackward = AddButton(Arrows, "ArrowBackward", "", Vector2.Zero, new Vector2(74f, 4f), size, Vector2.Zero);
        ArrowLeft = AddButton(Arrows, "ArrowLeft", "", Vector2.Zero, new Vector2(2f, 4f), size, Vector2.Zero);
        ArrowRight = AddButton(Arrows, "ArrowRight", "", Vector2.Zero, new Vector2(146f, 4f), size, Vector2.Zero);
        // The four arrows have empty labels, so the chevron is what tells them apart.
        ChevronIcon.Add(ArrowForward, ChevronDirection.Up);
        ChevronIcon.Add(ArrowBackward, ChevronDirection.Down);
        ChevronIcon.Add(ArrowLeft, ChevronDirection.Left);
        ChevronIcon.Add(ArrowRight, ChevronDirection.Right);

        // A child of Root, not of DroneControls, so hiding the drone's controls leaves it as it
        // is.
        Crosshair = Child(Root, "Crosshair");
        Crosshair.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 26f));
        foreach (var (name, bar) in new[] { ("Horizontal", new Vector2(26f, 3f)), ("Vertical", new Vector2(3f, 26f)) })
        {
            var line = Child(Crosshair, name);
            line.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, bar);
            line.AddComponent<Image>().Color = CrosshairColor;
        }
    }

    public SceneObject Root { get; }
    public Canvas Canvas { get; }
    public ZvInterface Interface { get; }

    /// <summary>The drone view's own controls, shown and hidden with the drone.</summary>
    public SceneObject DroneControls { get; }

    public Slider ElevationSlider { get; }
    public TextLabel ElevationText { get; }
    public Button ResetButton { get; }
    public SceneObject Arrows { get; }
    public Button ArrowForward { get; }
    public Button ArrowBackward { get; }
    public Button ArrowLeft { get; }
    public Button ArrowRight { get; }
    public SceneObject Crosshair { get; }

    public static ScreenLayer Build(Scene scene) => new(scene);

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = parent.Scene.CreateObject(name, parent);
        // Added here for every child, which is why callers can fetch it with GetComponent and no
        // null check.
        child.AddComponent<RectTransform>();
        return child;
    }

    private static Button AddButton(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var obj = Child(parent, name);
        obj.GetComponent<RectTransform>()!.Place(anchor, position, size, pivot);
        var button = obj.AddComponent<Button>();
        var text = Child(obj, "Text");
        text.GetComponent<RectTransform>()!.Stretch();
        var labelText = text.AddComponent<TextLabel>();
        labelText.Text = label;
        labelText.Alignment = TextAlignment.Middle;
        labelText.Color = Color.White;
        labelText.FontSize = 20f;
        labelText.Bold = true;
        return button;
    }
}
