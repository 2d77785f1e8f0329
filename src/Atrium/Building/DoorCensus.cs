using Atrium.Engine.Core;

namespace Atrium.Building;

/// <summary>Adds the scene's doors to the run report: how many there are and how many stand open.</summary>
public sealed class DoorCensus : Component, IReportsState
{
    public void ReportState(IDictionary<string, object?> state)
    {
        var doors = Scene.FindComponents<DoorAnim>(includeInactive: true);
        state["doors"] = new Dictionary<string, object?>
        {
            ["open"] = doors.Count(d => d.DoorState == DoorAnim.DoorStateEnum.Opened),
            ["total"] = doors.Count,
        };
    }
}
