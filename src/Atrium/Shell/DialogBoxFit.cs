using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UI;

namespace Atrium.Shell;

/// <summary>
/// Keeps the dialog box as tall as its text needs: the title and the text hang from the top, the
/// toggle (when shown) and the buttons sit on the bottom, and the box grows or shrinks between
/// them so that a two-line text leaves no hole above the toggle. The shown buttons stand in a row
/// from the right edge; where the box is too narrow for the row, they stand one above the other,
/// each across the box. The box is never taller than the screen leaves it.
/// </summary>
public sealed class DialogBoxFit : Component
{
    /// <summary>From the box's top to the text's top.</summary>
    public const float TextTop = 70f;
    public const float GapBelowText = 20f;
    /// <summary>The toggle row with the gap between it and the buttons.</summary>
    public const float ToggleBlock = 50f;
    /// <summary>The margin below the buttons.</summary>
    public const float BelowButtons = 20f;
    /// <summary>The gap between the toggle row and the buttons' top.</summary>
    public const float AboveButtons = 16f;
    /// <summary>What the box leaves free of the screen above and below it.</summary>
    public const float ScreenMargin = 8f;

    public RectTransform? box;
    public TextLabel? text;
    public SceneObject? toggleRow;

    /// <summary>Groups whose shown buttons line up from the right edge, closing the place of a hidden one.</summary>
    public SceneObject[] buttonGroups = Array.Empty<SceneObject>();
    public float buttonGap = 12f;
    public Vector2 buttonSize = new(180f, 48f);

    /// <summary>The tallest the box gets; a longer text is cut at the bottom of its area.</summary>
    public float maximumHeight = 560f;

    private readonly List<string> lines = new();

    // The last text measured, as this runs every frame and the text seldom changes.
    private string? measuredText;
    private float measuredPx, measuredWidth, measuredHeight, measuredFontSize;
    private Func<string, float, float>? measuredWith;

    protected override void OnFrame() => Fit();

    /// <summary>Lays out the buttons and sizes the text area and the box for the current text and toggle.</summary>
    public void Fit()
    {
        var textRect = text?.SceneObject.GetComponent<RectTransform>();
        if (box == null || text == null || textRect == null) return;
        float buttons = 0f;
        foreach (var group in buttonGroups) buttons = MathF.Max(buttons, AlignButtons(group));
        float toggle = toggleRow is { ActiveSelf: true } ? ToggleBlock : 0f;
        if (toggleRow?.GetComponent<RectTransform>() is { } toggleRect)
            SetY(toggleRect, BelowButtons + buttons + AboveButtons);
        float below = GapBelowText + toggle + buttons + BelowButtons;
        float scale = box.ScaleFactor;
        float textWidth = textRect.ScreenRect.Width / MathF.Max(scale, 1e-3f);
        float textHeight = TextHeight(text.Text, text.FontSize, textWidth, scale);
        float tallest = maximumHeight;
        if (box.Canvas is { } canvas) tallest = MathF.Min(tallest, canvas.ReferenceSize.Y - 2 * ScreenMargin);
        float height = MathF.Max(MathF.Min(TextTop + textHeight + below, tallest), TextTop + below);
        textHeight = height - TextTop - below;
        if (textRect.SizeDelta.Y != textHeight) textRect.SizeDelta = new Vector2(textRect.SizeDelta.X, textHeight);
        if (box.SizeDelta.Y != height) box.SizeDelta = new Vector2(box.SizeDelta.X, height);
    }

    /// <summary>Places the group's shown buttons and sizes the group; returns its height (0 for a hidden group).</summary>
    private float AlignButtons(SceneObject group)
    {
        if (!group.ActiveSelf || group.GetComponent<RectTransform>() is not { } groupRect) return 0f;
        var shown = new List<RectTransform>();
        foreach (var child in group.Children)
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } rect) shown.Add(rect);
        float width = groupRect.ScreenRect.Width / MathF.Max(groupRect.ScaleFactor, 1e-3f);
        float row = shown.Count * buttonSize.X + Math.Max(0, shown.Count - 1) * buttonGap;
        bool stacked = row > width + 0.5f;
        float height = stacked ? shown.Count * buttonSize.Y + Math.Max(0, shown.Count - 1) * buttonGap : buttonSize.Y;
        if (groupRect.SizeDelta.Y != height) groupRect.SizeDelta = new Vector2(groupRect.SizeDelta.X, height);
        float fromEnd = 0f;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var rect = shown[i];
            if (stacked)
            {
                // The first answer on top, as the row reads from the left.
                rect.AnchorMin = new Vector2(0f, 0f);
                rect.AnchorMax = new Vector2(1f, 0f);
                rect.Pivot = new Vector2(0.5f, 0f);
                rect.SizeDelta = new Vector2(0f, buttonSize.Y);
                rect.AnchoredPosition = new Vector2(0f, fromEnd);
                fromEnd += buttonSize.Y + buttonGap;
            }
            else
            {
                rect.Place(new Vector2(1f, 0.5f), new Vector2(-fromEnd, 0f), buttonSize, new Vector2(1f, 0.5f));
                fromEnd += buttonSize.X + buttonGap;
            }
        }
        return height;
    }

    private static void SetY(RectTransform rect, float y)
    {
        if (rect.AnchoredPosition.Y != y) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
    }

    /// <summary>The height of the wrapped text block, in the lines and spacing the drawer uses.</summary>
    public float TextHeight(string value, float fontSize, float width, float scale = 1f)
    {
        // Measured at the drawn size, where the drawer breaks the lines. Without a drawer
        // (headless runs) an average letter is about half the size wide.
        var measure = Scene.Ui.TextMeasurer ?? ((s, px) => s.Length * px * 0.55f);
        float px = fontSize * scale, maxWidth = width * scale;
        if (ReferenceEquals(value, measuredText) && px == measuredPx && maxWidth == measuredWidth && measure == measuredWith && fontSize == measuredFontSize)
            return measuredHeight;
        TextLayout.Wrap(value, px, maxWidth, measure, lines);
        measuredText = value;
        measuredPx = px;
        measuredWidth = maxWidth;
        measuredWith = measure;
        measuredFontSize = fontSize;
        measuredHeight = TextLayout.BlockHeight(fontSize, Math.Max(1, lines.Count));
        return measuredHeight;
    }
}
