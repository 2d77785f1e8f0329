using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Scenes.Screen;

/// <summary>The rows of the settings pages, so that every row has the same size and look.</summary>
public static class SettingsRows
{
    public const float PageWidth = 420f;
    public const float Height = 50f;
    public static readonly Color PageColor = new(0.97f, 0.97f, 0.96f, 0.97f);
    private static readonly Color RowColor = new(1f, 1f, 1f, 0.9f);

    /// <summary>
    /// A row of a page: a light plate with its label, kept <paramref name="labelRightInset"/> clear
    /// of the right edge, under a clear button over the whole row that takes the row's clicks.
    /// </summary>
    public static SceneObject Frame(SceneObject page, string name, string label, float labelRightInset, out Button clickArea)
    {
        var row = ScreenWidgets.Child(page, name);
        row.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(PageWidth - 24f, Height), new Vector2(0.5f, 1f));
        var plate = row.AddComponent<Image>();
        plate.Color = RowColor;
        plate.CornerRadius = 8f;
        var labelObject = ScreenWidgets.Child(row, name + "Label");
        labelObject.GetComponent<RectTransform>()!.Stretch(left: 14f, right: labelRightInset);
        var text = labelObject.AddComponent<TextLabel>();
        text.Text = label;
        text.FontSize = 18f;
        var area = ScreenWidgets.Child(row, name + "Button");
        area.GetComponent<RectTransform>()!.Stretch();
        clickArea = area.AddComponent<Button>();
        clickArea.Color = Color.Clear;
        return row;
    }

    /// <summary>The value shown at the row's right, in muted text.</summary>
    public static TextLabel Value(SceneObject row, string name)
    {
        var obj = ScreenWidgets.Child(row, name);
        obj.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(180f, Height), new Vector2(1f, 0.5f));
        var text = obj.AddComponent<TextLabel>();
        text.Alignment = TextAlignment.MiddleRight;
        text.Color = UiColors.MutedText;
        text.FontSize = 17f;
        BelowClickArea(obj);
        return text;
    }

    /// <summary>A switch or a check mark at the row's right.</summary>
    public static Toggle Switch(SceneObject row, string name, ToggleStyle style)
    {
        var obj = ScreenWidgets.Child(row, name);
        obj.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(style == ToggleStyle.Switch ? -14f : -8f, 0f), new Vector2(style == ToggleStyle.Switch ? 52f : 34f, 30f), new Vector2(1f, 0.5f));
        var toggle = obj.AddComponent<Toggle>();
        toggle.Style = style;
        BelowClickArea(obj);
        return toggle;
    }

    // The row's button stays its last child, drawn over everything else of the row.
    private static void BelowClickArea(SceneObject part) => part.SetSiblingIndex(part.Parent!.ChildCount - 2);
}
