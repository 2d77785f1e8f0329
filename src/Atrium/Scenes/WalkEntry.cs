using Atrium.Engine.Core;
using Atrium.Walkthrough;

namespace Atrium.Scenes;

/// <summary>
/// Shows the walk's screen controls while the walk is shown, and offers the choice of controls
/// in the first frame the user spends in the walk view.
/// </summary>
public sealed class WalkEntry : Component
{
    public ZvPersonController? walk;
    public SceneObject? controls;

    private bool asked;

    protected override void OnEnabled() => controls?.SetActive(true);

    protected override void OnDisabled() => controls?.SetActive(false);

    // A frame, not the enabling: the scene's start enables the walk before the view manager
    // has chosen the drone view, and no frame of the walk runs before the user enters it.
    protected override void OnFrame()
    {
        if (asked) return;
        asked = true;
        walk?.ShowControlsChooseDialog();
    }
}
