/*
 * Tells apart doors that swing from doors that slide.
 */
namespace Atrium.Scenes.Building;

public enum DoorKind
{
    Swing,
    Slide,
}
