/*
 * Runs buildings made from small descriptions in a scene runner and checks that the assembled
 * parts work together. The tests drive the floor panel as a user would, look at how translation,
 * sky and cameras depend on the order of assembly, and count renderers with batching on and off.
 * The last one gives the catalog a faulty description and expects a scene that explains the fault.
 * Settings on the runner, such as a translation table or the batching switch, have to be made
 * before `Start`.
 */
using System.Numerics;
using Atrium.Building;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.UserInput;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Scenes.Screen;
using Atrium.Scenes;
using Atrium.Sensing;
using Atrium.Shell;

namespace Atrium.Tests.Scenes;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they share
/// process-wide statics.
/// </summary>
[Collection("Statics")]
public sealed class BuildingSceneTests : IDisposable
{
    private readonly SceneRunner _runner = TestRunners.Create();

    public BuildingSceneTests()
    {
        TestRunners.ResetProcessStatics();
    }

    public void Dispose()
    {
        _runner.Dispose();
        TestRunners.ResetProcessStatics();
    }

    /// <summary>
    /// Three frames are run before the test goes on, so the parts have started and had their first
    /// updates.
    /// </summary>
    private BuildingScene Start(DescriptionBuilder building) => TestRunners.StartBuilding(_runner, building, frames: 3);

    private static Button ButtonNamed(Scene scene, string name) => scene.Find(name)!.GetComponent<Button>()!;

    [Fact]
    public void The_floor_panel_takes_the_floors_above_away_and_brings_the_whole_building_back()
    {
        var block = Start(new DescriptionBuilder().Floors(4).Entrance());
        var scene = block.Scene;
        var animator = block.FloorAnimator;
        Assert.Same(animator, block.SceneInterface.floorAnimator);
        // The order matters to this comparison: walls, roof, fixed furniture, then doors. Loose
        // pieces are left out.
        Assert.Equal(block.Building.WallRoots.Append(block.Building.Roof).Concat(block.Building.Furniture.Where(p => !p.Kind.Loose).Select(p => p.Object))
            .Concat(block.Building.Doors.Select(d => d.Object)), block.SceneInterface.wallCollidersParents);
        var panel = scene.Find("FloorPanel")!;
        // The panel starts at the top floor, where there is nothing further up and so no up
        // button. Its text counts floors from 1 while `CurrentFloorIndex` counts from 0.
        Assert.Equal("4. NP", panel.Find("Text")!.GetComponent<TextLabel>()!.Text);
        Assert.False(panel.Find("UpButton")!.ActiveSelf);
        Assert.All(block.Building.Floors, f => Assert.True(f.ActiveInScene));

        // Two clicks with no frame between them must both count, taking the index from 3 to 1. The
        // floors above are only switched off once the animation has run.
        ButtonNamed(scene, "DownButton").PerformClick();
        ButtonNamed(scene, "DownButton").PerformClick();
        _runner.RunFor(1.5f);
        Assert.Equal(1, animator.CurrentFloorIndex);
        Assert.Equal("2. NP", panel.Find("Text")!.GetComponent<TextLabel>()!.Text);
        Assert.False(block.Building.Floors[3].ActiveInScene);
        Assert.False(block.Building.Floors[2].ActiveInScene);
        Assert.True(block.Building.Floors[1].ActiveInScene);
        // Furniture hangs under parents of its own, one for each floor, which have to be hidden
        // and shown along with the floors.
        var organizer = block.SceneInterface.furnitureOrganizer!;
        Assert.False(organizer.FloorParents[2].ActiveInScene);
        Assert.True(organizer.FloorParents[1].ActiveInScene);

        ButtonNamed(scene, "CollapseButton").PerformClick();
        _runner.RunFor(1f);
        // Compared without a tolerance, so the animation must end on exactly 0, and after the next
        // click on exactly `MAX_POSITION`.
        Assert.All(block.Building.Floors, f => Assert.True(f.ActiveInScene && f.LocalPosition.Y == 0));
        ButtonNamed(scene, "ExplodeButton").PerformClick();
        _runner.RunFor(1.5f);
        Assert.Equal(FloorAnimator.MAX_POSITION, block.Building.Floors[2].LocalPosition.Y);

        // One frame is enough, because the index changes as soon as the key is read and does not
        // wait for the floors to move.
        _runner.Input.SetKey(Key.PageUp, true);
        _runner.Tick(1f / 60);
        Assert.Equal(2, animator.CurrentFloorIndex);

        // All reporters write into the same dictionary, each under its own key with a nested
        // dictionary as the value.
        var state = new Dictionary<string, object?>();
        foreach (var r in scene.FindComponents<IReportsState>()) r.ReportState(state);
        Assert.Equal(2, ((Dictionary<string, object?>)state["floorAnimator"]!)["currentFloor"]);
        var doors = (Dictionary<string, object?>)state["doors"]!;
        // Two doors of the apartment on each floor, and the entrance.
        Assert.Equal(4 * 2 + 1, doors["total"]);
        Assert.Equal(0, doors["open"]);
    }

    [Fact]
    public void The_parts_are_assembled_in_the_order_they_need_each_other()
    {
        // A table whose every text is its key in brackets: a label left as it was made shows it.
        var labels = InterfaceTexts.Labels.Concat(SettingsPages.Labels).ToList();
        // `Distinct` is needed because `ToDictionary` throws on a repeated key, and labels may
        // share one.
        var keys = labels.Select(l => l.Key).Concat(InterfaceTexts.ViewSelectorKeys).Concat(Translate.ControlsValueKeys)
            .Append(CheckSensorsAvailable.UnsupportedLabelKey).Distinct();
        // The table has to be there before the scene is built, since labels are translated during
        // assembly.
        _runner.Localization.AddTable(Translate.English, keys.ToDictionary(k => k, k => $"[{k}]"));
        var block = Start(new DescriptionBuilder().Floors(2).Entrance());
        var scene = block.Scene;

        // The translation comes after every step that makes a label it lists.
        var untranslated = new List<string>();
        int translated = 0;
        foreach (var (name, _) in labels)
        {
            var label = scene.Find(name, includeInactive: true)?.GetComponentInChildren<TextLabel>(includeInactive: true);
            // A listed label may have no object in this small building, so it is skipped; the
            // count at the end keeps the test from passing with too few found.
            if (label == null) continue;
            // Not always its own key: the step detection's row says so where it is not supported.
            if (label.Text.StartsWith('[')) translated++;
            else untranslated.Add($"{name} reads \"{label.Text}\"");
        }
        Assert.True(untranslated.Count == 0, string.Join("\n", untranslated));
        Assert.True(translated > 25, $"only {translated} labels found");
        Assert.Equal(new[] { "[drone]", "[walk]", "[map]" }, block.Views.Selector.Options);

        // The sky's colour is set before the cameras of the viewers and views are made, which clear to it.
        var sky = scene.RenderSettings.SkyColor;
        // Inactive objects are searched too, as only the camera of the current view needs to be
        // on.
        var cameras = new[] { "DroneCamera", "WalkCamera", "TransitionCamera", "MapCamera", "OrbitCamera" }
            .Select(n => scene.Find(n, includeInactive: true)!.GetComponent<Camera>()!);
        Assert.All(cameras, c => Assert.Equal(sky, c.BackgroundColor));
    }

    /// <summary>Two floors with a loose and a built-in piece on each.</summary>
    private static DescriptionBuilder Furnished() => new DescriptionBuilder().Floors(2)
        .Furniture(FurnitureKind.Sofa, new Vector2(1.5f, 1.0f))
        .Furniture(FurnitureKind.Wardrobe, new Vector2(4.25f, 5.6f), 180f);

    [Fact]
    public void Each_floor_draws_its_static_parts_in_a_few_combined_meshes_and_furniture_in_batches()
    {
        var block = Start(Furnished());
        foreach (var floor in block.Building.Floors)
        {
            var structure = floor.Find("Structure")!;
            var drawing = structure.GetComponentsInChildren<MeshRenderer>();
            // The limit of 9 is the counterpart of the test without batching, which expects more
            // than 9 renderers for the same floor.
            Assert.InRange(drawing.Count, 3, 9);
            Assert.All(drawing, r => Assert.Equal(CombineChildren.COMBINED_MESH_NAME, r.SceneObject.Name));
        }
        var groups = block.SceneInterface.furnitureOrganizer!.FloorParents;
        // Furniture is not merged into the structure's meshes: each floor's group has its own
        // batches, one or two for these two pieces.
        Assert.All(groups, g => Assert.InRange(g.GetComponent<RuntimeBatching>()!.Batches.Count, 1, 2));
    }

    [Fact]
    public void Without_batching_every_part_draws_on_its_own()
    {
        // Set before the scene starts, because the parts are combined while it does.
        _runner.BatchingEnabled = false;
        var block = Start(Furnished());
        var structure = block.Building.Floors[0].Find("Structure")!;
        var drawing = structure.GetComponentsInChildren<MeshRenderer>();
        Assert.True(drawing.Count > 9);
        Assert.DoesNotContain(drawing, r => r.SceneObject.Name == CombineChildren.COMBINED_MESH_NAME);
        // The batching component is still on each group; it just makes no batches.
        Assert.All(block.SceneInterface.furnitureOrganizer!.FloorParents, g => Assert.Empty(g.GetComponent<RuntimeBatching>()!.Batches));
    }

    [Fact]
    public void A_description_that_cannot_be_used_shows_why_instead_of_a_half_built_building()
    {
        // The file goes where the catalog looks for descriptions and not into a folder of the
        // test's own, so it must be deleted even when a check fails.
        string path = SceneCatalog.DescriptionPath("Broken");
        var json = new DescriptionBuilder().Floors(2).Json();
        // The description is valid but for this one value, a text where a number belongs, so the
        // message must lead to this field.
        json["floors"]![1]!["elevation"] = "3 m";
        File.WriteAllText(path, json.ToJsonString());
        try
        {
            var scene = SceneCatalog.BuildingOrExplanation("Broken", _runner.Log, _ => { });
            var label = scene.FindComponent<TextLabel>(includeInactive: true)!;
            Assert.Contains("floors[1].elevation", label.Text);
            Assert.Contains("expected a number", label.Text);
            // Inactive objects are included, so a building that was started and then merely hidden
            // would fail too.
            Assert.Empty(scene.FindComponents<FloorAnimator>(includeInactive: true));
            Assert.Empty(scene.FindComponents<MeshRenderer>(includeInactive: true));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
