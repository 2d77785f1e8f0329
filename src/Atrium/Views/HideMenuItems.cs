using Atrium.Engine.Core;

namespace Atrium.Views;

/// <summary>
/// Shows the menu objects of the view given by its number and hides the others: the drone
/// view (0) shows <see cref="menuItems3D"/>, the walk (1) <see cref="menuItems2D"/> and the map
/// view (2) <see cref="menuItemsFps"/>.
/// </summary>
public sealed class HideMenuItems : Component
{
    public SceneObject?[] menuItems3D = Array.Empty<SceneObject?>();
    public SceneObject?[] menuItems2D = Array.Empty<SceneObject?>();
    public SceneObject?[] menuItemsFps = Array.Empty<SceneObject?>();
    public List<SceneObject?> menuItemsAll = new();
    public int currentState;

    protected override void OnCreated()
    {
        menuItemsAll = new List<SceneObject?>();
        menuItemsAll.AddRange(menuItems3D);
        menuItemsAll.AddRange(menuItems2D);
        menuItemsAll.AddRange(menuItemsFps);
        ChangeViewMobile(0);
    }

    public void ChangeViewMobile(int id)
    {
        HideMenuItemsBelow();
        currentState = id;
        var group = id switch
        {
            0 => menuItems3D,
            1 => menuItems2D,
            2 => menuItemsFps,
            _ => Array.Empty<SceneObject?>(),
        };
        foreach (var item in group) item?.SetActive(true);
    }

    public void HideMenuItemsBelow()
    {
        foreach (var item in menuItemsAll) item?.SetActive(false);
    }
}
