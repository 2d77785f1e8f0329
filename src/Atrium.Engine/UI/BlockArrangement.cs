using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;

namespace Atrium.Engine.UI;

/// <summary>
/// Keeps the blocks of a screen from covering each other when the screen is too small for the
/// places they were given. A block is what stands on its own under the canvas: an object with a
/// rectangle that does not just fill its parent (what fills its parent without drawing anything
/// itself is a container, looked into). Each block keeps its place while it is free; otherwise:
/// <list type="bullet">
/// <item>a block hung from the top or the bottom comes inside the screen's sides; one in the middle
/// of its edge then narrows to pass between the blocks at its sides, or moves aside along its line
/// to the nearest free place; else the block moves away from its
/// edge (down, or up) past each block it would cover, to a gap from it, and tries again, one hung
/// from a side starting its new line as near that side as is free: those at the
/// right are placed first, then those at the left, then those in the middle, each nearer its edge
/// before the farther;</item>
/// <item>a block hung from the middle of a side (a tall slider panel) goes into the free stretch of
/// its column that leaves it the most of its height, and gets that height, as tall as it was at most;</item>
/// <item>a page (a panel that takes every press on it) opens over the blocks drawn before it, but
/// below the blocks hung from the top at its own side and those drawn over it, and no taller than
/// the room left under it (shortened, or drawn smaller where it asks for that);</item>
/// <item>dialogs and blocks stretched between anchors stay as they are; toasts give way to everything.</item>
/// </list>
/// </summary>
internal static class BlockArrangement
{
    /// <summary>The room kept between two blocks and from the screen's sides, in reference pixels.</summary>
    public const float Gap = 8f;

    /// <summary>The least height a middle block is squeezed to.</summary>
    public const float MinimumHeight = 72f;

    /// <summary>The least width a block in the middle of its edge is narrowed to, to pass between the blocks at its sides.</summary>
    public const float MinimumNarrowedWidth = 240f;

    private enum Edge { Top, Bottom, Middle }

    private sealed class Block
    {
        public required RectTransform Transform;
        public Rect Rect;
        public Edge Edge;
        public int Side; // 0 right, 1 left, 2 middle: the order in which they are placed
        public bool Transient;
        public bool Page;
        public int DrawnAt; // the order the screen draws the blocks in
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
            .OrderBy(b => b.Page)
            .ThenBy(b => b.Transient)
            .ThenBy(b => b.Edge)
            .ThenBy(b => b.Side)
            .ThenBy(b => b.Edge == Edge.Bottom ? b.Rect.Y - screen.Y : screen.YMax - b.Rect.YMax)
            .ToList();
        var topBlocks = new List<(Rect Rect, Block Block)>();
        foreach (var block in order.Where(b => b.Edge != Edge.Middle && !b.Page && !b.Transient)) PlaceAtEdge(block, placed, topBlocks, screen, gap, scale);
        foreach (var block in order.Where(b => b.Page)) PlacePage(block, topBlocks, screen, gap, scale);
        foreach (var block in order.Where(b => b.Edge == Edge.Middle && !b.Page && !b.Transient)) PlaceInColumn(block, placed, screen, gap, scale);
        // What comes and goes makes way for everything else, and is in nobody's way itself.
        foreach (var block in order.Where(b => b.Transient)) PlaceAtEdge(block, placed, topBlocks, screen, gap, scale);
    }

    private static void PlaceAtEdge(Block block, List<Rect> placed, List<(Rect, Block)> topBlocks, Rect screen, float gap, float scale)
    {
        var r = InsideSides(block, screen, gap, scale);
        // A block in the middle of its edge (a hint, a toast) narrows first, to stay where it is looked for.
        if (block.Side == 2 && placed.Exists(p => Overlaps(p, r)) && Between(r, placed, screen, gap, MathF.Min(r.Width, MinimumNarrowedWidth * scale)) is { } between)
        {
            block.Transform.ArrangedWidth = between.Width / scale;
            r = between;
        }
        for (int guard = 0; guard < 64; guard++)
        {
            int hit = placed.FindIndex(p => Overlaps(p, r));
            if (hit < 0) break;
            // Only a block of the middle moves along its line: one hung from a side keeps to it.
            if (block.Side == 2 && SlideAside(r, placed, screen, gap) is { } aside)
            {
                r = aside;
                break;
            }
            var p = placed[hit];
            r = block.Edge == Edge.Top ? r with { Y = p.Y - gap - r.Height } : r with { Y = p.YMax + gap };
            // A block hung from a side starts its new line as near that side as it is free, as a row wraps.
            if (block.Side != 2 && TowardSide(r, block.Side == 0, placed, screen, gap) is { } nearer) r = nearer;
        }
        MoveTo(block, r, scale);
        if (block.Transient) return;
        placed.Add(r);
        if (block.Edge == Edge.Top) topBlocks.Add((r, block));
    }

    private static void PlaceInColumn(Block block, List<Rect> placed, Rect screen, float gap, float scale)
    {
        var r = block.Rect;
        if (!placed.Exists(p => Overlaps(p, r)) && r.Y >= screen.Y && r.YMax <= screen.YMax)
        {
            placed.Add(r);
            return;
        }
        var (low, high) = RoomInColumn(r, placed, screen, gap);
        float height = MathF.Max(MathF.Min(r.Height, high - low), MathF.Min(r.Height, MinimumHeight * scale));
        float centre = Clamp(r.Center.Y, low + height / 2, high - height / 2);
        var pivotY = r.Y + r.Height * block.Transform.Pivot.Y;
        float shrunkCentre = pivotY - height * block.Transform.Pivot.Y + height / 2;
        block.Transform.ArrangedHeight = height / scale;
        block.Transform.ArrangedShift = new System.Numerics.Vector2(0f, (centre - shrunkCentre) / scale);
        placed.Add(new Rect(r.X, centre - height / 2, r.Width, height));
    }

    /// <summary>
    /// The free stretch of the block's column (between the blocks placed there) that leaves it the
    /// most of its height, the nearest to where it stands among equals.
    /// </summary>
    private static (float Low, float High) RoomInColumn(Rect r, List<Rect> placed, Rect screen, float gap)
    {
        var taken = placed.Where(p => p.X < r.XMax && p.XMax > r.X).OrderBy(p => p.Y).ToList();
        (float Low, float High) best = (screen.Y + gap, screen.Y + gap);
        float bestHeight = -1f, bestDistance = float.MaxValue;
        float from = screen.Y + gap;
        for (int i = 0; i <= taken.Count; i++)
        {
            float to = i < taken.Count ? taken[i].Y - gap : screen.YMax - gap;
            if (to > from)
            {
                float height = MathF.Min(to - from, r.Height);
                float distance = MathF.Abs(Math.Clamp(r.Center.Y, from, to) - r.Center.Y);
                if (height > bestHeight + 0.5f || (MathF.Abs(height - bestHeight) <= 0.5f && distance < bestDistance))
                {
                    best = (from, to);
                    bestHeight = height;
                    bestDistance = distance;
                }
            }
            if (i < taken.Count) from = MathF.Max(from, taken[i].YMax + gap);
        }
        return best;
    }

    private static void PlacePage(Block block, List<(Rect Rect, Block Block)> topBlocks, Rect screen, float gap, float scale)
    {
        var r = InsideSides(block, screen, gap, scale);
        // A page opens over the blocks drawn before it, but stays below those at its own side (its
        // opener among them) and below those drawn over it.
        var avoided = topBlocks.Where(t => t.Block.Side == block.Side || t.Block.DrawnAt > block.DrawnAt).Select(t => t.Rect).ToList();
        for (int guard = 0; guard < 64; guard++)
        {
            int hit = avoided.FindIndex(p => Overlaps(p, r));
            if (hit < 0) break;
            r = r with { Y = avoided[hit].Y - gap - r.Height };
        }
        // Shortened from below to the room left, keeping its top where it is now, or drawn smaller.
        float room = r.YMax - (screen.Y + gap);
        if (r.Height > room && block.Transform.ScalesToFit)
        {
            float top = r.YMax, x = r.X;
            var smaller = DrawSmaller(block, MathF.Max(room, MinimumHeight * scale) / r.Height);
            MoveTo(block, smaller with { X = x + (r.Width - smaller.Width) * block.Transform.Pivot.X, Y = top - smaller.Height }, scale);
            return;
        }
        if (r.Height > room)
        {
            float height = MathF.Max(room, MinimumHeight * scale);
            float pivot = block.Transform.Pivot.Y;
            float shrunkTop = block.Rect.Y + block.Rect.Height * pivot + height * (1f - pivot);
            block.Transform.ArrangedHeight = height / scale;
            float shiftX = (r.X - block.Rect.X) / scale + HorizontalShiftOfWidth(block, r.Width, scale);
            block.Transform.ArrangedShift = new System.Numerics.Vector2(shiftX, (r.YMax - shrunkTop) / scale);
            return;
        }
        MoveTo(block, r, scale);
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
        rt.ArrangedWidth = float.PositiveInfinity;
        var rect = rt.LayoutIn(parent, scale);
        bool drawsItself = obj.GetComponent<Widget>() is { IsActiveAndEnabled: true };
        if (!drawsItself && Fills(rect, parent))
        {
            foreach (var child in obj.Children) Collect(child, rect, scale, fixedBlocks, blocks);
            return;
        }
        if (rect.Width <= 0 || rect.Height <= 0 || !ShowsAnything(obj)) return;
        // A dialog, or a sheet over the whole screen, covers the rest on purpose.
        if (obj.GetComponent<DialogBox>() != null || Fills(rect, parent)) return;
        bool transient = obj.GetComponent<Toast>() != null;
        if (rt.AnchorMin != rt.AnchorMax && !transient)
        {
            fixedBlocks.Add(rect);
            return;
        }
        // A block stretched across its parent (a toast) is placed by the middle of its anchors.
        var anchor = (rt.AnchorMin + rt.AnchorMax) / 2;
        blocks.Add(new Block
        {
            Transform = rt,
            Rect = rect,
            Edge = anchor.Y >= 0.75f ? Edge.Top : anchor.Y <= 0.25f ? Edge.Bottom : Edge.Middle,
            Side = anchor.X >= 0.75f ? 0 : anchor.X <= 0.25f ? 1 : 2,
            Transient = transient,
            DrawnAt = blocks.Count,
            Page = obj.GetComponent<Image>() is { RaycastTarget: true },
        });
    }

    private static bool Fills(Rect rect, Rect parent) =>
        MathF.Abs(rect.X - parent.X) < 0.5f && MathF.Abs(rect.Y - parent.Y) < 0.5f
        && MathF.Abs(rect.Width - parent.Width) < 0.5f && MathF.Abs(rect.Height - parent.Height) < 0.5f;

    private static bool ShowsAnything(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is Widget { IsActiveAndEnabled: true }) return true;
        foreach (var child in obj.Children)
            if (child.ActiveInScene && ShowsAnything(child)) return true;
        return false;
    }

    /// <summary>The place on the same line nearest to <paramref name="r"/> where it covers nothing, or null.</summary>
    private static Rect? SlideAside(Rect r, List<Rect> placed, Rect screen, float gap)
    {
        Rect? best = null;
        foreach (var p in placed)
        {
            if (p.Y >= r.YMax || p.YMax <= r.Y) continue;
            foreach (float x in new[] { p.XMax + gap, p.X - gap - r.Width })
            {
                var candidate = r with { X = x };
                if (x < screen.X + gap - 0.01f || candidate.XMax > screen.XMax - gap + 0.01f) continue;
                if (placed.Exists(q => Overlaps(q, candidate))) continue;
                if (best is not { } b || MathF.Abs(x - r.X) < MathF.Abs(b.X - r.X)) best = candidate;
            }
        }
        return best;
    }

    /// <summary>The block inside the screen's sides, narrowed to the screen when it is wider.</summary>
    /// <summary>The free place on the block's line nearest to the screen's right (or left) side, if it is nearer that side than the block.</summary>
    private static Rect? TowardSide(Rect r, bool right, List<Rect> placed, Rect screen, float gap)
    {
        var xs = new List<float> { right ? screen.XMax - gap - r.Width : screen.X + gap };
        foreach (var p in placed)
            if (p.Y < r.YMax && p.YMax > r.Y) xs.Add(right ? p.X - gap - r.Width : p.XMax + gap);
        foreach (float x in right ? xs.OrderByDescending(x => x) : xs.OrderBy(x => x))
        {
            if (right ? x <= r.X : x >= r.X) break;
            var candidate = r with { X = x };
            if (candidate.X >= screen.X + gap - 0.01f && candidate.XMax <= screen.XMax - gap + 0.01f && !placed.Exists(q => Overlaps(q, candidate)))
                return candidate;
        }
        return null;
    }

    private static Rect InsideSides(Block block, Rect screen, float gap, float scale)
    {
        var r = block.Rect;
        float room = screen.Width - 2 * gap;
        if (r.Width > room)
        {
            if (block.Transform.ScalesToFit) r = DrawSmaller(block, room / r.Width);
            else
            {
                block.Transform.ArrangedWidth = room / scale;
                r = r with { Width = room };
            }
        }
        return r with { X = Clamp(r.X, screen.X + gap, screen.XMax - gap - r.Width) };
    }

    /// <summary>Draws the block smaller by <paramref name="factor"/> about its pivot; its place from then on is the smaller one.</summary>
    private static Rect DrawSmaller(Block block, float factor)
    {
        var rt = block.Transform;
        var r = block.Rect;
        var pivot = new System.Numerics.Vector2(r.X + r.Width * rt.Pivot.X, r.Y + r.Height * rt.Pivot.Y);
        rt.ArrangedScale *= factor;
        var size = r.Size * factor;
        block.Rect = new Rect(pivot.X - size.X * rt.Pivot.X, pivot.Y - size.Y * rt.Pivot.Y, size.X, size.Y);
        return block.Rect;
    }

    /// <summary>The widest place on the block's line between the blocks at its sides, around its middle, if at least <paramref name="least"/> wide.</summary>
    private static Rect? Between(Rect r, List<Rect> placed, Rect screen, float gap, float least)
    {
        float left = screen.X + gap, right = screen.XMax - gap, middle = r.Center.X;
        foreach (var p in placed)
        {
            if (p.Y >= r.YMax || p.YMax <= r.Y) continue;
            if (p.Center.X <= middle) left = MathF.Max(left, p.XMax + gap);
            else right = MathF.Min(right, p.X - gap);
        }
        float width = MathF.Min(r.Width, right - left);
        if (width < least) return null;
        var fitted = r with { X = Clamp(middle - width / 2, left, right - width), Width = width };
        return placed.Exists(p => Overlaps(p, fitted)) ? null : fitted;
    }

    /// <summary>Within the limits, the lower one winning where rounding puts them the wrong way round.</summary>
    private static float Clamp(float value, float low, float high) => MathF.Max(low, MathF.Min(high, value));

    // Blocks that only touch are apart: the places a screen was made with stay as they are.
    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.XMax - 0.01f && b.X < a.XMax - 0.01f && a.Y < b.YMax - 0.01f && b.Y < a.YMax - 0.01f;

    /// <summary>Shifts the block so that its rectangle, at the width it was given, lies at <paramref name="to"/>.</summary>
    private static void MoveTo(Block block, Rect to, float scale)
    {
        var by = new System.Numerics.Vector2((to.X - block.Rect.X) / scale + HorizontalShiftOfWidth(block, to.Width, scale), (to.Y - block.Rect.Y) / scale);
        if (by.LengthSquared() > 1e-6f) block.Transform.ArrangedShift = by;
    }

    // A narrowed block keeps its pivot: its left edge moves in by the width it lost times the pivot.
    private static float HorizontalShiftOfWidth(Block block, float width, float scale) =>
        -(block.Rect.Width - width) * block.Transform.Pivot.X / scale;
}
