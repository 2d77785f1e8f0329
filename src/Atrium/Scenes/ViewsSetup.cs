using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Scenes.Screen;
using Atrium.Views;

namespace Atrium.Scenes;

/// <summary>
/// The views of a building scene: the view manager, its transition camera, the map camera over
/// the site, the view selector ("ViewSelector") with its menu groups, and the map button.
/// </summary>
public sealed class ViewsSetup
{
    /// <summary>How high the map camera hangs over the site, looking straight down.</summary>
    public const float MapCameraHeight = 160f;

    private ViewsSetup(Scene scene, ScreenLayer screen, SceneInterface registry, Camera droneCamera, Camera walkCamera, SceneObject settingsMenu,
        Vector3 siteCentre, float siteHalfExtent)
    {
        var zv = screen.Interface;
        var root = scene.CreateObject("Views");
        Manager = root.AddComponent<ViewManager>();
        Manager.sceneInterface = registry;
        registry.viewManager = Manager;
        Manager.droneCamera = droneCamera;
        Manager.zvCamera = walkCamera;

        var transition = scene.CreateObject("TransitionCamera", root);
        transition.Tag = Camera.MainCameraTag;
        TransitionCamera = transition.AddComponent<Camera>();
        TransitionCamera.FarClip = 1200f;
        TransitionCamera.BackgroundColor = droneCamera.BackgroundColor;
        Manager.transitionCamera = TransitionCamera;

        MapObject = scene.CreateObject("MapCamera", root);
        MapObject.Position = siteCentre + new Vector3(0f, MapCameraHeight, 0f);
        MapObject.Rotation = Rotations.FromEuler(90f, 0f, 0f);
        MapObject.Tag = Camera.MainCameraTag;
        MapCamera = MapObject.AddComponent<Camera>();
        MapCamera.Orthographic = true;
        MapCamera.OrthographicSize = siteHalfExtent;
        MapCamera.NearClip = 1f;
        MapCamera.FarClip = MapCameraHeight + 100f;
        MapCamera.BackgroundColor = droneCamera.BackgroundColor;
        Manager.mapCamera = MapCamera;

        // The selector and the button beside it stay together, however the screen arranges its controls.
        var bar = ScreenWidgets.Child(screen.Root, "ViewBar");
        bar.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(-5f, -24f), new Vector2(SelectorWidth + Gap + ButtonWidth, 44f), new Vector2(0.5f, 1f));
        Selector = BuildSelector(bar);
        Manager.viewSelectorDropdown = Selector;
        Selector.ValueChanged += zv.ChangeViewMobile;
        var menus = MenuItems;
        menus.menuItems3D = new SceneObject?[] { settingsMenu };
        // The groups go by view number, not by their names: the map view's group holds its way back.
        menus.menuItems2D = new SceneObject?[] { settingsMenu };

        MapButton = ScreenWidgets.Button(bar, "MapButton", "Mapa", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(ButtonWidth, 44f), new Vector2(1f, 0.5f));
        Manager.mapGoToButton = MapButton.SceneObject;
        MapButton.Clicked += () => zv.ChangeViewMobile(2);

        BackButton = ScreenWidgets.Button(bar, "BackButton", "Späť", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(ButtonWidth, 44f), new Vector2(1f, 0.5f));
        menus.menuItemsFps = new SceneObject?[] { BackButton.SceneObject };
        BackButton.Clicked += Manager.ReturnFromMapView;
    }

    private const float SelectorWidth = 240f, ButtonWidth = 110f, Gap = 10f;

    public ViewManager Manager { get; }
    public Camera TransitionCamera { get; }
    public Camera MapCamera { get; }

    /// <summary>The map camera's own object: active exactly while the map view is shown.</summary>
    public SceneObject MapObject { get; }

    public Dropdown Selector { get; }
    public HideMenuItems MenuItems => Selector.SceneObject.GetComponent<HideMenuItems>()!;
    public Button MapButton { get; }

    /// <summary>The map view's way back to the last movable view.</summary>
    public Button BackButton { get; }

    /// <summary>
    /// Builds the views of the drone's and the walk's cameras over a site of the given centre and
    /// half extent (metres), the settings menu shown in both, and binds the selector and the map
    /// button to their entry points.
    /// </summary>
    public static ViewsSetup Build(Scene scene, ScreenLayer screen, SceneInterface registry, Camera droneCamera, Camera walkCamera, SceneObject settingsMenu,
        Vector3 siteCentre, float siteHalfExtent) =>
        new(scene, screen, registry, droneCamera, walkCamera, settingsMenu, siteCentre, siteHalfExtent);

    private static Dropdown BuildSelector(SceneObject parent)
    {
        var obj = parent.Scene.CreateObject("ViewSelector", parent);
        // Top centre, the bar's left part up to the button: the corners belong to the views' own panels.
        obj.AddComponent<RectTransform>().Stretch(right: ButtonWidth + Gap);
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.Options.AddRange(new[] { "Dron", "Prechádzka", "Mapa" });
        dropdown.SetValueWithoutNotify(0);
        obj.AddComponent<HideMenuItems>();
        return dropdown;
    }
}
