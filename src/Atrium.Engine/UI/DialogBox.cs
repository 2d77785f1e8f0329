using Atrium.Engine.Rendering;

namespace Atrium.Engine.UI;

/// <summary>
/// A modal panel over a dimmed screen. Its children (title, text, the buttons its user puts in)
/// are shown only while it is open or animating; the dim background catches every pointer
/// below it. Open and close animate over <see cref="AnimationDuration"/> seconds.
/// </summary>
public sealed class DialogBox : Widget
{
    private float _openness;

    public DialogBox() : base(raycastTarget: true) { }

    public Color Color { get; set; } = new(0.99f, 0.99f, 0.98f, 0.98f);
    public Color DimColor { get; set; } = UiColors.Dim;

    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; } = 14f;

    /// <summary>Seconds of real time: 0.15 by default; zero or less opens and closes at once.</summary>
    public float AnimationDuration { get; set; } = 0.15f;

    public bool IsOpen { get; private set; }

    /// <summary>0 fully closed, 1 fully open; eased, for the drawer's scale and fade.</summary>
    public float Openness => EaseOut(_openness);

    /// <summary>On the screen: open, or still fading out.</summary>
    public bool IsShown => IsOpen || _openness > 0f;

    /// <summary>The panel's scale during the animation (it grows from 90 %).</summary>
    public float AnimationScale => 0.9f + 0.1f * Openness;

    public event Action? Opened;
    public event Action? Closed;

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        if (AnimationDuration <= 0f) _openness = 1f;
        Opened?.Invoke();
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (AnimationDuration <= 0f) _openness = 0f;
        Closed?.Invoke();
    }

    protected internal override void OnFrame()
    {
        float target = IsOpen ? 1f : 0f;
        if (_openness == target) return;
        float step = AnimationDuration <= 0f ? 1f : Time.UnscaledDeltaTime / AnimationDuration;
        _openness = IsOpen ? MathF.Min(1f, _openness + step) : MathF.Max(0f, _openness - step);
    }

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);
}
