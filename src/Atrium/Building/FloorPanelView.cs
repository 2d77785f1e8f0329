using System.Globalization;
using Atrium.Engine.Core;
using Atrium.Engine.UI;

namespace Atrium.Building;

/// <summary>
/// What a floor panel shows for the current floor, the same for the floor animator's panel and
/// the walk's: the floor's name, and only the arrows that lead to another floor.
/// </summary>
public static class FloorPanelView
{
    /// <summary>The panel's parts by the names they are built with; each is null when missing.</summary>
    public static (SceneObject? Up, SceneObject? Down, TextLabel? Label) Find(SceneObject panel) =>
        (panel.Find("UpButton"), panel.Find("DownButton"), panel.Find("Text")?.GetComponent<TextLabel>());

    /// <summary>Up is shown below the top floor, down above the lowest; a panel missing either arrow is left alone.</summary>
    public static void ShowArrows(SceneObject? up, SceneObject? down, int floorIndex, int floorCount)
    {
        if (up == null || down == null) return;
        up.SetActive(floorIndex + 1 < floorCount);
        down.SetActive(floorIndex != 0);
    }

    /// <summary>The floor's name; without names the floor's number counted from 1. An index past the names leaves the label as it is.</summary>
    public static void ShowName(TextLabel? label, int floorIndex, IReadOnlyList<string> floorNames)
    {
        if (label == null) return;
        if (floorNames.Count == 0) label.Text = (floorIndex + 1).ToString(CultureInfo.InvariantCulture);
        else if (floorIndex >= 0 && floorIndex < floorNames.Count) label.Text = floorNames[floorIndex];
    }
}
