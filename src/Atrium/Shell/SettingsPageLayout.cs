using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UI;

namespace Atrium.Shell;

/// <summary>
/// Stacks the shown rows of a settings page under its header, top to bottom in their order,
/// and fits the page's height to them, so that a row hidden on this platform or in this view
/// leaves no hole.
/// </summary>
public sealed class SettingsPageLayout : Component
{
    public RectTransform? page;
    public RectTransform[] rows = Array.Empty<RectTransform>();
    public float headerHeight = 60f;
    public float rowSpacing = 6f;
    public float bottomPadding = 12f;

    protected override void OnEnabled() => Arrange();

    protected override void OnFrame() => Arrange();

    public void Arrange()
    {
        float y = headerHeight;
        foreach (var row in rows)
        {
            if (!row.SceneObject.ActiveSelf) continue;
            row.AnchoredPosition = new Vector2(row.AnchoredPosition.X, -y);
            y += row.SizeDelta.Y + rowSpacing;
        }
        if (page != null) page.SizeDelta = new Vector2(page.SizeDelta.X, y - rowSpacing + bottomPadding);
    }
}
