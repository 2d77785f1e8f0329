/*
 * Checks a round on-screen dial that turns a house about the vertical axis. The constructor builds
 * the canvas, the dial and the house and runs one frame, after which the dial is hidden, so a test
 * that drags it has to activate it first. PointAt moves the pointer around the dial's centre, and
 * the tests then call the pointer handlers themselves in the order down, drag, up. The house's
 * heading and the dial's z angle have to stay opposite in sign throughout.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.UI;
using Atrium.Views;

namespace Atrium.Tests.Views;

public sealed class RotateGUITests : IDisposable
{
    private readonly SceneRunner _runner = TestRunners.Create();
    private readonly SceneObject _house;
    private readonly RotateGUI _dial;

    public RotateGUITests()
    {
        _runner.Screen.Width = 1280;
        _runner.Screen.Height = 720;
        var scene = new Scene("Dial");
        _house = scene.CreateObject("House");
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var dial = scene.CreateObject("Dial", canvas);
        // Anchored in the middle of the 1280 × 720 screen, so its centre is at (640, 360), the
        // point PointAt circles around.
        dial.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        _dial = dial.AddComponent<RotateGUI>();
        _dial.houseObject = _house;
        _runner.Start(scene);
        _runner.Tick(1f / 60);
    }

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// Sine goes to x and cosine to y, so 0° is straight up and 90° is to the right, at (720, 360).
    /// The radius of 80 px stays inside the dial's half size of 100.
    /// </summary>
    private void PointAt(float degreesClockwiseFromUp)
    {
        float a = degreesClockwiseFromUp * MathF.PI / 180f;
        _runner.Input.MousePosition = new Vector2(640f, 360f) + new Vector2(MathF.Sin(a), MathF.Cos(a)) * 80f;
        _runner.Tick(1f / 60);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(-0.01f, -1f, -179.4f)]
    public void The_clockwise_angle_from_up(float x, float y, float degrees) =>
        Assert.Equal(degrees, RotateGUI.ClockwiseAngle(new Vector2(0f, 1f), new Vector2(x, y)), 1);

    [Fact]
    public void The_dial_starts_hidden_and_shows_turned_to_the_house_when_enabled_again()
    {
        Assert.False(_dial.SceneObject.ActiveSelf);
        _house.Rotation = Rotations.Heading(30f);

        _dial.SceneObject.SetActive(true);

        // The house's heading grows clockwise seen from above, while a positive z angle turns the
        // dial counter-clockwise. Heading 30 therefore shows as −30, read back as 330.
        Assert.Equal(330f, _dial.SceneObject.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void Dragging_the_dial_once_around_turns_the_house_once_around_without_a_jump()
    {
        _dial.SceneObject.SetActive(true);
        // The pointer is put at the top before the press, so the grip starts at 0° and each later
        // step is 10° further on.
        PointAt(0f);
        _dial.OnPointerDown();
        float turned = 0f, last = 0f;
        for (int step = 1; step <= 36; step++)
        {
            PointAt(step * 10f);
            _dial.OnPointerDrag();
            float heading = Rotations.HeadingOf(_house.Rotation);
            // The difference is taken the short way round, so the step from 350 to 360 counts as
            // +10 even when the heading reads back as 0. A jump anywhere would show up as a change
            // other than 10.
            float change = Angles.DeltaAngle(last, heading);
            Assert.Equal(10f, change, 1);
            turned += change;
            last = heading;
            Assert.Equal(Angles.Repeat(-heading, 360f), Angles.Repeat(_dial.SceneObject.LocalEulerAngles.Z, 360f), 1);
        }
        _dial.OnPointerUp();

        Assert.Equal(360f, turned, 1);
        // No finger holds the dial after the release, which −1 stands for.
        Assert.Equal(-1, _dial.fingerId);
    }
}
