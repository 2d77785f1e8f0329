/*
 * Build creates the chooser's panel, models and buttons once and hands them to a BuildingChooser,
 * whose Choose, Close and Toggle the buttons call. For each building name it places a card and a
 * button; if the description can be read, it also stands a miniature on a distant stage, with a
 * camera whose viewport follows the card and a dial that turns the model. The lists filled along
 * the way become arrays only after the loop, for the chooser and for the CardRowLayout that holds
 * the same rectangles. The scene objects in shownWhileOpen are the stage, the cameras and the
 * dials.
 */
using System.Numerics;
using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Generation;
using Atrium.Scenes.Screen;
using Atrium.Shell;
using Atrium.Views;

namespace Atrium.Scenes;

/// <summary>
/// The building chooser of a building scene: "BuildingsButton" in the drone view's top-right row,
/// and a panel with one card per building: a small model drawn by its own camera, a dial
/// (<see cref="RotateGUI"/>) that turns it, and the button "Building NAME" that goes there.
/// </summary>
public static class ChooserSetup
{
    public static readonly Vector2 CardSize = new(300f, 300f);
    public const float CardGap = 24f, NameHeight = 52f, DialDiameter = 250f;

    /// <summary>Where the models stand: far beyond every view's far clipping distance.</summary>
    public static readonly Vector3 StageOrigin = new(6000f, 0f, 6000f);
    /// <summary>
    /// The gap between models along X, so that no card shows its neighbour: a square card's view
    /// reaches about 1.65 times the model's extent to each side at its far plane, 83 m for an
    /// extent of 50 m.
    /// </summary>
    public const float StageSpacing = 400f;

    public static readonly Color CardBackground = new(0.93f, 0.95f, 0.96f);

    public static BuildingChooser Build(Scene scene, ScreenLayer screen, SectionLoader loader, ScreenFade fade, IReadOnlyList<string> buildings)
    {
        var root = ScreenWidgets.Child(screen.Root, "BuildingChooser");
        root.GetComponent<RectTransform>()!.Stretch();
        var chooser = root.AddComponent<BuildingChooser>();
        chooser.loader = loader;
        chooser.screenFade = fade;
        chooser.coverTitle = FadeCover.TitleOf(fade);

        var panel = ScreenWidgets.Child(root, "ChooserPanel");
        panel.GetComponent<RectTransform>()!.Stretch();
        chooser.panel = panel;
        // Over the whole screen: the view's controls wait, dimmed, until the chooser closes.
        var backdrop = panel.AddComponent<Image>();
        backdrop.Color = UiColors.Dim;
        backdrop.RaycastTarget = true;
        var layout = panel.AddComponent<CardRowLayout>();
        layout.cardSide = CardSize.X;
        layout.gap = CardGap;
        layout.buttonHeight = NameHeight;
        // A share rather than a size, here 250 / 300 or about 0.83, so the dial can keep its
        // proportion to the card's side.
        layout.dialShare = DialDiameter / CardSize.X;
        var cards = new List<RectTransform>();
        var buttons = new List<RectTransform>();
        var dials = new List<RectTransform>();
        var knobs = new List<DialKnob>();

        // As wide as the row of cards, with no gap after the last: three buildings give 3 * 324 -
        // 24 = 948. Its centre lies 150 + 70 = 220 above the middle of the panel.
        var header = ScreenWidgets.Panel(panel, "ChooserHeader", new Vector2(0.5f, 0.5f), new Vector2(0f, CardSize.Y / 2 + 70f),
            new Vector2(buildings.Count * (CardSize.X + CardGap) - CardGap, 56f), new Vector2(0.5f, 0.5f));
        layout.header = header.GetComponent<RectTransform>();
        var titleObject = ScreenWidgets.Child(header, "ChooserTitle");
        titleObject.GetComponent<RectTransform>()!.Stretch(left: 20f, right: 140f);
        var title = titleObject.AddComponent<TextLabel>();
        title.Text = "Vyberte budovu";
        title.FontSize = 22f;
        title.Bold = true;
        var close = ScreenWidgets.Button(header, "ChooserClose", "Zavrieť", new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(120f, 40f), new Vector2(1f, 0.5f), fontSize: 18f);
        close.Clicked += chooser.Close;

        var shown = new List<SceneObject>();
        var stage = scene.CreateObject("ChooserStage");
        stage.Position = StageOrigin;
        shown.Add(stage);
        // The first card's centre, chosen so that the row is centred on the panel: three cards
        // stand at -324, 0 and 324, a single one at 0.
        float left = -(buildings.Count * (CardSize.X + CardGap) - CardGap) / 2 + CardSize.X / 2;
        for (int k = 0; k < buildings.Count; k++)
        {
            // Declared inside the loop, so each button's click handler captures its own building's
            // name.
            string name = buildings[k];
            var at = new Vector2(left + k * (CardSize.X + CardGap), 0f);
            var card = ScreenWidgets.Child(panel, "Card " + name);
            card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), at, CardSize);

            var description = TryDescribe(name);
            var shownName = description?.DisplayName ?? DisplayName.Only(name);
            // Centred 150 + 26 + 6 = 182 below the card's centre, which leaves 6 between the
            // card's lower edge and the button. Its parent is the panel, not the card.
            var button = ScreenWidgets.Button(panel, "Building " + name, shownName.Fallback, new Vector2(0.5f, 0.5f),
                at - new Vector2(0f, CardSize.Y / 2 + NameHeight / 2 + 6f), new Vector2(CardSize.X, NameHeight), new Vector2(0.5f, 0.5f), fontSize: 22f);
            button.Clicked += () => chooser.Choose(name);
            chooser.buildingButtons[name] = button;
            cards.Add(card.GetComponent<RectTransform>()!);
            buttons.Add(button.SceneObject.GetComponent<RectTransform>()!);
            chooser.buildingNames[name] = shownName;
            var caption = button.SceneObject.AddComponent<LocalizedName>();
            caption.label = ScreenWidgets.CaptionOf(button);
            caption.name = shownName;

            // Skipped only after the button is wired, so a building without a readable description
            // can still be chosen. It adds no dial or knob, so those lists can be shorter than the
            // cards, and their indices can differ from the cards'.
            if (description == null) continue;
            var spot = scene.CreateObject("Spot " + name, stage);
            // Placed by the building's index, so a skipped building leaves its place on the stage
            // empty.
            spot.LocalPosition = new Vector3(k * StageSpacing, 0f, 0f);
            var model = MiniatureBuilder.Build(scene, spot, description);
            model.LocalPosition = Vector3.Zero;
            shown.Add(CardCamera(scene, spot, card, description));
            var dial = Dial(card, model, name);
            shown.Add(dial);
            dials.Add(dial.GetComponent<RectTransform>()!);
            knobs.Add(dial.GetComponentInChildren<DialKnob>()!);
        }
        chooser.shownWhileOpen = shown.ToArray();
        layout.cards = cards.ToArray();
        layout.buttons = buttons.ToArray();
        layout.dials = dials.ToArray();
        layout.knobs = knobs.ToArray();

        // The fourth place from the right in steps of 64, at -216; a width of 56 leaves 8 between
        // neighbours. The caption is empty because the icon is drawn from blocks.
        var open = ScreenWidgets.Button(screen.DroneControls, "BuildingsButton", "", new Vector2(1f, 1f), new Vector2(-(24f + 64f * 3), -24f),
            new Vector2(56f, 44f), new Vector2(1f, 1f));
        BuildingsIcon(open.SceneObject);
        open.Clicked += chooser.Toggle;
        return chooser;
    }

    /// <summary>
    /// Turns only a format error into null; any other exception passes through and ends Build.
    /// </summary>
    private static BuildingDescription? TryDescribe(string name)
    {
        try
        {
            return SceneCatalog.DescriptionOf(name);
        }
        catch (BuildingFormatException)
        {
            return null; // its own scene says what is wrong; the chooser shows its name only
        }
    }

    private static SceneObject CardCamera(Scene scene, SceneObject spot, SceneObject card, BuildingDescription d)
    {
        float height = MiniatureBuilder.Height(d);
        // The ground diagonal, not the width, so the model still fits when the dial turns it
        // corner-on. A building 40 by 30 and 20 high gives 50.
        float extent = MathF.Max(height, MathF.Sqrt(d.Width * d.Width + d.Depth * d.Depth));
        const float fov = 30f, pitch = 18f;
        // The distance at which the extent just fills the field of view, plus a tenth as margin:
        // for an extent of 50, 50 / (2 * tan 15°) * 1.1 is about 103.
        float distance = extent / (2f * MathF.Tan(fov / 2f * MathF.PI / 180f)) * 1.1f;
        var look = Rotations.FromEuler(pitch, 0f, 0f);
        var target = new Vector3(0f, height / 2f, 0f);

        var eye = scene.CreateObject("ModelCamera " + d.Name, spot);
        eye.LocalRotation = look;
        // Steps back from the model's mid-height along the view direction, so the target stays in
        // the middle of the picture whatever the pitch or distance.
        eye.LocalPosition = target - Vector3.Transform(Vector3.UnitZ, look) * distance;
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.Depth = 50f;
        camera.NearClip = 1f;
        camera.FarClip = distance * 3f;
        camera.BackgroundColor = CardBackground;
        var follow = eye.AddComponent<ViewportFollowsRect>();
        follow.targetCamera = camera;
        follow.rect = card.GetComponent<RectTransform>();
        return eye;
    }

    private static SceneObject Dial(SceneObject card, SceneObject model, string name)
    {
        var dial = ScreenWidgets.Child(card, "Dial " + name);
        dial.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(DialDiameter, DialDiameter));
        // Drawn clear: it is there to receive the pointer over the dial's disc, while the ring and
        // knob are what is seen.
        var button = dial.AddComponent<Button>();
        button.Color = Color.Clear;
        button.CornerRadius = DialDiameter / 2;
        var ring = ScreenWidgets.Child(dial, "Ring");
        ring.GetComponent<RectTransform>()!.Stretch();
        var ringImage = ring.AddComponent<Image>();
        ringImage.Color = Color.Clear;
        ringImage.CornerRadius = DialDiameter / 2;
        ringImage.OutlineWidth = 3f;
        ringImage.OutlineColor = UiColors.Accent.WithAlpha(0.55f);
        var knob = ScreenWidgets.Child(dial, "Knob");
        // Starts at the top of the ring, its centre on the outline; the radius given to DialKnob
        // below is the same half diameter.
        knob.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, DialDiameter / 2), new Vector2(22f, 22f));
        var knobImage = knob.AddComponent<Image>();
        knobImage.Color = UiColors.Accent;
        knobImage.CornerRadius = 11f;
        knob.AddComponent<DialKnob>().radius = DialDiameter / 2;

        var rotate = dial.AddComponent<RotateGUI>();
        rotate.houseObject = model;
        button.PointerPressed += rotate.OnPointerDown;
        button.PointerDragged += rotate.OnPointerDrag;
        button.PointerReleased += rotate.OnPointerUp;
        return dial;
    }

    /// <summary>Two blocks of different heights: a caption that reads the same in every language.</summary>
    private static void BuildingsIcon(SceneObject button)
    {
        // Both blocks are placed by their bottom edge at -12, so they share a ground line; the
        // tall one reaches 12, which centres it on the button, and the low one 3.
        foreach (var (name, x, height) in new[] { ("TallBlock", -7f, 24f), ("LowBlock", 8f, 15f) })
        {
            var block = ScreenWidgets.Child(button, name);
            block.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(x, -12f), new Vector2(12f, height), new Vector2(0.5f, 0f));
            block.AddComponent<Image>().Color = Color.White;
        }
    }
}
