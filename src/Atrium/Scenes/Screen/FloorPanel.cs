using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Scenes.Screen;

/// <summary>
/// The drone view's floor panel: "UpButton", "DownButton" and the floor label "Text" as the
/// floor animator expects them, and below it the buttons that take the floors apart and put the
/// whole building together again.
/// </summary>
public sealed class FloorPanel
{
    // The top-left corner; the view selector stands at the top centre.
    private FloorPanel(SceneObject parent)
    {
        Root = ScreenWidgets.Panel(parent, "FloorPanel", new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(132f, 176f), new Vector2(0f, 1f));

        (Up, Down, Label) = ScreenWidgets.FloorButtons(Root, new Vector2(116f, 48f), new Vector2(116f, 52f), 24f);

        Explode = ScreenWidgets.Button(parent, "ExplodeButton", "Odkryť podlažie", new Vector2(0f, 1f), new Vector2(24f, -212f), new Vector2(132f, 40f), new Vector2(0f, 1f), fontSize: 16f);
        Collapse = ScreenWidgets.Button(parent, "CollapseButton", "Celá budova", new Vector2(0f, 1f), new Vector2(24f, -258f), new Vector2(132f, 40f), new Vector2(0f, 1f), fontSize: 16f);
    }

    /// <summary>The panel (the floor animator's floor GUI).</summary>
    public SceneObject Root { get; }
    public Button Up { get; }
    public Button Down { get; }
    public TextLabel Label { get; }
    public Button Explode { get; }
    public Button Collapse { get; }

    /// <summary>Builds the panel under <paramref name="parent"/> and binds its buttons to the animator.</summary>
    public static FloorPanel Build(SceneObject parent, FloorAnimator animator)
    {
        var panel = new FloorPanel(parent);
        animator.floorGUI = panel.Root;
        panel.Up.Clicked += animator.Ascend;
        panel.Down.Clicked += animator.Descend;
        panel.Explode.Clicked += () => animator.Explode(true);
        panel.Collapse.Clicked += () => animator.CollapseFloors(true);
        panel.Root.AddComponent<FloorKeys>().animator = animator;
        return panel;
    }
}
