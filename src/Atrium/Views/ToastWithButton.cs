using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UI;

namespace Atrium.Views;

/// <summary>
/// Places the button a toast carries: at the toast's right beside its text where the toast is wide
/// enough, else under the text, the toast growing to hold both.
/// </summary>
public sealed class ToastWithButton : Component
{
    public const float ButtonWidth = 150f, ButtonHeight = 44f, Margin = 12f;

    /// <summary>The least width, in reference pixels, that keeps the button beside two lines of text.</summary>
    public const float WidthForButtonBeside = 460f;

    public const float HeightWithButtonBeside = 68f, HeightWithButtonBelow = 116f;

    public Toast? toast;
    public RectTransform? button;

    protected override void OnFrame() => Place();

    public void Place()
    {
        if (toast == null || button == null || toast.RectTransform is not { } rect) return;
        bool shown = button.SceneObject.ActiveSelf;
        bool beside = rect.ScreenRect.Width / MathF.Max(rect.ScaleFactor, 1e-3f) >= WidthForButtonBeside;
        float height = !shown || beside ? HeightWithButtonBeside : HeightWithButtonBelow;
        if (rect.SizeDelta.Y != height) rect.SizeDelta = rect.SizeDelta with { Y = height };
        toast.TextRightInset = shown && beside ? ButtonWidth + Margin : 0f;
        toast.TextBottomInset = shown && !beside ? ButtonHeight + Margin : 0f;
        if (beside) button.Place(new Vector2(1f, 0.5f), new Vector2(-Margin, 0f), new Vector2(ButtonWidth, ButtonHeight), new Vector2(1f, 0.5f));
        else button.Place(new Vector2(1f, 0f), new Vector2(-Margin, Margin), new Vector2(ButtonWidth, ButtonHeight), new Vector2(1f, 0f));
    }
}
