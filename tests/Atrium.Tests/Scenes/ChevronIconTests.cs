/*
 * Checks the chevron's picture by sampling pixels, then the buttons that show it in a built scene.
 * One upward picture serves all directions, turned about z: counter-clockwise, so 90 degrees
 * points left and 270 right.
 */
using Atrium.Engine.Core;
using Atrium.Engine.UI;
using Atrium.Scenes.Screen;
using Atrium.Scenes;

namespace Atrium.Tests.Scenes;

[Collection("Statics")]
public class ChevronIconTests
{
    [Fact]
    public void The_picture_is_an_arrowhead_pointing_up()
    {
        var picture = ChevronIcon.Picture();
        // Rows count from the bottom, so the apex at 40 is above the arms at 22, which lie 18
        // pixels to either side of the middle column, 32.
        Assert.True(picture.GetPixel(32, 40).A > 0.9f, "the apex is drawn");
        Assert.True(picture.GetPixel(14, 22).A > 0.9f && picture.GetPixel(50, 22).A > 0.9f, "both arms reach down");
        Assert.Equal(0f, picture.GetPixel(32, 22).A); // open below the apex
        Assert.Equal(0f, picture.GetPixel(32, 56).A); // nothing above it
    }

    [Theory]
    [InlineData("FloorPanel/UpButton", 0f)]
    [InlineData("FloorPanel/DownButton", 180f)]
    [InlineData("ArrowLeft", 90f)]
    [InlineData("ArrowRight", 270f)]
    [InlineData("WalkFloorPanel/DownButton", 180f)]
    [InlineData("WalkArrowForward", 0f)]
    public void Arrow_buttons_show_a_chevron_turned_their_way_instead_of_a_letter(string path, float angle)
    {
        var scene = BuildingScene.Build(new DescriptionBuilder().Build()).Scene;
        // `DownButton` exists under two panels, so the panel is found first and the button looked
        // up below it.
        var parts = path.Split('/');
        var button = scene.Find(parts[0], includeInactive: true)!;
        if (parts.Length > 1) button = button.FindPath(parts[1])!;

        var chevron = button.Find(ChevronIcon.ObjectName);
        Assert.NotNull(chevron);
        Assert.NotNull(chevron.GetComponent<Image>()!.Texture);
        Assert.Equal(angle, chevron.LocalEulerAngles.Z, 0.01f);
        Assert.All(button.GetComponentsInChildren<TextLabel>(includeInactive: true), label => Assert.Equal("", label.Text));
    }
}
