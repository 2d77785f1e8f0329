using System.Globalization;
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Views;

/// <summary>
/// The map's north arrow and scale bar: the arrow turned to where north lies on the screen, the
/// bar as long as the roundest distance (1, 2 or 5 times a power of ten metres) that fits its
/// room at the map's zoom, named under it. Sits on the map's own object, so it shows with the map.
/// </summary>
public sealed class MapLegend : Component, IReportsState
{
    public Camera? mapCamera;

    /// <summary>The arrow; its picture points up, and it is turned about the screen's normal.</summary>
    public SceneObject? northArrow;

    /// <summary>The bar, growing to the right from its left edge; its length in reference pixels is set here.</summary>
    public RectTransform? scaleBar;
    public TextLabel? scaleText;

    /// <summary>The longest the bar may be, in reference pixels.</summary>
    public float maxBarLength = 140f;

    /// <summary>The distance the bar stands for, in metres.</summary>
    public float ShownDistance { get; private set; }

    protected override void OnFrame()
    {
        if (mapCamera == null) return;
        // North (+z) on the screen: the map's heading turns it the other way round.
        if (northArrow != null) northArrow.LocalEulerAngles = new Vector3(0f, 0f, mapCamera.SceneObject.EulerAngles.Y);
        if (scaleBar == null) return;
        float metresPerPixel = MetresPerReferencePixel(mapCamera, scaleBar.ScaleFactor);
        if (!(metresPerPixel > 0f) || !float.IsFinite(metresPerPixel)) return;
        ShownDistance = RoundDistanceWithin(maxBarLength * metresPerPixel);
        scaleBar.SizeDelta = new Vector2(ShownDistance / metresPerPixel, scaleBar.SizeDelta.Y);
        if (scaleText != null) scaleText.Text = DistanceText(ShownDistance);
    }

    /// <summary>Metres of the ground under one reference pixel of a canvas of that scale, for an orthographic camera looking down.</summary>
    public static float MetresPerReferencePixel(Camera camera, float canvasScale) =>
        2f * camera.OrthographicSize / camera.PixelRect.Height * canvasScale;

    /// <summary>The largest of 1, 2 and 5 times a power of ten that is at most <paramref name="metres"/> (at least a metre).</summary>
    public static float RoundDistanceWithin(float metres)
    {
        if (!(metres >= 1f)) return 1f;
        float power = MathF.Pow(10f, MathF.Floor(MathF.Log10(metres) + 1e-6f));
        foreach (float step in new[] { 5f, 2f, 1f })
            if (step * power <= metres * (1f + 1e-6f)) return step * power;
        return power;
    }

    public static string DistanceText(float metres) => metres >= 1000f
        ? (metres / 1000f).ToString("0.#", CultureInfo.CurrentCulture) + " km"
        : metres.ToString("0", CultureInfo.InvariantCulture) + " m";

    public void ReportState(IDictionary<string, object?> state)
    {
        var map = StateSections.Section(state, "map");
        map["northArrow"] = northArrow is { ActiveInScene: true };
        map["scale"] = DistanceText(ShownDistance);
    }
}
