using Atrium.Engine.Rendering;

namespace Atrium.Engine.UI;

/// <summary>A short message that fades in, stays for a while and fades out; it takes no pointers.</summary>
public sealed class Toast : Widget
{
    private float _elapsed;
    private float _duration;

    public Toast() : base(raycastTarget: false) { }

    public const float FadeSeconds = 0.25f;

    public string Text { get; set; } = "";
    public Color Color { get; set; } = UiColors.ToastBackground;
    public Color TextColor { get; set; } = Color.White;

    /// <summary>Font size in reference pixels: 18 by default.</summary>
    public float FontSize { get; set; } = 18f;

    /// <summary>
    /// Whether the toast fills its rectangle, its text aligned by <see cref="Alignment"/> and kept
    /// clear of what it carries (a button) by the insets; otherwise it is as wide as its text, in
    /// the middle of the rectangle.
    /// </summary>
    public bool FillsRect { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Middle;

    /// <summary>Room kept free at the right and at the bottom of a toast that fills its rectangle, in reference pixels.</summary>
    public float TextRightInset { get; set; }
    public float TextBottomInset { get; set; }

    /// <summary>Whether the toast is on the screen now.</summary>
    public bool IsVisible => _elapsed < _duration;

    /// <summary>0 hidden, 1 fully shown, in between while fading.</summary>
    public float Opacity
    {
        get
        {
            if (!IsVisible) return 0f;
            float fadeIn = _elapsed / FadeSeconds;
            float fadeOut = (_duration - _elapsed) / FadeSeconds;
            return Math.Clamp(MathF.Min(fadeIn, fadeOut), 0f, 1f);
        }
    }

    /// <summary>Shows the text for that many seconds of real time (fades included, so at least 0.5); a new one replaces the old.</summary>
    public void PopUp(string text, float seconds = 2.5f)
    {
        Text = text;
        bool wasShowing = IsVisible && _elapsed >= FadeSeconds;
        _duration = MathF.Max(seconds, 2f * FadeSeconds);
        _elapsed = wasShowing ? FadeSeconds : 0f;
    }

    protected internal override void OnFrame()
    {
        if (IsVisible) _elapsed += Time.UnscaledDeltaTime;
    }
}
