using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Views;

namespace Atrium.Scenes.Screen;

/// <summary>
/// The controls drawn over a building scene, under the object that carries <see cref="ZvInterface"/>.
/// It only builds and lays out the widgets; what each one is bound to is set by the scene.
/// </summary>
public sealed class ScreenLayer
{
    private static readonly Color CrosshairColor = new(0.12f, 0.14f, 0.16f, 0.95f);
    private static readonly Color CrosshairRimColor = new(1f, 1f, 1f, 0.75f);

    private ScreenLayer(Scene scene)
    {
        Root = scene.CreateObject("ScreenLayer");
        Root.AddComponent<RectTransform>();
        Canvas = Root.AddComponent<Canvas>();
        Canvas.SortOrder = 10;
        // On a small window or a large interface scale, the controls make room for each other.
        Canvas.KeepsBlocksApart = true;
        Interface = Root.AddComponent<ZvInterface>();

        DroneControls = ScreenWidgets.Child(Root, "DroneControls");
        DroneControls.GetComponent<RectTransform>()!.Stretch();

        (ElevationSlider, ElevationText) = ScreenWidgets.ElevationPanel(DroneControls, "");

        ResetButton = ScreenWidgets.Button(DroneControls, "ResetButton", "Obnoviť",
            new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(120f, 44f), new Vector2(1f, 0f));

        Arrows = ArrowButtons.Build(DroneControls, "");

        Crosshair = ScreenWidgets.Child(Root, "Crosshair");
        Crosshair.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 26f));
        // A dark cross in a light rim: seen on white walls as on the dark ground.
        foreach (var (name, bar, color) in new[]
        {
            ("HorizontalRim", new Vector2(28f, 6f), CrosshairRimColor), ("VerticalRim", new Vector2(6f, 28f), CrosshairRimColor),
            ("Horizontal", new Vector2(26f, 2f), CrosshairColor), ("Vertical", new Vector2(2f, 26f), CrosshairColor),
        })
        {
            var line = ScreenWidgets.Child(Crosshair, name);
            line.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, bar);
            line.AddComponent<Image>().Color = color;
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
    public ArrowButtons Arrows { get; }
    public SceneObject Crosshair { get; }

    public static ScreenLayer Build(Scene scene) => new(scene);
}
