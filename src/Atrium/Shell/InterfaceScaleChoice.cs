using Atrium.Engine.Platform;

namespace Atrium.Shell;

/// <summary>
/// The interface scale a run uses: the one asked for on the command line, else the one chosen in
/// the settings, else the screen's own, from its density (96 dots per inch is 1, in steps of a
/// quarter, from 1 to 2).
/// </summary>
public static class InterfaceScaleChoice
{
    /// <summary>The stored choice that follows the screen's density.</summary>
    public const int Automatic = 0;

    /// <summary>The scales the settings offer after "automatic", as choices 1, 2, 3 …</summary>
    public static readonly IReadOnlyList<float> Scales = new[] { 1f, 1.25f, 1.5f, 1.75f, 2f };

    /// <summary>The least and the most the command line may ask for.</summary>
    public const float SmallestAsked = 0.5f, LargestAsked = 3f;

    /// <summary>The scale of a stored choice; null for the screen's own (or a choice that is none of them).</summary>
    public static float? ScaleOf(int choice) => choice >= 1 && choice <= Scales.Count ? Scales[choice - 1] : null;

    /// <summary>The screen's own scale: its density in steps of a quarter of 96 dots per inch, from 1 to 2; 1 when it reports none.</summary>
    public static float ForDensity(float dpi) =>
        dpi > 0f && float.IsFinite(dpi) ? Math.Clamp(MathF.Round(dpi / Screen.FallbackDpi * 4f, MidpointRounding.AwayFromZero) / 4f, 1f, 2f) : 1f;

    /// <summary>The scale of a stored choice on a screen of this density.</summary>
    public static float Resolve(int choice, float dpi) => ScaleOf(choice) ?? ForDensity(dpi);

    /// <summary>
    /// The scale a run starts with: <paramref name="asked"/> when the command line gave one, else
    /// the stored choice, else the screen's own. A stored value the settings do not offer counts as
    /// none.
    /// </summary>
    public static float AtStart(float? asked, StoredPreferences preferences, float dpi)
    {
        if (asked is { } scale) return scale;
        var setting = StoredSettings.InterfaceScale;
        int stored = preferences.GetInt(setting.Key, Automatic);
        return setting.Range.Contains(stored) ? Resolve(stored, dpi) : ForDensity(dpi);
    }
}
