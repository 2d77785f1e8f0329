using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UI;

namespace Atrium.Views;

/// <summary>Puts a knob on the rim of its parent dial at the dial's turn, so the turn can be seen.</summary>
public sealed class DialKnob : Component
{
    /// <summary>Distance of the knob from the dial's centre, reference pixels.</summary>
    public float radius = 100f;

    protected override void OnFrame()
    {
        var dial = SceneObject.Parent;
        var rect = SceneObject.GetComponent<RectTransform>();
        if (dial == null || rect == null) return;
        // The dial turns by −heading about the screen's normal; the knob shows the heading, clockwise from the top.
        float heading = -dial.LocalEulerAngles.Z * MathF.PI / 180f;
        rect.AnchoredPosition = new Vector2(MathF.Sin(heading), MathF.Cos(heading)) * radius;
    }
}
