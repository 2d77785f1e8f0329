using Atrium.Engine.Mathematics;

namespace Atrium.Engine.UI;

/// <summary>
/// The order in which a reader goes through the controls of a screen: line by line from the top,
/// left to right within a line. A line starts at the highest control not yet placed and takes
/// every control that stands level with it: each one's middle within the other's height (so a tall
/// slider is a line of its own rather than taking the buttons beside it).
/// </summary>
public static class ReadingOrder
{
    /// <summary>Sorts the items by their rectangles (screen pixels from the bottom-left), in place.</summary>
    public static void Sort<T>(List<T> items, Func<T, Rect> rectOf)
    {
        var rest = items.Select(i => (Item: i, Rect: rectOf(i))).OrderByDescending(e => e.Rect.YMax).ThenBy(e => e.Rect.X).ToList();
        items.Clear();
        var line = new List<(T Item, Rect Rect)>();
        while (rest.Count > 0)
        {
            var leader = rest[0].Rect;
            line.Clear();
            for (int i = 0; i < rest.Count; i++)
            {
                if (Level(leader, rest[i].Rect)) line.Add(rest[i]);
            }
            foreach (var e in line.OrderBy(e => e.Rect.X).ThenByDescending(e => e.Rect.YMax)) items.Add(e.Item);
            rest.RemoveAll(e => line.Contains(e));
        }
    }

    /// <summary>Whether two rectangles stand on one line: each one's middle within the other's height.</summary>
    public static bool Level(Rect a, Rect b) =>
        a.Center.Y >= b.Y && a.Center.Y <= b.YMax && b.Center.Y >= a.Y && b.Center.Y <= a.YMax;
}
