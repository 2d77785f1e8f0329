using Atrium.Engine.Core;
using Atrium.Engine.UserInput;

namespace Atrium.Building;

/// <summary>Page Up and Page Down change the floor while the object it sits on is shown (the drone view's floor panel).</summary>
public sealed class FloorKeys : Component
{
    public FloorAnimator? animator;

    protected override void OnFrame()
    {
        if (animator == null) return;
        if (Input.GetKeyDown(Key.PageUp)) animator.Ascend();
        if (Input.GetKeyDown(Key.PageDown)) animator.Descend();
    }
}
