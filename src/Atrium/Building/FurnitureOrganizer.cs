/*
 * Keeps furniture in one group object per floor, so that a floor's pieces can be shown or hidden
 * with one switch. OnCreated subscribes to the floor animator and builds the groups from its
 * elevations; Refresh then moves tagged children of the container into them through
 * ClassifyToFloor. OnFrame repeats this when extra children appear, and OnFloorChanged switches
 * the groups as floors change.
 */
using Atrium.Engine.Core;
using Atrium.Views;

namespace Atrium.Building;

/// <summary>
/// Sorts the furniture under its object into one group per floor by height and shows only the
/// groups of the floors the floor animator shows, in step with its floor changes.
/// </summary>
public sealed class FurnitureOrganizer : Component
{
    public const string FURNITURE_PARENT_NAME_TEMPLATE = "Furniture parent floor ";
    /// <summary>
    /// Marks a child as furniture. The groups must not carry this tag, because Refresh would then
    /// sort them as pieces.
    /// </summary>
    public const string FURNITURE_TAG = "object";

    public SceneInterface? sceneInterface;
    public bool animateOnFloorChange;
    public bool furnitureLoaded;

    private FloorAnimator? floorAnimator;
    private SceneObject[] floorParents = Array.Empty<SceneObject>();
    private float[] floorElevations = Array.Empty<float>();
    private SceneObject container = null!;
    private int previousFloorIndex;
    private bool floorChanging;

    public bool AutomaticChecking { get; set; }

    /// <summary>The furniture groups, index = floor.</summary>
    public IReadOnlyList<SceneObject> FloorParents => floorParents;

    public bool FloorChanging => floorChanging;

    /// <summary>The floor whose groups are shown.</summary>
    public int PreviousFloorIndex => previousFloorIndex;

    protected override void OnCreated()
    {
        container = SceneObject;
        floorAnimator = sceneInterface?.floorAnimator;
        if (floorAnimator != null)
        {
            previousFloorIndex = floorAnimator.startingFloorIndex;
            floorAnimator.RegisterOnFloorChangedEvent(OnFloorChanged);
        }
        MakeParentStructure();
        ShowHideFurnitureByFloor(previousFloorIndex);
    }

    protected override void OnFirstRun() => AutomaticChecking = floorElevations.Length > 1;

    protected override void OnFrame()
    {
        // The groups are children of the container too, so a higher count means something new was
        // added.
        if (AutomaticChecking && container.ChildCount > floorParents.Length) Refresh(false);
    }

    private void MakeParentStructure()
    {
        // Without an animator there is a single group at elevation 0. An empty elevation list
        // makes no groups, and furniture then stays in the container.
        floorElevations = floorAnimator != null ? floorAnimator.floorElevations : new[] { 0f };
        floorParents = new SceneObject[floorElevations.Length];
        for (int i = 0; i < floorElevations.Length; i++)
        {
            var group = Scene.CreateObject(FURNITURE_PARENT_NAME_TEMPLATE + i);
            group.AddComponent<RuntimeBatching>();
            group.SetParent(container);
            floorParents[i] = group;
        }
    }

    /// <summary>
    /// New groups get no visibility here, so after a total refresh the caller follows with
    /// ShowHideFurnitureByFloor, as FurnitureSetup does.
    /// </summary>
    public void Refresh(bool totalRefresh)
    {
        if (totalRefresh)
        {
            // The pieces must leave the old groups first, or they would be destroyed along with
            // them.
            MoveFurnitureToContainer();
            foreach (var child in container.Children.ToArray())
                if (child.Tag != FURNITURE_TAG) Scene.Destroy(child);
            MakeParentStructure();
        }
        int index = 0;
        while (index < container.ChildCount)
        {
            var child = container.GetChild(index);
            // Sorting takes the child out of the container and the next one slides into its index,
            // so the index advances only past children that stay.
            if (child.Tag == FURNITURE_TAG && floorParents.Length > 0) ClassifyToFloor(child);
            else index++;
        }
    }

    public void ClassifyToFloor(SceneObject furniture)
    {
        if (floorParents.Length == 0) return;
        float y = furniture.Position.Y;
        // Searching from the top needs elevations in ascending order. With 0, 3 and 6, a piece at
        // 2.95 goes to floor 1 thanks to the 0.1 tolerance, and one at -1 falls through to floor
        // 0.
        for (int i = floorElevations.Length - 1; i >= 0; i--)
        {
            if (y > floorElevations[i] - 0.1f)
            {
                furniture.SetParent(floorParents[i]);
                return;
            }
        }
        furniture.SetParent(floorParents[0]);
    }

    public void MoveFurnitureToContainer()
    {
        foreach (var group in floorParents)
        {
            if (group.IsDestroyed) continue;
            while (group.ChildCount > 0) group.GetChild(0).SetParent(container);
        }
    }

    public void ShowHideFurnitureByFloor(int currentFloorIndex)
    {
        int k = floorAnimator?.amountFloorsShowingBelow ?? 1;
        for (int i = 0; i < floorParents.Length; i++)
            floorParents[i].SetActive(i >= currentFloorIndex - k && i <= currentFloorIndex);
    }

    public void ShowAllFurniture()
    {
        foreach (var group in floorParents) group.SetActive(true);
    }

    public void OnFloorChanged(bool beginningOfAnimation, int currentFloorIndex)
    {
        floorChanging = beginningOfAnimation;
        // Going down switches as the move begins, so the leaving floor's furniture vanishes at
        // once; going up waits until a floor has come to rest. From 2 to 3, the event (true, 3)
        // changes nothing and (false, 3) shows the new group.
        if ((beginningOfAnimation && currentFloorIndex < previousFloorIndex) || (!beginningOfAnimation && currentFloorIndex > previousFloorIndex))
        {
            ShowHideFurnitureByFloor(currentFloorIndex);
            previousFloorIndex = currentFloorIndex;
        }
    }
}
