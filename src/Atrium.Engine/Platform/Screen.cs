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

    /// <summary>The smallest and largest interface scale a screen takes.</summary>
    public const float MinimumInterfaceScale = 0.5f, MaximumInterfaceScale = 4f;

    private float _interfaceScale = 1f;

    /// <summary>
    /// How much larger than their layout the screen-space canvases draw, on top of fitting the
    /// screen: 1 by default; kept within <see cref="MinimumInterfaceScale"/> and
    /// <see cref="MaximumInterfaceScale"/>, and a value that is not a number leaves it as it was.
    /// </summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set
        {
            if (float.IsFinite(value)) _interfaceScale = Math.Clamp(value, MinimumInterfaceScale, MaximumInterfaceScale);
        }
    }

    /// <summary>Whether the window fills its monitor, as the host reports it.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Landscape until the host reports otherwise.</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
}
