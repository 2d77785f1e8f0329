using Atrium.Engine.Core;
using Atrium.Engine.UI;

namespace Atrium.Views;

/// <summary>The images that fill a check box, for the screen layer to show; it has no behaviour of its own.</summary>
public sealed class CheckboxFillerControl : Component
{
    public Image[] fillers = Array.Empty<Image>();
}
