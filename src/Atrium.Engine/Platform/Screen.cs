namespace Atrium.Engine.Platform;

public enum ScreenOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }

/// <summary>The screen as the host reports it.</summary>
public sealed class Screen
{
    /// <summary>The density assumed when the platform reports none.</summary>
    public const float FallbackDpi = 96f;

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Dots per inch as the platform reports them; 0 when it reports none.</summary>
    public float Dpi { get; set; } = FallbackDpi;

    /// <summary>Dots per inch with the fallback for a platform that reports none.</summary>
    public float Density => Dpi > 0f ? Dpi : FallbackDpi;

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
}
