/*
 * Drives the flat chooser of a running BlockA scene through its named widgets and checks what the
 * user would see: the rows listed, the tints and outlines, the card, the camera's framing and the
 * walk into a flat. The scene tests start a fresh BlockAScene, click, and then run frames or
 * seconds before they assert, since the lists, floors and cameras follow the clicks over time. The
 * last theory runs no scene: it loads a building description and checks the pose from
 * WalkInside.HallPose as plain geometry on the plan.
 */
using System.Numerics;
using Atrium.Apartments;
using Atrium.BuildingModel;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Generation;

namespace Atrium.Tests.Apartments;

/// <summary>
/// BlockAScene resets process-wide statics, and xUnit does not run the tests of one collection in
/// parallel, so classes in this collection cannot reset each other's state halfway through a test.
/// </summary>
[Collection("Statics")]
public sealed class ApartmentChooserTests
{
    /// <summary>
    /// Rows that are filtered out may still exist but be inactive, so the visible list is read from
    /// ActiveInScene. The order of the rows is kept, so comparing with an array checks the sorting
    /// as well.
    /// </summary>
    private static string[] RowsShown(BlockAScene a) =>
        a.Chooser.rows.Where(r => r.Button.SceneObject.ActiveInScene).Select(r => r.Button.SceneObject.Name).ToArray();

    private static IEnumerable<ApartmentHighlight> Highlights(BlockAScene a) => a.Chooser.highlights;

    [Fact]
    public void The_list_filters_with_its_widgets_tints_the_flats_shown_and_a_chosen_flat_gets_its_floor_outline_and_card()
    {
        var a = new BlockAScene();
        a.Click("FlatsButton");
        a.Runner.RunFrames(2);
        Assert.True(a.Chooser.IsOpen);
        Assert.Equal(12, RowsShown(a).Length);
        Assert.All(Highlights(a), h => Assert.True(h.Tint.ActiveInScene));
        Assert.All(Highlights(a), h => Assert.False(h.Outline.ActiveInScene));

        a.Widget<Toggle>("AvailableOnlyToggle").IsOn = true;
        // Value 3 leaves the three-room flats. A.5.01 has three rooms too but is not available, so
        // with the toggle on only A.4.01 and A.6.01 remain.
        a.Widget<Dropdown>("RoomsFilter").Value = 3;
        a.Runner.RunFrames(1);
        Assert.Equal(new[] { "Flat A.4.01", "Flat A.6.01" }, RowsShown(a));
        Assert.Equal(2, ((Dictionary<string, object?>)a.Report()["apartments"]!)["shown"]);

        a.Click("Flat A.4.01");
        a.Runner.RunFor(2f);
        Assert.False(a.Chooser.IsOpen);
        // Floor indexes count from zero, so a flat named A.4 lies on index 3; floors 0 to 3 stay
        // and floors 4 and 5 are put away.
        Assert.Equal(3, a.Floors.CurrentFloorIndex);
        // The floors above are lifted away, their flats with them; the chosen one alone is outlined.
        Assert.Equal(new[] { true, true, true, true, false, false }, a.Floors.floors.Select(f => f.ActiveInScene));
        Assert.Equal(new[] { "A.4.01" }, Highlights(a).Where(h => h.Outline.ActiveInScene).Select(h => h.Apartment.Name));
        Assert.DoesNotContain(Highlights(a), h => h.Tint.ActiveInScene);
        Assert.True(a.Widget<Image>("ApartmentCard").SceneObject.ActiveInScene);
        Assert.Equal("A.4.01", a.Widget<TextLabel>("ApartmentCardTitle").Text);

        var selected = (Dictionary<string, object?>)((Dictionary<string, object?>)a.Report()["apartments"]!)["selected"]!;
        // The report holds boxed values, so their types count as well as their numbers: the floor
        // has to be an int, the area and the price doubles.
        Assert.Equal(("A-4-01", "A.4.01", 3, 102.1, "available", 365000.0),
            (selected["id"], selected["name"], selected["floor"], selected["areaM2"], selected["status"], selected["price"]));

        a.Click("ApartmentCardClose");
        a.Runner.RunFrames(1);
        Assert.DoesNotContain(Highlights(a), h => h.Outline.ActiveInScene);
        Assert.Null(((Dictionary<string, object?>)a.Report()["apartments"]!)["selected"]);

        // Leaving the drone view with the list open puts it and the tints away.
        a.Click("FlatsButton");
        a.Runner.RunFrames(1);
        // View 1 is the walk, the same index that the walk-inside test expects after its button.
        a.Views.ChangeView(1);
        a.Runner.RunFrames(2);
        Assert.False(a.Chooser.IsOpen);
        Assert.DoesNotContain(Highlights(a), h => h.Tint.ActiveInScene);
    }

    /// <summary>
    /// Both flats of the bottom and the top floor are covered, the 01 flats from the drone camera
    /// and the 02 flats from the orbiting one.
    /// </summary>
    public static TheoryData<string, bool> Shots => new()
    {
        { "A.1.01", false }, { "A.6.01", false }, { "A.1.02", true }, { "A.6.02", true },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_chosen_flat_on_the_bottom_or_top_floor_is_framed_whole_beside_its_card(string name, bool orbiting)
    {
        var a = new BlockAScene();
        if (orbiting)
        {
            // Orbiting has to be under way before the flat is chosen, because the choice is then
            // expected to move the orbit camera instead of the drone.
            a.Click("OrbitButton");
            a.Runner.RunFor(1.5f);
        }
        a.Click("FlatsButton");
        a.Runner.RunFrames(1);
        a.Click("Flat " + name);
        a.Runner.RunFor(2f);

        var camera = orbiting ? a.Scene.Find("OrbitCamera")!.GetComponent<Camera>()! : a.DroneCamera;
        Assert.True(camera.IsActiveAndEnabled);
        var flat = a.Chooser.Selected!;
        var d = a.Chooser.apartments.Count > 0 ? a.Scene.FindComponents<FlatFraming>(includeInactive: true).Single().description! : null!;
        // The description's name is also the name of the building's scene object. Its position
        // turns plan coordinates into world ones, and subtracting it turns them back.
        var origin = a.Scene.Find(d.Name)!.Position;
        var box = FlatFraming.Box(d, origin, flat);
        var (min, max) = (box.Center - box.Size / 2, box.Center + box.Size / 2);
        var card = a.Widget<Image>("ApartmentCard").ScreenRect;
        var screen = camera.ScreenSize;
        // The three low bits of i pick min or max for x, y and z, which gives the eight corners: i
        // = 5 (binary 101) is max X, min Y, max Z.
        var corners = Enumerable.Range(0, 8).Select(i => camera.WorldToScreenPoint(new Vector3(
            (i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z))).ToList();
        Assert.All(corners, c =>
        {
            // This has to hold before the screen checks mean anything, since a point behind the
            // camera can still project to coordinates inside the screen.
            Assert.True(c.Z > camera.NearClip, $"a corner of {name} lies behind the camera");
            // The free width runs from the right edge of the floor panel to the left edge of the
            // card, so no corner may hide under either.
            Assert.InRange(c.X, a.Widget<Image>("FloorPanel").ScreenRect.XMax, card.XMin);
            Assert.InRange(c.Y, 0f, screen.Y);
        });
        // Not a speck in the distance: the flat takes a good part of the free width.
        Assert.True(corners.Max(c => c.X) - corners.Min(c => c.X) > 0.4f * card.XMin);
        // From outside the building, looking down into the opened floor.
        var eye = camera.SceneObject.Position - origin;
        Assert.True(eye.X < 0 || eye.X > d.Width || eye.Z < 0 || eye.Z > d.Depth);
        // The eye is relative to the building, so the top of the flat's box is brought to the same
        // base before the heights are compared.
        Assert.True(eye.Y > max.Y - origin.Y);
        Assert.Equal(flat.Floor, a.Floors.CurrentFloorIndex);
    }

    [Fact]
    public void Walk_inside_stands_in_the_flats_hall_on_its_floor_at_the_users_eye_height_looking_through_the_door_to_the_living_room()
    {
        var a = new BlockAScene();
        a.Click("FlatsButton");
        a.Runner.RunFrames(1);
        a.Click("Flat A.6.01");
        a.Runner.RunFor(1.5f);
        // Read before going inside, so that the later comparison shows the step into the flat left
        // the eye height as it was.
        float eyeHeight = a.Walk.cameraTransform!.LocalPosition.Y;
        a.Click("WalkInsideButton");
        a.Runner.RunFor(1.5f);

        Assert.Equal(1, a.Views.currentView);
        Assert.True(a.Walk.IsActiveAndEnabled);
        Assert.Equal(5, a.Walk.CurrentFloorIndex);
        var d = a.Scene.FindComponents<FlatFraming>(includeInactive: true).Single().description!;
        var feet = a.Walk.SceneObject.Position - a.Scene.Find(d.Name)!.Position;
        // In the corridor of the three-room flat's L-shaped hall, south of the children's room.
        Assert.InRange(feet.X, 3.56f, 10.44f);
        Assert.InRange(feet.Z, 6.06f, 7.54f);
        Assert.Equal(d.Floors[5].Elevation, feet.Y, 1);
        Assert.Equal(eyeHeight, a.Walk.cameraTransform.LocalPosition.Y, 2);
        float heading = a.Walk.cameraTransform.EulerAngles.Y;
        // Heading 180 looks towards −z, where the living room's door lies; the view may turn from
        // it by at most MostTurn degrees to either side.
        Assert.InRange(heading, 180f - WalkInside.MostTurn, 180f + WalkInside.MostTurn);
        // The door ahead stands open: the first sight is of the rooms beyond it.
        var ahead = a.Scene.FindComponents<Atrium.Building.DoorAnim>(includeInactive: true)
            .MinBy(door => Vector3.Distance(door.GetDoorGrandParent()!.Position, a.Walk.SceneObject.Position + new Vector3(0, 0, -1.15f)))!;
        Assert.Equal(Atrium.Building.DoorAnim.DoorStateEnum.Opened, ahead.DoorState);
        // The floors lifted to show the flat are back: it has its ceiling.
        Assert.All(a.Floors.floors, f => Assert.True(f.ActiveInScene && f.LocalPosition.Y == 0f));
    }

    // The sample house's hall has no door to the living room: the way there goes through the bedroom.
    public static TheoryData<string, string, string> Halls => new()
    {
        { "BlockA", "A.1.01", "living room" }, { "BlockA", "A.1.02", "living room" }, { "BlockA", "A.4.01", "living room" },
        { "BlockB", "B.2.02", "living room" }, { "sample-house", "H.01", "bedroom" },
    };

    [Theory]
    [MemberData(nameof(Halls))]
    public void The_place_in_the_hall_keeps_off_its_walls_and_looks_through_the_door_on_the_way_to_the_living_room(string building, string name, string doorName)
    {
        var d = building == "sample-house" ? Atrium.Models.DescriptionFile.Load(OwnBuildingSample.Description()) : Atrium.Scenes.SceneCatalog.DescriptionOf(building);
        var flat = d.Apartments.Single(a => a.Name == name);
        // The place is a point on the plan, so its Y is the building's z.
        var (at, heading) = WalkInside.HallPose(d, flat);
        var hall = flat.Plan.Rooms.Single(r => r.Kind == RoomKind.Hall);
        // A hall can be made of several rectangles. Single fails both when the point lies outside
        // them and when more than one contains it.
        var part = hall.Rects.Single(r => r.Contains(at));
        // The body fits: its capsule stays clear of the walls, which stand half their thickness into the hall.
        float clearance = new[] { at.X - part.X0, part.X1 - at.X, at.Y - part.Z0, part.Z1 - at.Y }.Min() - d.InteriorWallThickness / 2;
        Assert.True(clearance > Atrium.Scenes.WalkSetup.CapsuleRadius, $"{clearance:F2} m from the hall's walls");
        // Along the heading, the door to the living space lies ahead, within the door's width.
        var door = flat.Plan.Doors.Single(x => x.Name == doorName);
        // Heading 0 looks along +z and 90 along +x, hence sine for x and cosine for z.
        var look = new Vector2(MathF.Sin(heading * MathF.PI / 180), MathF.Cos(heading * MathF.PI / 180));
        // Follows the line of sight to the z of the door. With the viewer at z = 7, the door at z
        // = 6 and look.Y = −1, t is 1 m; a negative t would put the door behind. This suits doors
        // in walls that run along x.
        float t = (door.At.Y - at.Y) / look.Y;
        Assert.True(t > 0);
        Assert.InRange(at.X + look.X * t, door.At.X - door.Width / 2, door.At.X + door.Width / 2);
    }
}
