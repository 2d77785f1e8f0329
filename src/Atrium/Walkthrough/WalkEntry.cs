using Atrium.Engine.Core;
using Atrium.Shell;

namespace Atrium.Walkthrough;

/// <summary>
/// Offers the choice of controls in the first frame the user spends in the walk view in this run,
/// however the walk was entered (the selector, a street jump) and in whichever building.
/// </summary>
public sealed class WalkEntry : Component
{
    public ZvPersonController? walk;

    // A frame, not the enabling: the scene's start enables the walk before the view manager
    // has chosen the drone view, and no frame of the walk runs before the user enters it.
    protected override void OnFrame()
    {
        if (PersistentStorage.controlsChooseDialogShown) return;
        PersistentStorage.controlsChooseDialogShown = true;
        walk?.ShowControlsChooseDialog();
    }
}
