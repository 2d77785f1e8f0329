using Atrium.Engine.Core;
using Atrium.Walkthrough;

namespace Atrium.Scenes;

/// <summary>
/// Shows the walk's screen controls while the walk is shown, and offers the choice of controls
/// the first time the user enters the walk view.
/// </summary>
public sealed class WalkEntry : Component
{
    public ZvPersonController? walk;
    public SceneObject? controls;

    private bool asked;

    protected override void OnEnabled()
    {
        controls?.SetActive(true);
        // Enabled while the scene starts is not an entry: the view manager has not chosen a view yet.
        if (asked || Time.FrameCount == 0) return;
        asked = true;
        walk?.ShowControlsChooseDialog();
    }

    protected override void OnDisabled() => controls?.SetActive(false);
}
