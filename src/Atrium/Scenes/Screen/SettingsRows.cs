using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Views;

namespace Atrium.Scenes.Screen;

/// <summary>The rows of the settings pages, so that every row has the same size and look.</summary>
public static class SettingsRows
{
    public const float PageWidth = 420f;
    public const float Height = 50f;

    /// <summary>What a row leaves free of its page on either side.</summary>
    public const float SideMargin = 12f;

    /// <summary>How much of a row's right end its value takes.</summary>
    public const float ValueWidth = 136f;

    public static readonly Color PageColor = new(0.97f, 0.97f, 0.96f, 0.97f);
    private static readonly Color RowColor = new(1f, 1f, 1f, 0.9f);

    /// <summary>A row's place: across its page with a margin at either side, hanging from the top.</summary>
    public static void PlaceRow(RectTransform row, float height)
    {
        row.AnchorMin = new Vector2(0f, 1f);
        row.AnchorMax = new Vector2(1f, 1f);
        row.Pivot = new Vector2(0.5f, 1f);
        row.AnchoredPosition = Vector2.Zero;
        row.SizeDelta = new Vector2(-2 * SideMargin, height);
    }

    /// <summary>
    /// A row in a page's list (<paramref name="list"/>): a light plate with its label, kept
    /// <paramref name="labelRightInset"/> clear of the right edge, under a clear button over the
    /// whole row that takes the row's clicks.
    /// </summary>
    public static SceneObject Frame(SceneObject list, string name, string label, float labelRightInset, out Button clickArea)
    {
        var row = ScreenWidgets.Child(list, name);
        PlaceRow(row.GetComponent<RectTransform>()!, Height);
        var plate = row.AddComponent<Image>();
        plate.Color = RowColor;
        plate.CornerRadius = 8f;
        row.AddComponent<PanelLook>();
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
        obj.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(ValueWidth, Height), new Vector2(1f, 0.5f));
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
