using Atrium.Engine.Core;

namespace Atrium.Views;

/// <summary>
/// Shows a view's own group of screen controls exactly while that view's viewer is active, so
/// that the drone's and the walk's panels never stand on the screen together.
/// </summary>
public sealed class ControlsFollowViewer : Component
{
    public SceneObject? controls;

    protected override void OnEnabled() => controls?.SetActive(true);

    protected override void OnDisabled() => controls?.SetActive(false);
}
