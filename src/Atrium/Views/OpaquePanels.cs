using Atrium.Engine.Core;
using Atrium.Shell;

namespace Atrium.Views;

/// <summary>Shows every panel of the scene in the look the stored setting asks for, at the start and at each change.</summary>
public sealed class OpaquePanels : Component
{
    public SettingsManager? settingsManager;

    protected override void OnFirstRun() => settingsManager?.RegisterUpdateRequest(StoredSettings.OpaquePanels, Show);

    private void Show(bool opaque)
    {
        foreach (var panel in Scene.FindComponents<PanelLook>(includeInactive: true)) panel.Opaque = opaque;
    }
}
