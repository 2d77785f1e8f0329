using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Views;

namespace Atrium.Scenes.Screen;

/// <summary>The building blocks of the screen layer, so every panel and button has the same look.</summary>
public static class ScreenWidgets
{
    public static readonly Color PanelColor = new(1f, 1f, 1f, 0.82f);
    public const float PanelCornerRadius = 10f;

    /// <summary>
    /// The map view's own screen layer, over the screen layer of the scene while the map is shown:
    /// one canvas for whatever the map shows at its edges, so that those keep apart.
    /// </summary>
    public static SceneObject MapOverlay(SceneObject mapView)
    {
        const string name = "MapOverlay";
        if (mapView.Find(name) is { } existing) return existing;
        var overlay = mapView.Scene.CreateObject(name, mapView);
        overlay.AddComponent<RectTransform>();
        var canvas = overlay.AddComponent<Canvas>();
        canvas.SortOrder = 11;
        canvas.KeepsBlocksApart = true;
        return overlay;
    }

    /// <summary>A child object with a rect transform.</summary>
    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = parent.Scene.CreateObject(name, parent);
        child.AddComponent<RectTransform>();
        return child;
    }

    /// <summary>A light rounded panel placed in its parent; opaque with an outline where the settings ask for that.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var panel = Child(parent, name);
        panel.GetComponent<RectTransform>()!.Place(anchor, position, size, pivot);
        var image = panel.AddComponent<Image>();
        image.Color = PanelColor;
        image.CornerRadius = PanelCornerRadius;
        panel.AddComponent<PanelLook>();
        return panel;
    }

    /// <summary>A panel with one line of centred text, hidden until its mode shows it; the text is translated under the panel's name.</summary>
    public static SceneObject HintPanel(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float margin, float fontSize)
    {
        var hint = Panel(parent, name, anchor, position, size, anchor);
        var textObject = Child(hint, "Text");
        textObject.GetComponent<RectTransform>()!.Stretch(left: margin, right: margin);
        var label = textObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = TextAlignment.Middle;
        label.Color = UiColors.Text;
        hint.SetActive(false);
        return hint;
    }

    /// <summary>
    /// A switch with its bold caption on a panel anchored to the parent's bottom-right corner; the
    /// switch's object is named <paramref name="toggleName"/>, which its translation is found by.
    /// </summary>
    public static Toggle SwitchPanel(SceneObject parent, string panelName, string toggleName, string caption, float fromRight, float width)
    {
        var panel = Panel(parent, panelName, new Vector2(1f, 0f), new Vector2(-fromRight, 24f), new Vector2(width, 44f), new Vector2(1f, 0f));
        var toggleObject = Child(panel, toggleName);
        toggleObject.GetComponent<RectTransform>()!.Stretch(left: 10f, right: 6f);
        var toggle = toggleObject.AddComponent<Toggle>();
        toggle.Style = ToggleStyle.Switch;
        var labelObject = Child(toggleObject, "Label");
        labelObject.GetComponent<RectTransform>()!.Stretch(left: 56f);
        var label = labelObject.AddComponent<TextLabel>();
        label.Text = caption;
        label.Bold = true;
        return toggle;
    }

    /// <summary>
    /// An accent button with a bold white caption in its child "Text", kept <paramref name="captionInset"/>
    /// pixels from the button's sides; a caption that must stay on one line does not wrap.
    /// </summary>
    public static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot,
        float fontSize = 20f, float captionInset = 0f, bool wrap = true)
    {
        var obj = Child(parent, name);
        obj.GetComponent<RectTransform>()!.Place(anchor, position, size, pivot);
        var button = obj.AddComponent<Button>();
        var text = Child(obj, "Text");
        text.GetComponent<RectTransform>()!.Stretch(left: captionInset, right: captionInset);
        var caption = text.AddComponent<TextLabel>();
        caption.Text = label;
        caption.Alignment = TextAlignment.Middle;
        caption.Color = Color.White;
        caption.FontSize = fontSize;
        caption.Bold = true;
        caption.Wrap = wrap;
        return button;
    }

    /// <summary>The caption of a button made by <see cref="Button"/>.</summary>
    public static TextLabel CaptionOf(Button button) => button.SceneObject.Find("Text")!.GetComponent<TextLabel>()!;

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
        // From 14 above the panel's bottom to 50 below its top, so a lower panel keeps the text clear.
        var sliderRect = sliderObject.GetComponent<RectTransform>()!;
        sliderRect.AnchorMin = new Vector2(0.5f, 0f);
        sliderRect.AnchorMax = new Vector2(0.5f, 1f);
        sliderRect.Pivot = new Vector2(0.5f, 0f);
        sliderRect.SizeDelta = new Vector2(30f, -(14f + 50f));
        sliderRect.AnchoredPosition = new Vector2(0f, 14f);
        var slider = sliderObject.AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        return (slider, text);
    }
}
