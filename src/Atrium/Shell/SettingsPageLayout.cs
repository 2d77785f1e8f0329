using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UI;

namespace Atrium.Shell;

/// <summary>
/// Stacks the shown rows of a settings page top to bottom in their order, in the page's scrolled
/// window under its header, so that a row hidden on this platform or in this view leaves no hole;
/// and fits the page to them and to the screen: as tall as its rows, or as the room the screen
/// leaves it (the rest scrolls), and as wide as it was made, or as the screen.
/// </summary>
public sealed class SettingsPageLayout : Component
{
    /// <summary>The page sized here; null for a page that takes its size from the one below it.</summary>
    public RectTransform? page;
    public RectTransform[] rows = Array.Empty<RectTransform>();
    public float headerHeight = 60f;
    public float rowSpacing = 6f;
    public float bottomPadding = 12f;

    /// <summary>The page's width where the screen has room for it.</summary>
    public float width = 420f;

    /// <summary>What the page leaves free of the screen: above it (the top row's controls), below it and at its sides.</summary>
    public float roomAbove = 80f, roomBelow = 8f, roomAtSides = 32f;

    protected override void OnEnabled() => Arrange();

    protected override void OnFrame() => Arrange();

    public void Arrange()
    {
        float y = 0f;
        foreach (var row in rows)
        {
            if (!row.SceneObject.ActiveSelf) continue;
            row.AnchoredPosition = new Vector2(row.AnchoredPosition.X, -y);
            y += row.SizeDelta.Y + rowSpacing;
        }
        if (page == null) return;
        float height = headerHeight + MathF.Max(0f, y - rowSpacing) + bottomPadding;
        float pageWidth = width;
        if (page.Canvas is { } canvas)
        {
            var room = canvas.ReferenceSize;
            height = MathF.Min(height, MathF.Max(headerHeight + RowsShownAtLeast, room.Y - roomAbove - roomBelow));
            pageWidth = MathF.Min(width, room.X - roomAtSides);
        }
        page.SizeDelta = new Vector2(pageWidth, height);
    }

    /// <summary>However low the screen, the page shows about a row and a half below its header.</summary>
    private const float RowsShownAtLeast = 80f;
}
