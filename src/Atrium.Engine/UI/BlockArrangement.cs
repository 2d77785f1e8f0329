using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.UI;

/// <summary>
/// Keeps the blocks of a screen from covering each other when the screen is too small for the
/// places they were given. A block is what stands on its own under the canvas: an object with a
/// rectangle that does not just fill its parent (what fills its parent without drawing anything
/// itself is a container, looked into). Each block keeps its place while it is free; otherwise:
/// <list type="bullet">
/// <item>a block hung from the top or the bottom comes inside the screen's sides, then moves away
/// from its edge (down, or up) past each block it would cover, to a gap from it, those at the right placed first,
/// then those in the middle, then those at the left, each nearer its edge before the farther;</item>
/// <item>a block hung from the middle of a side (a tall slider panel) gets the height left between
/// the blocks above and below it, as tall as it was at most;</item>
/// <item>dialogs, pages that catch the pointer over their whole area, and blocks stretched
/// between anchors stay as they are; toasts give way to everything.</item>
/// </list>
/// </summary>
internal static class BlockArrangement
{
    /// <summary>The room kept between two blocks and from the screen's sides, in reference pixels.</summary>
    public const float Gap = 8f;

    /// <summary>The least height a middle block is squeezed to.</summary>
    public const float MinimumHeight = 96f;

    private enum Edge { Top, Bottom, Middle }

    private sealed class Block
    {
        public required RectTransform Transform;
        public Rect Rect;
        public Edge Edge;
        public int Side; // 0 right, 1 middle, 2 left: the order in which they are placed
        public bool Transient;
    }

    public static void Arrange(Canvas canvas)
    {
        float scale = canvas.ScaleFactor;
        var screen = canvas.ScreenRect;
        var fixedBlocks = new List<Rect>();
        var blocks = new List<Block>();
        foreach (var child in canvas.SceneObject.Children) Collect(child, screen, scale, fixedBlocks, blocks);
        if (blocks.Count == 0) return;

        float gap = Gap * scale;
        var placed = new List<Rect>(fixedBlocks);
        var order = blocks
            .OrderBy(b => b.Transient)
            .ThenBy(b => b.Edge)
            .ThenBy(b => b.Side)
            .ThenBy(b => b.Edge == Edge.Bottom ? b.Rect.Y - screen.Y : screen.YMax - b.Rect.YMax)
            .ToList();
        foreach (var block in order.Where(b => b.Edge != Edge.Middle))
        {
            var r = InsideSides(block.Rect, screen, gap);
            for (int guard = 0; guard < 64; guard++)
            {
                int hit = placed.FindIndex(p => Overlaps(p, r));
                if (hit < 0) break;
                var p = placed[hit];
                r = block.Edge == Edge.Top ? r with { Y = p.Y - gap - r.Height } : r with { Y = p.YMax + gap };
            }
            Move(block, r, scale);
            placed.Add(r);
        }
        foreach (var block in order.Where(b => b.Edge == Edge.Middle))
        {
            var r = block.Rect;
            float low = screen.Y + gap, high = screen.YMax - gap;
            foreach (var p in placed)
            {
                if (p.XMax <= r.X || p.X >= r.XMax) continue;
                if (p.Center.Y > r.Center.Y) high = MathF.Min(high, p.Y - gap);
                else low = MathF.Max(low, p.YMax + gap);
            }
            if (r.Y >= low && r.YMax <= high) { placed.Add(r); continue; }
            float height = MathF.Max(MathF.Min(r.Height, high - low), MathF.Min(r.Height, MinimumHeight * scale));
            float centre = Math.Clamp(r.Center.Y, low + height / 2, MathF.Max(low + height / 2, high - height / 2));
            var pivotY = r.Y + r.Height * block.Transform.Pivot.Y;
            float shrunkCentre = pivotY - height * block.Transform.Pivot.Y + height / 2;
            block.Transform.ArrangedHeight = height / scale;
            block.Transform.ArrangedShift = new System.Numerics.Vector2(0f, (centre - shrunkCentre) / scale);
            placed.Add(new Rect(r.X, centre - height / 2, r.Width, height));
        }
    }

    private static void Collect(SceneObject obj, Rect parent, float scale, List<Rect> fixedBlocks, List<Block> blocks)
    {
        if (!obj.ActiveInScene) return;
        var rt = obj.GetComponent<RectTransform>();
        if (rt == null)
        {
            foreach (var child in obj.Children) Collect(child, parent, scale, fixedBlocks, blocks);
            return;
        }
        if (obj.GetComponent<Canvas>() != null) return; // a canvas of its own is laid out on its own
        rt.ArrangedShift = default;
        rt.ArrangedHeight = float.PositiveInfinity;
        var rect = rt.LayoutIn(parent, scale);
        bool drawsItself = obj.GetComponent<Widget>() is { IsActiveAndEnabled: true };
        if (!drawsItself && Fills(rect, parent))
        {
            foreach (var child in obj.Children) Collect(child, rect, scale, fixedBlocks, blocks);
            return;
        }
        if (rect.Width <= 0 || rect.Height <= 0 || !ShowsAnything(obj)) return;
        if (IsOverlay(obj)) return;
        if (rt.AnchorMin != rt.AnchorMax)
        {
            fixedBlocks.Add(rect);
            return;
        }
        var anchor = rt.AnchorMin;
        blocks.Add(new Block
        {
            Transform = rt,
            Rect = rect,
            Edge = anchor.Y >= 0.75f ? Edge.Top : anchor.Y <= 0.25f ? Edge.Bottom : Edge.Middle,
            Side = anchor.X >= 0.75f ? 0 : anchor.X <= 0.25f ? 2 : 1,
            Transient = obj.GetComponent<Toast>() != null,
        });
    }

    private static bool Fills(Rect rect, Rect parent) =>
        MathF.Abs(rect.X - parent.X) < 0.5f && MathF.Abs(rect.Y - parent.Y) < 0.5f
        && MathF.Abs(rect.Width - parent.Width) < 0.5f && MathF.Abs(rect.Height - parent.Height) < 0.5f;

    // What covers the screen on purpose: a dialog, or a page that takes every press on it.
    private static bool IsOverlay(SceneObject obj) =>
        obj.GetComponent<DialogBox>() != null || obj.GetComponent<Image>() is { RaycastTarget: true };

    private static bool ShowsAnything(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is Widget { IsActiveAndEnabled: true }) return true;
        foreach (var child in obj.Children)
            if (child.ActiveInScene && ShowsAnything(child)) return true;
        return false;
    }

    private static Rect InsideSides(Rect r, Rect screen, float gap)
    {
        float x = r.Width + 2 * gap >= screen.Width ? screen.X + gap : Math.Clamp(r.X, screen.X + gap, screen.XMax - gap - r.Width);
        return r with { X = x };
    }

    // Blocks that only touch are apart: the places a screen was made with stay as they are.
    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.XMax - 0.01f && b.X < a.XMax - 0.01f && a.Y < b.YMax - 0.01f && b.Y < a.YMax - 0.01f;

    private static void Move(Block block, Rect to, float scale)
    {
        var by = (to.Min - block.Rect.Min) / scale;
        if (by.LengthSquared() > 1e-6f) block.Transform.ArrangedShift = by;
    }
}
