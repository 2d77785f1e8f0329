namespace Atrium.BuildingModel;

/// <summary>The furniture a description may place; each is built from simple shapes.</summary>
public static class FurnitureTypes
{
    public static readonly string[] All =
    {
        "sofa", "armchair", "coffeeTable", "tvStand", "bed", "nightstand", "wardrobe",
        "diningTable", "chair", "kitchenCounter", "fridge", "bathtub", "shower", "toilet", "washbasin", "plant",
    };
}
