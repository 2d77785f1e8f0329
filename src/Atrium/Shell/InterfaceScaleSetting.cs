using Atrium.Engine.Core;

namespace Atrium.Shell;

/// <summary>
/// Applies a change of the interface scale made in the settings to the screen at once. The scale
/// a run starts with is the host's to set (the command line may ask for one); so the value the
/// store holds when this scene starts changes nothing, only a later change does.
/// </summary>
public sealed class InterfaceScaleSetting : Component
{
    public SettingsManager? settingsManager;

    private bool _heardStart;

    protected override void OnCreated() => settingsManager?.RegisterUpdateRequest(StoredSettings.InterfaceScale, Changed);

    private void Changed(float? chosen)
    {
        if (!_heardStart)
        {
            _heardStart = true;
            return;
        }
        Runner.Screen.InterfaceScale = chosen ?? InterfaceScaleChoice.ForDensity(Runner.Screen.Dpi);
    }
}
