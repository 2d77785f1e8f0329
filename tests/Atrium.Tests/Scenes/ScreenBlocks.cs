using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.UI;

namespace Atrium.Tests.Scenes;

/// <summary>
/// What covers what on a screen, as a user sees it: the blocks under each canvas (what stands on
/// its own there; what only fills its parent is part of the parent), and inside each block its own
/// blocks in turn. Two blocks must not overlap unless the later one is a page over the screen (a
/// panel that takes every press on it); inside a block, only blocks that hold a control or a text
/// count, so an icon's parts may lie over each other. Every block stays on the screen. While a
/// dialog is open, only the dialog is looked at.
/// </summary>
public static class ScreenBlocks
{
    private sealed record Block(SceneObject Object, Rect Rect, int DrawnAt, bool Page, bool Meaningful);

    /// <summary>Each overlap and each block off the screen, in words; empty when the screen is sound.</summary>
    public static List<string> Problems(Scene scene, int screenWidth, int screenHeight)
    {
        var items = scene.Ui.CollectDrawItems();
        int dim = items.FindLastIndex(i => i.Kind == UiDrawKind.DialogDim);
        var drawn = new Dictionary<SceneObject, (Rect Rect, int At)>();
        for (int i = dim + 1; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind != UiDrawKind.Widget || item.Opacity <= 0f) continue;
            drawn.TryAdd(item.Widget.SceneObject, (item.Rect, i));
        }
        var problems = new List<string>();
        var screen = new Rect(0, 0, screenWidth, screenHeight);
        // The blocks of every screen canvas together: one canvas's panel over another's is as broken as within one.
        var blocks = new List<Block>();
        if (dim >= 0) blocks.Add(ToBlock(items[dim].Widget.SceneObject, drawn)!);
        else
            foreach (var canvas in scene.FindComponents<Canvas>().Where(c => !c.WorldSpace && c.IsActiveAndEnabled && c.SceneObject.Parent?.GetComponentInParent<Canvas>() == null))
                Collect(canvas.SceneObject, screen, drawn, blocks);
        Check(blocks, screen, drawn, problems, topLevel: true);
        return problems;
    }

    private static void Check(List<Block> blocks, Rect screen, Dictionary<SceneObject, (Rect Rect, int At)> drawn, List<string> problems, bool topLevel)
    {
        foreach (var b in blocks)
        {
            if (topLevel && !Inside(b.Rect, screen)) problems.Add($"{Name(b)} {Show(b.Rect)} leaves the screen {Show(screen)}");
            foreach (var c in blocks)
            {
                if (ReferenceEquals(b, c) || c.DrawnAt < b.DrawnAt || !Overlap(b.Rect, c.Rect)) continue;
                if (c.Page && topLevel) continue; // a page opens over the screen
                if (!topLevel && !(b.Meaningful && c.Meaningful)) continue;
                problems.Add($"{Name(c)} {Show(c.Rect)} covers {Name(b)} {Show(b.Rect)}");
            }
            Check(BlocksUnder(b.Object, b.Rect, drawn), screen, drawn, problems, topLevel: false);
        }
    }

    private static List<Block> BlocksUnder(SceneObject obj, Rect rect, Dictionary<SceneObject, (Rect Rect, int At)> drawn)
    {
        var blocks = new List<Block>();
        Collect(obj, rect, drawn, blocks);
        return blocks;
    }

    private static void Collect(SceneObject obj, Rect rect, Dictionary<SceneObject, (Rect Rect, int At)> drawn, List<Block> blocks)
    {
        foreach (var child in obj.Children)
        {
            if (!child.ActiveInScene || child.GetComponent<Canvas>() != null) continue;
            var own = RectOf(child, drawn);
            if (own is { } r && Fills(r, rect))
            {
                // A sheet over its parent's whole area that takes the pointer hides what was drawn before it.
                if (child.GetComponent<Image>() is { RaycastTarget: true } && drawn.TryGetValue(child, out var sheet))
                    blocks.RemoveAll(b => b.DrawnAt < sheet.At);
                Collect(child, r, drawn, blocks);
            }
            else if (ToBlock(child, drawn) is { } block) blocks.Add(block);
        }
    }

    private static Block? ToBlock(SceneObject obj, Dictionary<SceneObject, (Rect Rect, int At)> drawn)
    {
        var shown = Subtree(obj).Where(drawn.ContainsKey).ToList();
        if (shown.Count == 0 || RectOf(obj, drawn) is not { } rect || rect.Width <= 0.5f || rect.Height <= 0.5f) return null;
        bool meaningful = shown.Any(o => o.GetComponent<Selectable>() != null || o.GetComponent<TextLabel>() is { Text.Length: > 0 });
        bool page = obj.GetComponent<Image>() is { RaycastTarget: true };
        return new Block(obj, rect, shown.Min(o => drawn[o].At), page, meaningful);
    }

    private static Rect? RectOf(SceneObject obj, Dictionary<SceneObject, (Rect Rect, int At)> drawn) =>
        drawn.TryGetValue(obj, out var d) ? d.Rect : obj.GetComponent<RectTransform>()?.ScreenRect;

    private static IEnumerable<SceneObject> Subtree(SceneObject obj)
    {
        if (!obj.ActiveInScene) yield break;
        yield return obj;
        foreach (var child in obj.Children)
            foreach (var o in Subtree(child)) yield return o;
    }

    private static bool Fills(Rect r, Rect parent) =>
        MathF.Abs(r.X - parent.X) < 0.5f && MathF.Abs(r.Y - parent.Y) < 0.5f && MathF.Abs(r.XMax - parent.XMax) < 0.5f && MathF.Abs(r.YMax - parent.YMax) < 0.5f;

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    private static bool Inside(Rect r, Rect screen) =>
        r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f;

    private static string Name(Block b) => b.Object.Parent is { } p ? $"{p.Name}/{b.Object.Name}" : b.Object.Name;

    private static string Show(Rect r) => FormattableString.Invariant($"[{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}]");
}
