using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.UI;

/// <summary>
/// The root of a screen-space layer of widgets. Its children are laid out in reference pixels and
/// scaled to the screen: the scale blends the width and height ratios by <see cref="MatchWidthOrHeight"/>,
/// times the screen's interface scale.
/// A world-space canvas is a flat sign in the scene instead: its own rectangle, in canvas pixels
/// of <see cref="WorldPixelSize"/> metres, centred on its object and facing along its forward
/// axis; it takes no pointers.
/// </summary>
public sealed class Canvas : Component
{
    private float _match = 0.5f;

    /// <summary>The screen size in pixels that the layout is made for: 1280 × 720 by default.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 scales by the width ratio, 1 by the height ratio, in between a geometric blend; 0.5 by default, kept within 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvases with a higher order are drawn later (on top) and get pointers first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Whether the blocks under the canvas are kept from covering each other on a screen too small
    /// for their places (moved down or up, or given less height; see the engine's block arrangement).
    /// </summary>
    public bool KeepsBlocksApart { get; set; }

    /// <summary>Drawn in the scene as a sign rather than over the screen.</summary>
    public bool WorldSpace { get; set; }

    /// <summary>The side of one canvas pixel in metres, for a world-space canvas: 0.02 by default.</summary>
    public float WorldPixelSize { get; set; } = 0.02f;

    /// <summary>
    /// The screen size in pixels; the reference resolution while the scene is not running. A
    /// world-space canvas is as large as its own rectangle (or the reference resolution without one).
    /// </summary>
    public Vector2 ScreenSize
    {
        get
        {
            if (WorldSpace) return SceneObject.GetComponent<RectTransform>()?.SizeDelta ?? ReferenceResolution;
            var screen = RunnerOrNull?.Screen;
            return screen == null ? ReferenceResolution : new Vector2(screen.Width, screen.Height);
        }
    }

    public Rect ScreenRect
    {
        get
        {
            var size = ScreenSize;
            return new Rect(0, 0, size.X, size.Y);
        }
    }

    /// <summary>Screen pixels per reference pixel: the fit to the screen times its interface scale.</summary>
    public float ScaleFactor
    {
        get
        {
            if (WorldSpace) return 1f;
            float interfaceScale = RunnerOrNull?.Screen.InterfaceScale ?? 1f;
            var size = ScreenSize;
            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || size.X <= 0 || size.Y <= 0) return interfaceScale;
            float logWidth = MathF.Log2(size.X / ReferenceResolution.X);
            float logHeight = MathF.Log2(size.Y / ReferenceResolution.Y);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _match) * interfaceScale;
        }
    }

    /// <summary>The screen's size in reference pixels: the room the layout has.</summary>
    public Vector2 ReferenceSize => ScreenSize / ScaleFactor;

    protected internal override void OnEnabled() => Scene.Ui.Register(this);
    protected internal override void OnDisabled() => Scene.Ui.Unregister(this);
}
