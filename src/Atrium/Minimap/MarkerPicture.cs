using System.Numerics;
using Atrium.Engine.Rendering;

namespace Atrium.Minimap;

/// <summary>The viewer's marker on the minimap: a dot with a wedge pointing up the picture, turned on the screen to the heading.</summary>
public static class MarkerPicture
{
    public static Texture Draw(int size = 48)
    {
        var texture = new Texture(size, size, "Minimap marker");
        var fill = Color.FromHex("#E4572E");
        var edge = Color.White;
        float c = (size - 1) / 2f, dot = size * 0.2f;
        // The wedge: from the dot's sides to a tip near the top edge (rows run from the bottom up).
        var tip = new Vector2(c, size - 2f);
        var left = new Vector2(c - size * 0.3f, c);
        var right = new Vector2(c + size * 0.3f, c);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var p = new Vector2(x, y);
            float fromCentre = Vector2.Distance(p, new Vector2(c));
            bool inWedge = InTriangle(p, tip, left, right);
            bool inDot = fromCentre <= dot;
            bool inEdge = fromCentre <= dot + 2f || InTriangle(p, tip + new Vector2(0, 1.5f), left - new Vector2(2f, 1f), right + new Vector2(2f, -1f));
            texture.SetPixel(x, y, inDot || inWedge ? fill : inEdge ? edge : Color.Clear);
        }
        return texture;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }
}
