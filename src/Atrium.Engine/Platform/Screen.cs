namespace Atrium.Engine.Platform;

public enum ScreenOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }

/// <summary>The screen as the host reports it.</summary>
public sealed class Screen
{
    /// <summary>The density assumed when the platform reports none.</summary>
    public const float FallbackDpi = 96f;

    /// <summary>Pixels: 1280 × 720 until the host reports its window.</summary>
    public int Width { get; set; } = 1280;

    /// <inheritdoc cref="Width"/>
    public int Height { get; set; } = 720;

    /// <summary>
    /// Dots per inch as the host reported them; 0 when the platform could not say, kept so that a
    /// reader can log it or treat it in its own way (<see cref="Density"/> substitutes the
    /// fallback). <see cref="FallbackDpi"/> until a host reports, as in a run without a window.
    /// </summary>
    public float Dpi { get; set; } = FallbackDpi;

    /// <summary>Dots per inch with the fallback for a platform that reports none.</summary>
    public float Density => Dpi > 0f ? Dpi : FallbackDpi;

    /// <summary>Landscape until the host reports otherwise.</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
}
