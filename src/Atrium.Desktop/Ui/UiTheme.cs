using Atrium.Engine.UI;
using EngineColor = Atrium.Engine.Rendering.Color;

namespace Atrium.Desktop.Ui;

/// <summary>
/// How the drawer dresses the widgets beyond what each widget says of itself: state tints,
/// outlines, paddings, sizes of knobs and marks, shadows. Lengths are in reference pixels (the
/// drawer scales them with the canvas); the palette the widgets start with is <see cref="UiColors"/>.
/// </summary>
public sealed record UiTheme
{
    public static UiTheme Default { get; } = new();

    // ----- states -----

    /// <summary>How much a hovered control lightens, and a pressed one darkens, towards white or black.</summary>
    public float HoverLighten { get; init; } = 0.14f;
    public float PressDarken { get; init; } = 0.18f;

    /// <summary>The grey a disabled button fades towards, by <see cref="DisabledFade"/>, at <see cref="DisabledAlpha"/> of its alpha.</summary>
    public EngineColor DisabledGrey { get; init; } = new(0.72f, 0.74f, 0.75f);
    public float DisabledFade { get; init; } = 0.65f;
    public float DisabledAlpha { get; init; } = 0.7f;

    /// <summary>Opacity of a control that cannot be used (and of the label on it).</summary>
    public float DisabledOpacity { get; init; } = 0.5f;

    /// <summary>The accent wash over a button that is only its label or icon.</summary>
    public float WashHovered { get; init; } = 0.10f;
    public float WashPressed { get; init; } = 0.2f;

    // ----- outlines and shadows -----

    public float Outline { get; init; } = 1f;
    public float OutlineLit { get; init; } = 1.6f;
    public float OutlineFocused { get; init; } = 2f;
    public EngineColor DropdownOutline { get; init; } = new(0, 0, 0, 0.14f);
    public EngineColor ListOutline { get; init; } = new(0, 0, 0, 0.12f);
    public EngineColor FieldOutline { get; init; } = new(0, 0, 0, 0.2f);

    /// <summary>A soft shadow of layers, each growing by a step, dropped down by an offset.</summary>
    public int ShadowLayers { get; init; } = 3;
    public float ShadowStep { get; init; } = 2.5f;
    public float ShadowDrop { get; init; } = 3f;
    public EngineColor ShadowColor { get; init; } = new(0, 0, 0, 0.045f);

    /// <summary>Segments of each rounded corner.</summary>
    public int CornerSegments { get; init; } = 12;

    // ----- toggles -----

    public float SwitchHeight { get; init; } = 24f;
    public float SwitchWidthPerHeight { get; init; } = 1.75f;
    public float SwitchKnobInset { get; init; } = 2.5f;
    public float CheckboxSide { get; init; } = 22f;
    public float CheckboxRadius { get; init; } = 5f;
    public float CheckboxMarkThickness { get; init; } = 2.2f;
    public EngineColor CheckboxBorder { get; init; } = new(0.55f, 0.58f, 0.6f);

    // ----- sliders -----

    public float SliderTrack { get; init; } = 6f;
    public float HandleRadius { get; init; } = 10f;
    public float HandleRadiusHovered { get; init; } = 11f;
    public float HandleRadiusPressed { get; init; } = 12f;
    public float HandleRing { get; init; } = 3f;
    public float HandleShadowGrow { get; init; } = 1.2f;
    public EngineColor HandleShadow { get; init; } = new(0, 0, 0, 0.12f);

    // ----- dropdowns and their lists -----

    public float DropdownPadding { get; init; } = 12f;
    public float DropdownArrow { get; init; } = 10f;
    public float DropdownArrowGap { get; init; } = 6f;
    public float DropdownArrowHeight { get; init; } = 0.55f;
    public float ListHoverInset { get; init; } = 3f;
    public float ListHoverRounding { get; init; } = 0.7f;
    public float ListCheckSpace { get; init; } = 18f;
    public float ListCheckSide { get; init; } = 14f;
    public float ListCheckThickness { get; init; } = 2f;

    // ----- input fields -----

    public float SelectionAlpha { get; init; } = 0.28f;
    public float SelectionPadding { get; init; } = 2f;
    public float SelectionRadius { get; init; } = 3f;
    public float SelectionHeightPerPixel { get; init; } = 1.3f;
    public float CaretWidth { get; init; } = 1.6f;
    public float CaretMinimumWidth { get; init; } = 1.5f;
    public float CaretHeightPerPixel { get; init; } = 1.2f;
    public float CaretMargin { get; init; } = 2f;

    /// <summary>The part of each second the caret shows.</summary>
    public float CaretOnPart { get; init; } = 0.55f;

    // ----- the focus ring -----

    /// <summary>The ring stands this far outside the control, this wide, in a halo this wide on either side.</summary>
    public float FocusRingGap { get; init; } = 2f;
    public float FocusRingWidth { get; init; } = 3f;
    public float FocusRingHalo { get; init; } = 2f;

    /// <summary>The ring's corner radius around a control that has none of its own.</summary>
    public float FocusRingRadius { get; init; } = 6f;
    public EngineColor FocusRingColor { get; init; } = EngineColor.FromHex("#0A2540");
    public EngineColor FocusRingHaloColor { get; init; } = EngineColor.White;

    // ----- scroll views -----

    public float ScrollBarWidth { get; init; } = 4f;
    public float ScrollBarInset { get; init; } = 4f;
    public EngineColor ScrollBarTrack { get; init; } = new(0, 0, 0, 0.06f);
    public EngineColor ScrollBarThumb { get; init; } = new(0, 0, 0, 0.35f);

    // ----- toasts -----

    public float ToastPaddingX { get; init; } = 20f;
    public float ToastPaddingY { get; init; } = 10f;
    public float ToastMinimumWidth { get; init; } = 200f;
    public float ToastMaximumRadius { get; init; } = 22f;
}
