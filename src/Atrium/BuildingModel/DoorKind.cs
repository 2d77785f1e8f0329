/*
 * Tells how a DoorDescription's door opens; the enum's default value is Swing.
 */
namespace Atrium.BuildingModel;

public enum DoorKind
{
    Swing,
    Slide,
}
