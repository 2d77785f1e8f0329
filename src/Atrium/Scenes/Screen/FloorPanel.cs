using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Scenes.Screen;

/// <summary>
/// A floor panel as the floor changers look it up: "UpButton" at the top, "DownButton" at the
/// bottom and the floor's name in "Text" between them. The drone view's panel stands at the
/// top left with the buttons that take the floors apart and put the whole building together
/// again below it; the walk's stands at the top right, left of the elevation panel.
/// </summary>
public sealed class FloorPanel
{
    private FloorPanel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Vector2 buttonSize, Vector2 labelSize, float fontSize)
    {
        Root = ScreenWidgets.Panel(parent, name, anchor, position, size, anchor);
        Up = ScreenWidgets.Button(Root, "UpButton", "", new Vector2(0.5f, 1f), new Vector2(0f, -8f), buttonSize, new Vector2(0.5f, 1f));
        Down = ScreenWidgets.Button(Root, "DownButton", "", new Vector2(0.5f, 0f), new Vector2(0f, 8f), buttonSize, new Vector2(0.5f, 0f));
        ChevronIcon.Add(Up, ChevronDirection.Up);
        ChevronIcon.Add(Down, ChevronDirection.Down);
        var text = ScreenWidgets.Child(Root, "Text");
        text.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, labelSize);
        Label = text.AddComponent<TextLabel>();
        Label.Alignment = TextAlignment.Middle;
        Label.FontSize = fontSize;
        Label.Bold = true;
    }

    /// <summary>The panel the floor animator or the walk shows and hides.</summary>
    public SceneObject Root { get; }
    public Button Up { get; }
    public Button Down { get; }
    public TextLabel Label { get; }

    /// <summary>Set on the drone view's panel only.</summary>
    public Button? Explode { get; private set; }
    public Button? Collapse { get; private set; }

    /// <summary>Builds the drone view's panel under <paramref name="parent"/> and binds its buttons to the animator.</summary>
    public static FloorPanel Build(SceneObject parent, FloorAnimator animator)
    {
        // The top-left corner; the view selector stands at the top centre.
        var panel = new FloorPanel(parent, "FloorPanel", new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(132f, 176f),
            new Vector2(116f, 48f), new Vector2(116f, 52f), 24f);
        panel.Explode = ScreenWidgets.Button(parent, "ExplodeButton", "Odkryť podlažie", new Vector2(0f, 1f), new Vector2(24f, -212f), new Vector2(132f, 40f), new Vector2(0f, 1f), fontSize: 16f);
        panel.Collapse = ScreenWidgets.Button(parent, "CollapseButton", "Celá budova", new Vector2(0f, 1f), new Vector2(24f, -258f), new Vector2(132f, 40f), new Vector2(0f, 1f), fontSize: 16f);

        animator.floorGUI = panel.Root;
        panel.Up.Clicked += animator.Ascend;
        panel.Down.Clicked += animator.Descend;
        panel.Explode.Clicked += () => animator.Explode(true);
        panel.Collapse.Clicked += () => animator.CollapseFloors(true);
        panel.Root.AddComponent<FloorKeys>().animator = animator;
        return panel;
    }

    /// <summary>Builds the walk's panel under <paramref name="parent"/>, hidden; the walk binds and shows it.</summary>
    public static FloorPanel BuildForWalk(SceneObject parent)
    {
        // Left of the elevation panel, at the top.
        var panel = new FloorPanel(parent, "WalkFloorPanel", new Vector2(1f, 1f), new Vector2(-132f, -24f), new Vector2(96f, 176f),
            new Vector2(72f, 52f), new Vector2(90f, 40f), 20f);
        panel.Root.SetActive(false);
        return panel;
    }
}
