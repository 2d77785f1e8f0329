using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Walkthrough;

namespace Atrium.Views;

/// <summary>The building scene's registry of its main objects; it has no operations.</summary>
public sealed class SceneInterface : Component
{
    public ZvInterface? zvInterface;
    public SceneObject[] sceneCanvases = Array.Empty<SceneObject>();
    public SceneObject? Container;
    public SceneObject? Koty;
    public ViewManager? viewManager;
    public DroneFlying? drone;
    public FloorAnimator? floorAnimator;
    public ScreenFade? screenFade;
    public FurnitureOrganizer? furnitureOrganizer;

    /// <summary>Roots of the walls that the walk passes through while it moves by step detection.</summary>
    public SceneObject[] wallCollidersParents = Array.Empty<SceneObject>();
}
