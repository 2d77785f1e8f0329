using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Scenes.Screen;

public enum ChevronDirection { Up, Down, Left, Right }

/// <summary>The drawn arrowhead of the arrow and floor buttons, centred on its button.</summary>
public static class ChevronIcon
{
    public const string ObjectName = "Chevron";
    private const int TextureSize = 64;

    /// <summary>Puts a white chevron pointing the given way in the middle of a button.</summary>
    public static Image Add(Button button, ChevronDirection direction)
    {
        var scene = button.SceneObject.Scene;
        var icon = scene.CreateObject(ObjectName, button.SceneObject);
        var size = button.SceneObject.GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(48f, 48f);
        float side = MathF.Round(MathF.Min(size.X, size.Y) * 0.55f);
        icon.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(side, side));
        // The picture points up; a positive angle turns it counter-clockwise on the screen.
        icon.LocalEulerAngles = new Vector3(0f, 0f, direction switch
        {
            ChevronDirection.Down => 180f,
            ChevronDirection.Left => 90f,
            ChevronDirection.Right => 270f,
            _ => 0f,
        });
        var image = icon.AddComponent<Image>();
        image.Texture = Picture();
        image.Color = Color.White;
        return image;
    }

    /// <summary>An upward chevron: two strokes with round ends meeting at the top, smoothed at the edges.</summary>
    public static Texture Picture()
    {
        var texture = new Texture(TextureSize, TextureSize, "Chevron");
        var left = new Vector2(12f, 20f);
        var apex = new Vector2(32f, 42f);
        var right = new Vector2(52f, 20f);
        const float halfWidth = 4.5f;
        for (int y = 0; y < TextureSize; y++)
        for (int x = 0; x < TextureSize; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float d = MathF.Min(DistanceToSegment(p, left, apex), DistanceToSegment(p, apex, right));
            float alpha = Math.Clamp(halfWidth + 0.5f - d, 0f, 1f);
            texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
        }
        return texture;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
