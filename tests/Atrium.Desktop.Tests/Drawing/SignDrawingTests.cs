using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Desktop.Tests.Drawing;

[Collection("Window")]
public sealed class SignDrawingTests : IDisposable
{
    private readonly WindowRun _window = new();

    public void Dispose() => _window.Dispose();

    /// <summary>
    /// A camera at the origin looking along +z at a 4 × 2 m sign 5 m ahead (200 × 100 canvas
    /// pixels of 2 cm): red on its left half, blue on its right, a green strip along its top,
    /// with a grey box between the two.
    /// </summary>
    private static Scene Stage()
    {
        var scene = new Scene("Sign");
        scene.RenderSettings.SkyColor = Color.Black;
        var cam = scene.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().FieldOfView = 60f;
        scene.CreateObject("Light").AddComponent<Light>();

        var blocker = scene.CreateObject("Box");
        blocker.Position = new Vector3(0, 0, 3);
        blocker.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(0.3f, 0.3f, 0.3f));
        blocker.AddComponent<MeshRenderer>().Material = new Material("Grey", new Color(0.5f, 0.5f, 0.5f));

        var sign = scene.CreateObject("Sign");
        sign.Position = new Vector3(0, 0, 5);
        sign.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 100);
        var canvas = sign.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        canvas.WorldPixelSize = 0.02f;
        Part(sign, "Left", Vector2.Zero, new Vector2(0.5f, 1f), Color.Red);
        Part(sign, "Right", new Vector2(0.5f, 0f), Vector2.One, Color.Blue);
        Part(sign, "Top", new Vector2(0f, 0.8f), Vector2.One, Color.Green);
        return scene;
    }

    private static void Part(SceneObject sign, string name, Vector2 anchorMin, Vector2 anchorMax, Color color)
    {
        var part = sign.Scene.CreateObject(name, sign);
        var rect = part.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = Vector2.Zero;
        part.AddComponent<Image>().Color = color;
    }

    [WindowFact]
    public void A_world_space_canvas_is_drawn_where_its_object_stands_the_right_way_round_and_over_the_scene()
    {
        _window.Run(_ => Stage());
        var picture = _window.ReadPicture();
        // 320 × 240 at 60°: the sign spans about ±83 px across and ±42 px up and down the centre.
        var left = picture[120, 130];
        var right = picture[200, 130];
        var top = picture[160, 86];
        var centre = picture[160, 125];
        Assert.True(left.R > 200 && left.B < 60, $"left is {left}");
        Assert.True(right.B > 200 && right.R < 60, $"right is {right}");
        Assert.True(top.G > 100 && top.R < 60 && top.B < 60, $"top is {top}");
        // The box in front does not hide the sign.
        Assert.True(centre.R > 200 || centre.B > 200, $"centre is {centre}");
        Assert.Equal((byte)0, picture[10, 10].R); // outside it the sky
    }
}
