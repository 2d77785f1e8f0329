using Atrium.Engine.Core;

namespace Atrium.Shell;

/// <summary>
/// An item of a settings-menu page. The settings store keeps the open pages' Back items on its
/// back stack, so that the Back key closes only the page opened last; what an item does when
/// clicked belongs to the settings menu.
/// </summary>
public class GUIBehavior : Component
{
}
