using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Views;

/// <summary>
/// A sign in the scene (a world-space canvas facing the camera) that stands on something, such
/// as the building's label on its roof: it rises with what it stands on and is hidden while that
/// is put away, and on the screen it keeps clear of the controls, moved up or down past those it
/// would be under, and hidden where there is no room.
/// </summary>
public sealed class StandingLabel : Component, IReportsState
{
    /// <summary>What the label stands on; while it is not in the scene, the label is hidden.</summary>
    public SceneObject? standsOn;

    /// <summary>Screen pixels kept between the label and a control.</summary>
    public float gap = 6f;

    private const int MaxMoves = 4;

    private Canvas? canvas;
    private Vector3 home;
    private Vector3 standsOnHome;
    private readonly List<Rect> occupied = new();

    /// <summary>Shown this frame, and how far it was moved on the screen (pixels, up positive) to keep clear of the controls.</summary>
    public bool IsShown => canvas is { Enabled: true };
    public float ScreenShift { get; private set; }

    protected override void OnFirstRun()
    {
        canvas = SceneObject.GetComponent<Canvas>();
        home = SceneObject.Position;
        standsOnHome = standsOn?.Position ?? Vector3.Zero;
    }

    protected override void OnFrame()
    {
        if (canvas == null) return;
        if (standsOn is { ActiveInScene: false })
        {
            Show(false);
            return;
        }
        // Lifted with what it stands on, from where it was put.
        var at = home + (standsOn == null ? Vector3.Zero : standsOn.Position - standsOnHome);
        SceneObject.Position = at;
        var camera = Camera.FindMain(Scene);
        if (camera == null)
        {
            Show(true);
            return;
        }
        var centre = camera.WorldToScreenPoint(at);
        float pixelsPerMetre = PixelsPerMetre(camera, centre.Z);
        if (!(centre.Z > camera.NearClip) || !float.IsFinite(pixelsPerMetre))
        {
            Show(false);
            return;
        }
        var size = (SceneObject.GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero) * canvas.WorldPixelSize * pixelsPerMetre;
        var rect = new Rect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
        Scene.Ui.CollectOccupiedRects(occupied);
        float shift = ClearShift(rect, occupied, camera.PixelRect, gap);
        ScreenShift = float.IsNaN(shift) ? 0f : shift;
        if (float.IsNaN(shift))
        {
            Show(false);
            return;
        }
        SceneObject.Position = at + camera.SceneObject.Up * (shift / pixelsPerMetre);
        Show(true);
    }

    private void Show(bool shown)
    {
        if (canvas != null && canvas.Enabled != shown) canvas.Enabled = shown;
    }

    /// <summary>Screen pixels per metre of the world at a distance along the camera's view.</summary>
    private static float PixelsPerMetre(Camera camera, float depth)
    {
        float height = camera.PixelRect.Height;
        return camera.Orthographic
            ? height / (2f * camera.OrthographicSize)
            : height / (2f * depth * MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad));
    }

    /// <summary>
    /// How far up (positive) or down a rectangle must move on the screen to overlap none of the
    /// occupied ones, moving past each it meets on the side its middle is on; NaN when it cannot
    /// within a few moves or would leave the screen.
    /// </summary>
    public static float ClearShift(Rect rect, IReadOnlyList<Rect> occupied, Rect screen, float gap)
    {
        float shift = 0f;
        for (int move = 0; move <= MaxMoves; move++)
        {
            var r = rect with { Y = rect.Y + shift };
            if (r.YMin < screen.YMin || r.YMax > screen.YMax) return float.NaN;
            int hit = -1;
            for (int i = 0; i < occupied.Count && hit < 0; i++)
                if (Overlap(r, occupied[i])) hit = i;
            if (hit < 0) return shift;
            var o = occupied[hit];
            shift += r.Center.Y < o.Center.Y ? o.YMin - gap - r.YMax : o.YMax + gap - r.YMin;
        }
        return float.NaN;
    }

    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    public void ReportState(IDictionary<string, object?> state)
    {
        var labels = StateSections.Section(state, "labels");
        labels[SceneObject.Name] = IsShown;
    }
}
