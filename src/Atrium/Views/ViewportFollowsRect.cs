using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Views;

/// <summary>Keeps a camera's viewport on the screen rectangle of a widget, so a 3D picture sits inside a panel.</summary>
public sealed class ViewportFollowsRect : Component
{
    public Camera? targetCamera;
    public RectTransform? rect;

    protected override void OnFrame()
    {
        if (targetCamera == null || rect == null) return;
        float w = Math.Max(1, Runner.Screen.Width), h = Math.Max(1, Runner.Screen.Height);
        var r = rect.ScreenRect;
        targetCamera.Viewport = new Rect(r.X / w, r.Y / h, r.Width / w, r.Height / h);
    }
}
