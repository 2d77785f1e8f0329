/*
 * Builds the floor controls of the drone view and connects them to a FloorAnimator. Build is the
 * only way in: the private constructor creates the objects, then Build hands the panel's root to
 * the animator, subscribes the animator's methods to the four buttons and adds the FloorKeys
 * component. Child and AddButton create the objects, each with a RectTransform, before they are
 * placed.
 */
using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Scenes.Building;

/// <summary>
/// The drone view's floor panel: "UpButton", "DownButton" and the floor label "Text" as the
/// floor animator expects them, and below it the buttons that take the floors apart and put the
/// whole building together again.
/// </summary>
public sealed class FloorPanel
{
    private static readonly Color PanelColor = new(1f, 1f, 1f, 0.82f);

    // Below the view selector in the top-left corner.
    private FloorPanel(SceneObject parent)
    {
        var scene = parent.Scene;
        Root = Child(scene, parent, "FloorPanel");
        // Anchor and pivot are both the top-left corner, so y runs downward as it gets more
        // negative: the panel covers -84 to -260.
        Root.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(24f, -84f), new Vector2(132f, 176f), new Vector2(0f, 1f));
        var image = Root.AddComponent<Image>();
        image.Color = PanelColor;
        image.CornerRadius = 10f;

        // Both buttons have empty captions because chevrons are drawn on them. Of the panel's 176
        // units, each button takes 48 plus a margin of 8, leaving 64 in the middle for the 52-high
        // label.
        Up = AddButton(scene, Root, "UpButton", "", new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(116f, 48f), new Vector2(0.5f, 1f));
        Down = AddButton(scene, Root, "DownButton", "", new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(116f, 48f), new Vector2(0.5f, 0f));
        ChevronIcon.Add(Up, ChevronDirection.Up);
        ChevronIcon.Add(Down, ChevronDirection.Down);
        var text = Child(scene, Root, "Text");
        text.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116f, 52f));
        Label = text.AddComponent<TextLabel>();
        Label.Alignment = TextAlignment.Middle;
        Label.FontSize = 24f;
        Label.Bold = true;

        // These two hang under the parent, not under Root, so hiding the panel leaves them
        // visible. They continue the column by hand: this one covers -272 to -312 and the next
        // starts at -318, so a change to the panel's height means moving both.
        Explode = AddButton(scene, parent, "ExplodeButton", "Odkryť podlažie", new Vector2(0f, 1f), new Vector2(24f, -272f), new Vector2(132f, 40f), new Vector2(0f, 1f));
        Collapse = AddButton(scene, parent, "CollapseButton", "Celá budova", new Vector2(0f, 1f), new Vector2(24f, -318f), new Vector2(132f, 40f), new Vector2(0f, 1f));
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
        // Each call creates another panel and subscribes its buttons as well, while floorGUI keeps
        // only the latest root, so call it once per animator.
        var panel = new FloorPanel(parent);
        animator.floorGUI = panel.Root;
        panel.Up.Clicked += animator.Ascend;
        panel.Down.Clicked += animator.Descend;
        panel.Explode.Clicked += () => animator.Explode(true);
        panel.Collapse.Clicked += () => animator.CollapseFloors(true);
        panel.Root.AddComponent<FloorKeys>().animator = animator;
        return panel;
    }

    private static SceneObject Child(Scene scene, SceneObject parent, string name)
    {
        // The RectTransform is added at once, which is why callers can use GetComponent with a
        // null-forgiving mark.
        var child = scene.CreateObject(name, parent);
        child.AddComponent<RectTransform>();
        return child;
    }

    private static Button AddButton(Scene scene, SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var obj = Child(scene, parent, name);
        obj.GetComponent<RectTransform>()!.Place(anchor, position, size, pivot);
        var button = obj.AddComponent<Button>();
        // Shares the name "Text" with the floor label but sits one level deeper, inside the
        // button; only the label is a direct child of Root.
        var text = Child(scene, obj, "Text");
        text.GetComponent<RectTransform>()!.Stretch();
        var t = text.AddComponent<TextLabel>();
        t.Text = label;
        t.Alignment = TextAlignment.Middle;
        t.Color = Color.White;
        // Words get the smaller size to fit the button: "Celá budova" has 11 characters and is set
        // at 16, while captions of up to two characters get 22.
        t.FontSize = label.Length > 2 ? 16f : 22f;
        t.Bold = true;
        return button;
    }
}
