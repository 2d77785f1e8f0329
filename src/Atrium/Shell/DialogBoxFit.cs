using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UI;

namespace Atrium.Shell;

/// <summary>
/// Keeps the dialog box as tall as its text needs: the title and the text hang from the top, the
/// toggle (when shown) and the buttons sit on the bottom, and the box grows or shrinks between
/// them so that a two-line text leaves no hole above the toggle.
/// </summary>
public sealed class DialogBoxFit : Component
{
    /// <summary>From the box's top to the text's top.</summary>
    public const float TextTop = 70f;
    public const float GapBelowText = 20f;
    /// <summary>The toggle row with the gap between it and the buttons.</summary>
    public const float ToggleBlock = 50f;
    /// <summary>The buttons with the margin below them.</summary>
    public const float ButtonBlock = 68f;

    public RectTransform? box;
    public TextLabel? text;
    public SceneObject? toggleRow;

    /// <summary>Groups whose shown buttons line up from the right edge, closing the place of a hidden one.</summary>
    public SceneObject[] buttonGroups = Array.Empty<SceneObject>();
    public float buttonGap = 12f;

    /// <summary>The tallest the box gets; a longer text is cut at the bottom of its area.</summary>
    public float maximumHeight = 560f;

    private readonly List<string> lines = new();

    // The last text measured, as this runs every frame and the text seldom changes.
    private string? measuredText;
    private float measuredPx, measuredWidth, measuredHeight, measuredFontSize;
    private Func<string, float, float>? measuredWith;

    protected override void OnFrame() => Fit();

    /// <summary>Sizes the text area and the box for the current text and toggle.</summary>
    public void Fit()
    {
        var textRect = text?.SceneObject.GetComponent<RectTransform>();
        if (box == null || text == null || textRect == null) return;
        float below = GapBelowText + (toggleRow is { ActiveSelf: true } ? ToggleBlock : 0f) + ButtonBlock;
        float textHeight = TextHeight(text.Text, text.FontSize, textRect.SizeDelta.X, box.ScaleFactor);
        float height = MathF.Min(TextTop + textHeight + below, maximumHeight);
        textHeight = height - TextTop - below;
        if (textRect.SizeDelta.Y != textHeight) textRect.SizeDelta = new Vector2(textRect.SizeDelta.X, textHeight);
        if (box.SizeDelta.Y != height) box.SizeDelta = new Vector2(box.SizeDelta.X, height);
        foreach (var group in buttonGroups) AlignButtons(group);
    }

    private void AlignButtons(SceneObject group)
    {
        if (!group.ActiveSelf) return;
        float fromRight = 0f;
        var children = group.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var rect = children[i].GetComponent<RectTransform>();
            if (rect == null || !children[i].ActiveSelf) continue;
            if (rect.AnchoredPosition.X != -fromRight) rect.AnchoredPosition = new Vector2(-fromRight, rect.AnchoredPosition.Y);
            fromRight += rect.SizeDelta.X + buttonGap;
        }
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
