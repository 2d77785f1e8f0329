using Atrium.Apartments;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Generation;
using Atrium.Scenes.Screen;
using Atrium.Views;
using Atrium.Walkthrough;

namespace Atrium.Scenes;

/// <summary>
/// The buyer's way to a flat: the flats' highlights on their floors, the drone view's apartment
/// list and card (<see cref="ApartmentPanels"/>), the chooser behind them, the framing of a chosen
/// flat by the drone or the orbit, and the walk into its hall.
/// </summary>
public sealed class ApartmentsSetup
{
    private ApartmentsSetup(Scene scene, ScreenLayer screen, GeneratedBuilding building, IReadOnlyList<DoorAnim> doors, FloorAnimator floors,
        FloorFraming dollhouse, DroneFlying drone, OrbitMode orbit, ViewManager views, WalkSetup walk)
    {
        var d = building.Description;
        Highlights = ApartmentHighlights.Build(scene, d, building.Floors, AvailabilityColors.Of);
        Panels = ApartmentPanels.Build(screen.DroneControls, d.Apartments);

        var camera = drone.SceneObject.GetComponentInChildren<Engine.Rendering.Camera>(includeInactive: true)!;
        Framing = Panels.Root.AddComponent<FlatFraming>();
        Framing.description = d;
        Framing.buildingRoot = building.Root;
        Framing.drone = drone;
        Framing.droneCamera = camera;
        Framing.orbitMode = orbit;
        Framing.dollhouse = dollhouse;
        Framing.duration = views.duration;
        Framing.orbitTarget = scene.CreateObject("Flat target", building.Root);

        WalkInside = Panels.Root.AddComponent<WalkInside>();
        WalkInside.description = d;
        WalkInside.buildingRoot = building.Root;
        WalkInside.walk = walk.Controller;
        WalkInside.walkControls = walk.ManualControls;
        WalkInside.viewManager = views;
        WalkInside.doors = doors;
        WalkInside.floors = floors;

        var p = Panels;
        // On an object of its own, so that the report has it in every view.
        Chooser = scene.CreateObject("Apartments").AddComponent<ApartmentChooser>();
        Chooser.shownWith = screen.DroneControls;
        Chooser.apartments = d.Apartments;
        Chooser.floorNames = d.Floors.Select(f => f.Name).ToList();
        Chooser.rows = p.Rows;
        Chooser.card = p.Card;
        Chooser.highlights = Highlights;
        Chooser.list = p.List;
        Chooser.rowsPerPage = p.RowsPerPage;
        Chooser.rowHeight = ApartmentPanels.RowHeight;
        Chooser.roomsFilter = p.RoomsFilter;
        Chooser.floorFilter = p.FloorFilter;
        Chooser.availableOnly = p.AvailableOnly;
        Chooser.emptyNote = p.EmptyNote;
        Chooser.pageText = p.PageText;
        Chooser.pageUp = p.PageUp;
        Chooser.pageDown = p.PageDown;
        Chooser.framing = Framing;
        Chooser.walkInside = WalkInside;
        // The list and the card lie where the elevation panel and the reset button are.
        Chooser.hiddenWhileShown = new[] { screen.ElevationSlider.SceneObject.Parent, screen.ResetButton.SceneObject };

        p.Button.Clicked += Chooser.Toggle;
        p.CloseList.Clicked += Chooser.Close;
    }

    public IReadOnlyList<ApartmentHighlight> Highlights { get; }
    public ApartmentPanels Panels { get; }
    public ApartmentChooser Chooser { get; }
    public FlatFraming Framing { get; }
    public WalkInside WalkInside { get; }

    public static ApartmentsSetup Build(Scene scene, ScreenLayer screen, GeneratedBuilding building, IReadOnlyList<DoorAnim> doors, FloorAnimator floors,
        FloorFraming dollhouse, DroneFlying drone, OrbitMode orbit, ViewManager views, WalkSetup walk) =>
        new(scene, screen, building, doors, floors, dollhouse, drone, orbit, views, walk);
}
