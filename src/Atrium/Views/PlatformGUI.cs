using Atrium.Engine.Core;
using Atrium.Engine.Platform;

namespace Atrium.Views;

/// <summary>
/// Switches its own object off on the platforms that do not have it (Android, iOS, the web
/// build); with <see cref="forceSettings"/> again each time something switches it on there.
/// Inside the editor the Android rule applies as well, when so set.
/// </summary>
public sealed class PlatformGUI : Component
{
    public bool takeEffectInEditor = true;
    public bool forceSettings = true;
    public bool turnOffInAndroid;
    public bool turnOffInIOS;
    public bool turnOffInWebgl;

    // Only the Android rule has an editor stand-in.
    private bool editorAndroid;

    protected override void OnCreated()
    {
        // The editor stands in for an Android build.
        editorAndroid = Runner.Platform.Kind == PlatformKind.Editor;
        Apply();
    }

    protected override void OnEnabled()
    {
        if (forceSettings) Apply();
    }

    private void Apply()
    {
        var kind = Runner.Platform.Kind;
        if (turnOffInAndroid && (kind == PlatformKind.Android || (takeEffectInEditor && editorAndroid))) SceneObject.SetActive(false);
        else if (turnOffInIOS && kind == PlatformKind.IOS) SceneObject.SetActive(false);
        else if (turnOffInWebgl && kind == PlatformKind.Web) SceneObject.SetActive(false);
    }
}
