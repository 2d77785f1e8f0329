using System.Numerics;
using Atrium.Engine.Core;

namespace Atrium.Engine.UI;

/// <summary>Routes pointers to the widgets of a scene's canvases.</summary>
public sealed class UiSystem
{
    public UiSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    internal void ProcessPointers(Input.Input input) { }

    /// <summary>Whether a screen point (pixels from the bottom-left) lies over an interactable control.</summary>
    public bool IsOverControl(Vector2 screenPoint) => false;
}
