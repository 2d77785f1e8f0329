using Atrium.Engine.Core;

namespace Atrium.Scenes;

/// <summary>Scene glue: shows a view's own controls exactly while that view's controller is active.</summary>
public sealed class ShowWhileActive : Component
{
    public SceneObject?[] objects = Array.Empty<SceneObject?>();

    protected override void OnEnabled()
    {
        foreach (var o in objects) o?.SetActive(true);
    }

    protected override void OnDisabled()
    {
        foreach (var o in objects) o?.SetActive(false);
    }
}
