using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Scenes.Screen;

/// <summary>The building blocks of the screen layer, so every panel and button has the same look.</summary>
public static class ScreenWidgets
{
    public static readonly Color PanelColor = new(1f, 1f, 1f, 0.82f);
    public const float PanelCornerRadius = 10f;

    /// <summary>A child object with a rect transform.</summary>
    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = parent.Scene.CreateObject(name, parent);
        child.AddComponent<RectTransform>();
        return child;
    }

    /// <summary>A light rounded panel placed in its parent.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var panel = Child(parent, name);
        panel.GetComponent<RectTransform>()!.Place(anchor, position, size, pivot);
        var image = panel.AddComponent<Image>();
        image.Color = PanelColor;
        image.CornerRadius = PanelCornerRadius;
        return panel;
    }

    /// <summary>An accent button with a bold white caption in its child "Text".</summary>
    public static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot, float fontSize = 20f)
    {
        var obj = Child(parent, name);
        obj.GetComponent<RectTransform>()!.Place(anchor, position, size, pivot);
        var button = obj.AddComponent<Button>();
        var text = Child(obj, "Text");
        text.GetComponent<RectTransform>()!.Stretch();
        var caption = text.AddComponent<TextLabel>();
        caption.Text = label;
        caption.Alignment = TextAlignment.Middle;
        caption.Color = Color.White;
        caption.FontSize = fontSize;
        caption.Bold = true;
        return button;
    }

    /// <summary>The elevation panel at the right edge: the value as text above a vertical slider.</summary>
    public static (Slider Slider, TextLabel Text) ElevationPanel(SceneObject parent, string prefix)
    {
        var panel = Panel(parent, prefix + "ElevationPanel", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(96f, 380f), new Vector2(1f, 0.5f));
        var textObject = Child(panel, prefix + "ElevationText");
        textObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(90f, 30f), new Vector2(0.5f, 1f));
        var text = textObject.AddComponent<TextLabel>();
        text.Alignment = TextAlignment.Middle;
        text.FontSize = 20f;
        text.Bold = true;
        var sliderObject = Child(panel, prefix + "ElevationSlider");
        sliderObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(30f, 316f), new Vector2(0.5f, 0f));
        var slider = sliderObject.AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        return (slider, text);
    }

    /// <summary>
    /// A floor panel's contents as the floor changers look them up: "UpButton" at the top,
    /// "DownButton" at the bottom, and the floor's name in "Text" between them.
    /// </summary>
    public static (Button Up, Button Down, TextLabel Label) FloorButtons(SceneObject panel, Vector2 buttonSize, Vector2 labelSize, float fontSize)
    {
        var up = Button(panel, "UpButton", "", new Vector2(0.5f, 1f), new Vector2(0f, -8f), buttonSize, new Vector2(0.5f, 1f));
        var down = Button(panel, "DownButton", "", new Vector2(0.5f, 0f), new Vector2(0f, 8f), buttonSize, new Vector2(0.5f, 0f));
        ChevronIcon.Add(up, ChevronDirection.Up);
        ChevronIcon.Add(down, ChevronDirection.Down);
        var text = Child(panel, "Text");
        text.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, labelSize);
        var label = text.AddComponent<TextLabel>();
        label.Alignment = TextAlignment.Middle;
        label.FontSize = fontSize;
        label.Bold = true;
        return (up, down, label);
    }

    /// <summary>The four on-screen arrows at the bottom-left, in the order forward, backward, left, right.</summary>
    public static (SceneObject Root, Button Forward, Button Backward, Button Left, Button Right) Arrows(SceneObject parent, string prefix)
    {
        var root = Child(parent, prefix + "Arrows");
        root.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(24f, 24f), new Vector2(216f, 144f), Vector2.Zero);
        var size = new Vector2(68f, 64f);
        Button Arrow(string name, Vector2 at, ChevronDirection direction)
        {
            var button = Button(root, prefix + name, "", Vector2.Zero, at, size, Vector2.Zero);
            ChevronIcon.Add(button, direction);
            return button;
        }
        return (root,
            Arrow("ArrowForward", new Vector2(74f, 76f), ChevronDirection.Up),
            Arrow("ArrowBackward", new Vector2(74f, 4f), ChevronDirection.Down),
            Arrow("ArrowLeft", new Vector2(2f, 4f), ChevronDirection.Left),
            Arrow("ArrowRight", new Vector2(146f, 4f), ChevronDirection.Right));
    }
}
