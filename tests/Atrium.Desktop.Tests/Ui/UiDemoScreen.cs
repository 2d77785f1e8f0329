/*
 * Builds a settings-style screen inside a given scene: a dropdown, a panel of controls, four round
 * arrow buttons, a toast and a dialog. The constructor does the work through small helpers that
 * create a scene object, give it a RectTransform and add the widget. Positions are offsets from an
 * anchor on the parent with y growing upwards, so rows hung from a top edge have negative y.
 * Widgets kept in properties can be reached by tests; the others exist only in the scene. The
 * drawing tests sample pixels at places derived from these rectangles, so moving or recolouring a
 * widget can break them.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UI;
using EngineColor = Atrium.Engine.Rendering.Color;
using Image = Atrium.Engine.UI.Image;

namespace Atrium.Desktop.Tests.Ui;

/// <summary>A screen with every kind of widget, as the building scenes use them, for drawing tests.</summary>
internal sealed class UiDemoScreen
{
    public UiDemoScreen(Scene scene)
    {
        // Scene and Canvas come first because the helpers read them: Obj creates its objects in
        // Scene, and Arrow hangs its button on Canvas.
        Scene = scene;
        Canvas = scene.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();

        View = Add<Dropdown>("View", Canvas, new Vector2(0, 1), new Vector2(20, -20), new Vector2(240, 44));
        View.Options.AddRange(new[] { "Dron", "Prechádzka", "Mapa" });

        var panelObj = Obj("Settings", Canvas, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(380, 600));
        var panel = panelObj.AddComponent<Image>();
        panel.Color = UiColors.Panel;
        panel.CornerRadius = 16;
        Label("Title", panelObj, 24, -24, 320, 32, "Nastavenia", 24, bold: true);
        Label("Controls", panelObj, 24, -72, 320, 26, "Spôsob ovládania", 18);
        // -98 continues the row above without a gap, since that one starts at -72 and is 26 high.
        // A drawing test swaps this text for single letters.
        Secondary = Label("ControlsValue", panelObj, 24, -98, 320, 22, "Šípky a dotyk", 15);
        Secondary.Color = UiColors.MutedText;
        Furniture = Add<Toggle>("Furniture", panelObj, new Vector2(0, 1), new Vector2(24, -140), new Vector2(320, 28));
        Furniture.SetIsOnWithoutNotify(true);
        // The text is a child of the toggle and starts 34 in to leave the box free; the switch
        // style below needs 54. Both captions end at 314, inside the 320 wide row.
        Label("FurnitureText", Furniture.SceneObject, 34, 0, 280, 28, "Zobraziť nábytok ľ ť ô", 17, anchorTop: false);
        var sw = Add<Toggle>("Switch", panelObj, new Vector2(0, 1), new Vector2(24, -180), new Vector2(320, 28));
        sw.Style = ToggleStyle.Switch;
        Label("SwitchText", sw.SceneObject, 54, 0, 260, 28, "Pôdorys zhora", 17, anchorTop: false);
        // The height of 48 leaves room for two lines of size 16. The drawing test counts dark
        // pixels inside this rectangle.
        Unsupported = Label("Unsupported", panelObj, 24, -222, 330, 48, "Detekcia krokov (nepodporované na tomto zariadení)", 16);
        Height = Add<InputField>("Height", panelObj, new Vector2(0, 1), new Vector2(24, -290), new Vector2(150, 40));
        Height.ContentType = InputContentType.IntegerNumber;
        Height.Text = "180";
        Label("Cm", panelObj, 184, -290, 60, 40, "cm", 17);
        Elevation = Add<Slider>("Elevation", panelObj, new Vector2(0, 1), new Vector2(34, -370), new Vector2(300, 28));
        // In this range 1.7 lies just past the middle: (1.7 - 0.3) / 2.7 is about 0.52.
        Elevation.MinValue = 0.3f;
        Elevation.MaxValue = 3f;
        Elevation.Value = 1.7f;
        Yes = ButtonWithText("Yes", panelObj, 24, -440, 150, 46, "ÁNO", UiColors.Accent, UiColors.TextOnAccent);
        No = ButtonWithText("No", panelObj, 194, -440, 150, 46, "NIE", UiColors.AccentLight, UiColors.Accent);
        // Off has the same colours as Yes, so a difference in their shade on screen comes from
        // Interactable being false. Its width of 320 spans the two buttons above and their gap:
        // 150 + 20 + 150.
        Off = ButtonWithText("Off", panelObj, 24, -500, 320, 46, "Nedostupné", UiColors.Accent, UiColors.TextOnAccent);
        Off.Interactable = false;

        // The arrows form a cross around (90, 90), each 60 away along one axis. The buttons are 56
        // wide, so neighbours such as Up and Left stay 4 apart on both axes.
        Up = Arrow("Up", 90, 150, "▲");
        Arrow("Left", 30, 90, "◀");
        Arrow("Right", 150, 90, "▶");
        Arrow("Down", 90, 30, "▼");

        Toast = Add<Toast>("Toast", Canvas, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(420, 44));

        var dialogObj = Obj("Dialog", Canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 300));
        Dialog = dialogObj.AddComponent<DialogBox>();
        Label("DialogTitle", dialogObj, 28, -24, 500, 32, "Spôsob ovládania", 22, bold: true);
        Label("DialogText", dialogObj, 28, -64, 504, 80, "Vyberte spôsob ovládania pohybu po byte. Voľba sa dá kedykoľvek zmeniť v Nastaveniach.", 17)
            .Alignment = TextAlignment.TopLeft;
        var dontAsk = Add<Toggle>("DontAsk", dialogObj, new Vector2(0, 1), new Vector2(28, -160), new Vector2(300, 28));
        Label("DontAskText", dontAsk.SceneObject, 34, 0, 260, 28, "Už sa nepýtať", 16, anchorTop: false);
        // The three buttons fill the 560 wide dialog between margins of 28: 28 + 150 + 16 + 160 +
        // 16 + 162 = 532.
        ButtonWithText("Arrows", dialogObj, 28, -224, 150, 46, "Šípky", UiColors.AccentLight, UiColors.Accent);
        ButtonWithText("Touch", dialogObj, 194, -224, 160, 46, "Šípky + dotyk", UiColors.AccentLight, UiColors.Accent);
        ButtonWithText("Steps", dialogObj, 370, -224, 162, 46, "Detekcia krokov", UiColors.Accent, UiColors.TextOnAccent);
    }

    public Scene Scene { get; }
    public SceneObject Canvas { get; }
    public Dropdown View { get; }
    public TextLabel Secondary { get; }
    public TextLabel Unsupported { get; }
    public Toggle Furniture { get; }
    public InputField Height { get; }
    public Slider Elevation { get; }
    public Button Yes { get; }
    public Button No { get; }
    public Button Off { get; }
    public Button Up { get; }
    public Toast Toast { get; }
    public DialogBox Dialog { get; }

    /// <summary>
    /// The RectTransform goes on before the caller adds a widget, so the widget finds its rectangle
    /// in place.
    /// </summary>
    private SceneObject Obj(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Scene.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        return o;
    }

    private T Add<T>(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size) where T : Widget, new() =>
        Obj(name, parent, anchor, position, size).AddComponent<T>();

    // Rows are placed from the parent's top-left corner, as a designer reads a page.
    private TextLabel Label(string name, SceneObject parent, float x, float y, float w, float h, string text, float size,
        bool bold = false, bool anchorTop = true)
    {
        var o = Scene.CreateObject(name, parent);
        // The top anchor suits the rows of a panel. The left-middle anchor with y = 0 centres a
        // caption on its parent's height, as the toggles need.
        var anchor = anchorTop ? new Vector2(0, 1) : new Vector2(0, 0.5f);
        o.AddComponent<RectTransform>().Place(anchor, new Vector2(x, y), new Vector2(w, h));
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        return label;
    }

    private Button ButtonWithText(string name, SceneObject parent, float x, float y, float w, float h, string text, EngineColor color, EngineColor textColor)
    {
        var button = Add<Button>(name, parent, new Vector2(0, 1), new Vector2(x, y), new Vector2(w, h));
        button.Color = color;
        var label = Scene.CreateObject("Text", button.SceneObject);
        // The label covers the whole button, so middle alignment centres the text whatever size
        // the button has.
        label.AddComponent<RectTransform>().Stretch();
        var t = label.AddComponent<TextLabel>();
        t.Text = text;
        t.Alignment = TextAlignment.Middle;
        t.Bold = true;
        t.FontSize = 17;
        t.Color = textColor;
        return button;
    }

    private Button Arrow(string name, float x, float y, string glyph)
    {
        var button = Add<Button>(name, Canvas, Vector2.Zero, new Vector2(x, y), new Vector2(56, 56));
        // An alpha of 0.8 lets a fifth of the background through, which a colour check on the
        // arrow must allow for.
        button.Color = UiColors.Accent.WithAlpha(0.8f);
        // Half of the 56 side, which rounds the square into a circle.
        button.CornerRadius = 28;
        var label = Scene.CreateObject("Icon", button.SceneObject);
        label.AddComponent<RectTransform>().Stretch();
        var t = label.AddComponent<TextLabel>();
        t.Text = glyph;
        t.Alignment = TextAlignment.Middle;
        t.FontSize = 22;
        t.Color = EngineColor.White;
        return button;
    }
}
