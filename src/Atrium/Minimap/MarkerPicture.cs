using System.Numerics;
using Atrium.Engine.Rendering;

namespace Atrium.Minimap;

/// <summary>The viewer's marker on the minimap: an arrowhead pointing up the picture with a white rim, turned on the screen to the heading.</summary>
public static class MarkerPicture
{
    public static Texture Draw(int size = 64)
    {
        var texture = new Texture(size, size, "Minimap marker");
        var fill = Color.FromHex("#E4572E");
        // Rows run from the bottom up: the tip is near the last row. The notch makes it read as an arrow, not a drop.
        Vector2 P(float x, float y) => new(x * (size - 1), y * (size - 1));
        var outer = new[] { P(0.5f, 0.98f), P(0.9f, 0.04f), P(0.5f, 0.26f), P(0.1f, 0.04f) };
        var centre = P(0.5f, 0.45f);
        var inner = outer.Select(p => centre + (p - centre) * 0.78f).ToArray();
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var p = new Vector2(x, y);
            texture.SetPixel(x, y, Inside(p, inner) ? fill : Inside(p, outer) ? Color.White : Color.Clear);
        }
        return texture;
    }

    /// <summary>Whether a point lies in a polygon (even–odd rule), concave ones too.</summary>
    private static bool Inside(Vector2 p, Vector2[] polygon)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
