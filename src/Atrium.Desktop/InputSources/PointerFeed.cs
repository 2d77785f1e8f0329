using System.Numerics;
using Atrium.Engine.Core;

namespace Atrium.Desktop.InputSources;

/// <summary>
/// The mouse as the engine sees it: on a simulated phone the left button is finger 0 instead
/// of a mouse button. Devices and scripts both go through here.
/// </summary>
public sealed class PointerFeed
{
    private readonly SceneRunner _runner;
    private readonly bool _leftIsFinger;
    private bool _fingerDown;

    public PointerFeed(SceneRunner runner)
    {
        _runner = runner;
        _leftIsFinger = runner.Platform.IsMobile;
    }

    /// <summary>Pixels from the bottom-left corner.</summary>
    public Vector2 Position { get; private set; }

    public void MoveTo(Vector2 bottomLeftPixels)
    {
        Position = bottomLeftPixels;
        _runner.Input.MousePosition = bottomLeftPixels;
        if (_leftIsFinger && _fingerDown) _runner.Input.SetTouch(0, bottomLeftPixels);
    }

    public void SetButton(int button, bool down)
    {
        if (button == 0 && _leftIsFinger)
        {
            if (down) _runner.Input.SetTouch(0, Position);
            else if (_fingerDown) _runner.Input.ReleaseTouch(0);
            _fingerDown = down;
            return;
        }
        _runner.Input.SetMouseButton(button, down);
    }

    public bool IsButtonDown(int button) =>
        button == 0 && _leftIsFinger ? _fingerDown : _runner.Input.IsMouseButtonHeld(button);
}
