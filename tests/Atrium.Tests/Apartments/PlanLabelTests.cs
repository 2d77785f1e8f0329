using System.Numerics;
using Atrium.Apartments;
using Atrium.BuildingModel;
using Atrium.Engine.Mathematics;
using Atrium.Engine.UI;
using Atrium.FloorPlan;

namespace Atrium.Tests.Apartments;

[Collection("Statics")]
public sealed class PlanLabelTests
{
    private static void NoneOverlap(IReadOnlyList<LabelPlacer.Placed> placed)
    {
        for (int i = 0; i < placed.Count; i++)
        for (int j = i + 1; j < placed.Count; j++)
            Assert.False(LabelPlacer.Overlap(placed[i].Box, placed[j].Box), $"{Text(placed[i])} overlaps {Text(placed[j])}");
    }

    private static string Text(LabelPlacer.Placed p) => string.Join(" / ", p.Label.Variants[p.Variant].Select(l => l.Text));

    /// <summary>BlockA's walk with its plan shown, and the plan's labels.</summary>
    private static (BlockAScene Scene, PlanLabelView View) OpenPlan()
    {
        var a = new BlockAScene();
        a.Views.ChangeView(1, true);
        a.Runner.RunFrames(2);
        // The controls' question, answered, so that no dialog stands over the plan.
        a.Scene.FindComponents<Atrium.Shell.Dialogs.DialogObject>(includeInactive: true).Single().SceneObject.SetActive(false);
        a.Widget<Toggle>("OverheadToggle").IsOn = true;
        a.Runner.RunFrames(3);
        return (a, a.Scene.Find("OverheadCamera")!.GetComponent<PlanLabelView>()!);
    }

    [Fact]
    public void On_the_plan_at_its_first_zoom_the_smallest_room_of_BlockA_has_its_name_area_and_sides_and_no_label_overlaps_another()
    {
        var (a, view) = OpenPlan();
        var shown = view.Shown;
        NoneOverlap(shown);
        var d = view.description!;
        var flats = d.Apartments.Where(f => f.Floor == 0).ToList();
        Assert.Equal(flats.Select(f => f.Name + " · " + new ApartmentTexts(a.Runner.Localization).Area(f.Area)),
            shown.Where(p => p.Label.Kind == PlanLabelKind.Apartment).Select(p => p.Label.Variants[p.Variant][0].Text));

        // The kitchen corner, 6.14 × 1.74 m inside its walls.
        var smallest = flats.SelectMany(f => f.Rooms).MinBy(r => r.Area)!;
        Assert.Equal(10.7, smallest.Rounded);
        var inIt = shown.Where(p => Within(view, smallest.Room, p.Box)).ToList();
        Assert.Contains(inIt, p => p.Label.Kind == PlanLabelKind.Room && p.Variant == 0 && p.Label.Variants[0][0].Text == "Kitchen");
        Assert.Contains(inIt, p => p.Label.Kind == PlanLabelKind.Width && p.Label.Variants[0][0].Text == "6.14 m");
        Assert.Contains(inIt, p => p.Label.Kind == PlanLabelKind.Depth && p.Label.Variants[0][0].Text == "1.74 m");
        // And the widgets show what was placed.
        Assert.Equal(shown.Count, view.widgets.Count(w => w.Root.ActiveSelf));

        // The plan panned so that its north rooms lie under the controls at the top: no label there.
        var plan = a.Scene.Find("OverheadCamera")!;
        plan.Position -= new Vector3(0f, 0f, 4f);
        a.Runner.RunFrames(2);
        var top = new[] { a.Widget<Dropdown>("ViewSelector").ScreenRect, a.Widget<Button>("MapButton").ScreenRect };
        Assert.Contains(view.Shown, p => p.Box.YMax > top[0].YMin - 40f);
        Assert.DoesNotContain(view.Shown, p => top.Any(c => LabelPlacer.Overlap(p.Box, c)));
    }

    [Fact]
    public void On_the_plan_no_label_covers_the_red_arrow_where_the_viewer_stands()
    {
        // The walk starts in the middle of the living room, where its name and area would stand.
        var (a, view) = OpenPlan();
        var camera = a.Scene.Find("OverheadCamera")!.GetComponent<Atrium.Engine.Rendering.Camera>()!;
        var marker = a.Scene.Find("HeadingMarker")!;
        Assert.True(marker.ActiveInScene);
        var at = camera.WorldToScreenPoint(marker.Position);
        Assert.DoesNotContain(view.Shown, p => LabelPlacer.Overlap(p.Box, new Rect(at.X - 1f, at.Y - 1f, 2f, 2f)));
        // The living room keeps a label of its own, only moved or shortened.
        Assert.Contains(view.Shown, p => p.Label.Kind == PlanLabelKind.Room && p.Label.Variants.Any(v => v.Any(l => l.Text == "23.9 m²")));
    }

    private static bool Within(PlanLabelView view, RoomDescription room, Rect box)
    {
        var a = view.planToParent!(new Vector2(room.Rect.X0, room.Rect.Z0));
        var b = view.planToParent!(new Vector2(room.Rect.X1, room.Rect.Z1));
        var r = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        // Only the rooms of the first flat: the second's kitchen corner is the same room mirrored.
        return r.XMin <= box.XMin && r.XMax >= box.XMax && r.YMin <= box.YMin && r.YMax >= box.YMax;
    }

    [Theory]
    [InlineData(3, 30f)]
    [InlineData(3, 12f)]
    [InlineData(0, 6f)]
    public void At_any_zoom_the_labels_stay_in_their_rooms_and_clear_of_each_other(int floor, float pixelsPerMetre)
    {
        var d = Atrium.Scenes.SceneCatalog.DescriptionOf("BlockA");
        var labels = FloorLabels.For(d, floor, new ApartmentTexts(null));
        var placed = LabelPlacer.Place(labels, p => p * pixelsPerMetre, l => l.Text.Length * l.Size * 0.6f);
        NoneOverlap(placed);
        Assert.All(placed, p =>
        {
            var within = p.Label.Places.Select(pl => pl.Within).Select(w => new Rect(w.X0 * pixelsPerMetre, w.Z0 * pixelsPerMetre, w.Width * pixelsPerMetre, w.Depth * pixelsPerMetre));
            Assert.Contains(within, w => w.XMin <= p.Box.XMin && w.XMax >= p.Box.XMax && w.YMin <= p.Box.YMin && w.YMax >= p.Box.YMax);
        });
        // Closer in, more of them: at 30 px a metre every apartment and room is named.
        if (pixelsPerMetre >= 30f)
            Assert.Equal(labels.Count(l => l.Kind is PlanLabelKind.Apartment or PlanLabelKind.Room), placed.Count(p => p.Label.Kind is PlanLabelKind.Apartment or PlanLabelKind.Room));
        else
            Assert.True(placed.Count < labels.Count);
    }
}
