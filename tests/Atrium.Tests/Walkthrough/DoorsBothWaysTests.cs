using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Mathematics;
using Atrium.Engine.UserInput;
using Atrium.Scenes;

namespace Atrium.Tests.Walkthrough;

/// <summary>
/// The flat's entrance door of the shipped block, walked at from the flat and from the hall: it is
/// open by the time the viewer reaches it, its leaf on the far side, and the viewer walks through.
/// </summary>
[Collection("Statics")]
public class DoorsBothWaysTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(8.6f, 12.4f)] // leaving the flat: the way that opened late and into the viewer
    [InlineData(12.4f, 8.6f)] // coming home from the hall
    public void The_entrance_door_is_open_before_the_viewer_reaches_it_and_swings_away_from_it(float fromX, float toX)
    {
        var (runner, block) = TestRunners.StartInTheWalk(SceneCatalog.DescriptionOf(SceneCatalog.BlockA));
        var origin = block.Building.Root.Position;
        var body = block.Walk.Body;
        var door = block.Doors.Single(d => d.SceneObject.Name == "Door 1. NP A entrance");
        const float wall = 10.5f, z = 8.4f;
        body.Position = origin + new Vector3(fromX, 0f, z);
        runner.RunFrames(30, Dt);
        Assert.Equal(DoorAnim.DoorStateEnum.Closed, door.DoorState);

        float side = MathF.Sign(toX - fromX);
        block.Walk.ManualControls.RotationHeading = Rotations.Heading(side > 0 ? 90f : 270f);
        runner.Input.SetKey(Key.W, true);
        bool reached = false;
        for (int i = 0; i < 600 && (body.Position.X - origin.X - toX) * side < 0f; i++)
        {
            runner.Tick(Dt);
            // The body's front at the door's line: the leaf must stand open, on the far side.
            float front = body.Position.X - origin.X + side * WalkSetup.CapsuleRadius;
            if (!reached && (front - wall) * side >= 0f)
            {
                reached = true;
                Assert.Equal(DoorAnim.DoorStateEnum.Opened, door.DoorState);
                Assert.True(door.LeafNow.X * side > 0.8f, $"the leaf stands at {door.LeafNow}, towards the viewer");
            }
        }
        runner.Input.SetKey(Key.W, false);
        Assert.True(reached, "the viewer never reached the door");
        Assert.True((body.Position.X - origin.X - toX) * side >= -0.2f, $"the viewer stopped at {body.Position - origin}");
    }
}
