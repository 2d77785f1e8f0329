using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.UI;
using Atrium.Views;

namespace Atrium.Scenes.Screen;

/// <summary>The four on-screen arrows at the bottom-left of a view's controls, for touch screens.</summary>
public sealed class ArrowButtons
{
    private ArrowButtons(SceneObject parent, string prefix)
    {
        Root = ScreenWidgets.Child(parent, prefix + "Arrows");
        Root.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(24f, 24f), new Vector2(216f, 144f), Vector2.Zero);
        var size = new Vector2(68f, 64f);
        Button Arrow(string name, Vector2 at, ChevronDirection direction)
        {
            var button = ScreenWidgets.Button(Root, prefix + name, "", Vector2.Zero, at, size, Vector2.Zero);
            ChevronIcon.Add(button, direction);
            return button;
        }
        Forward = Arrow("ArrowForward", new Vector2(74f, 76f), ChevronDirection.Up);
        Backward = Arrow("ArrowBackward", new Vector2(74f, 4f), ChevronDirection.Down);
        Left = Arrow("ArrowLeft", new Vector2(2f, 4f), ChevronDirection.Left);
        Right = Arrow("ArrowRight", new Vector2(146f, 4f), ChevronDirection.Right);
    }

    public SceneObject Root { get; }
    public Button Forward { get; }
    public Button Backward { get; }
    public Button Left { get; }
    public Button Right { get; }

    /// <summary>Builds the arrows under <paramref name="parent"/>, their names starting with <paramref name="prefix"/>.</summary>
    public static ArrowButtons Build(SceneObject parent, string prefix) => new(parent, prefix);

    /// <summary>Holding an arrow moves the shown view through the controls' entry points (0 forward, 1 backward, 2 left, 3 right).</summary>
    public void BindTo(ZvInterface zv)
    {
        var codes = new[] { (Forward, 0), (Backward, 1), (Left, 2), (Right, 3) };
        foreach (var (arrow, keycode) in codes)
        {
            arrow.PointerPressed += () => zv.MoveStart(keycode);
            arrow.PointerReleased += () => zv.MoveStop(keycode);
        }
    }
}
