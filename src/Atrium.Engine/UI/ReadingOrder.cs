using Atrium.Engine.Mathematics;

namespace Atrium.Engine.UI;

/// <summary>
/// The order in which a reader goes through the controls of a screen: line by line from the top,
/// left to right within a line. A line starts at the highest control not yet placed and takes
/// every control whose middle lies within that one's height.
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
                float middle = rest[i].Rect.Center.Y;
                if (middle >= leader.Y && middle <= leader.YMax) line.Add(rest[i]);
            }
            foreach (var e in line.OrderBy(e => e.Rect.X).ThenByDescending(e => e.Rect.YMax)) items.Add(e.Item);
            rest.RemoveAll(e => line.Contains(e));
        }
    }
}
