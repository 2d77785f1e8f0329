using Atrium.Engine.Core;

namespace Atrium.Walkthrough;

/// <summary>Offers the choice of controls in the first frame the user spends in the walk view.</summary>
public sealed class WalkEntry : Component
{
    public ZvPersonController? walk;

    private bool asked;

    // A frame, not the enabling: the scene's start enables the walk before the view manager
    // has chosen the drone view, and no frame of the walk runs before the user enters it.
    protected override void OnFrame()
    {
        if (asked) return;
        asked = true;
        walk?.ShowControlsChooseDialog();
    }
}
