/*
 * Supplies starting colours to widgets such as Slider and Toggle, whose instances can each be
 * given another.
 */
using Atrium.Engine.Rendering;

namespace Atrium.Engine.UI;

/// <summary>The palette of the screen layer: one calm accent over light panels.</summary>
public static class UiColors
{
    public static readonly Color Accent = Color.FromHex("#2F6F73");
    public static readonly Color AccentLight = Color.FromHex("#DCEBEB");
    public static readonly Color Panel = new(0.98f, 0.98f, 0.97f, 0.92f);
    /// <summary>
    /// TextLabel repeats these numbers as its own default, so a change here reaches InputField but
    /// not labels.
    /// </summary>
    public static readonly Color Text = new(0.16f, 0.18f, 0.2f);
    public static readonly Color TextOnAccent = Color.White;
    public static readonly Color MutedText = new(0.42f, 0.45f, 0.48f);
    public static readonly Color Track = new(0.8f, 0.82f, 0.83f);
    public static readonly Color Dim = new(0.05f, 0.07f, 0.08f, 0.45f);
    /// <summary>
    /// The toast's opacity multiplies this alpha: halfway through a fade, 0.9 * 0.5 gives 0.45.
    /// </summary>
    public static readonly Color ToastBackground = new(0.13f, 0.15f, 0.17f, 0.9f);
}
