namespace Atrium.BuildingModel;

/// <summary>
/// A kind of furniture a description may place, under its name in the file. A loose piece
/// stands free in its room (the plan lets the viewer carry it and the walk passes through it);
/// a built-in one (kitchen units, wardrobe, bathroom) stays put and stops the walk like a wall.
/// </summary>
public sealed record FurnitureKind(string Name, bool Loose)
{
    public static readonly FurnitureKind Sofa = new("sofa", Loose: true);
    public static readonly FurnitureKind Armchair = new("armchair", Loose: true);
    public static readonly FurnitureKind CoffeeTable = new("coffeeTable", Loose: true);
    public static readonly FurnitureKind TvStand = new("tvStand", Loose: true);
    public static readonly FurnitureKind Bed = new("bed", Loose: true);
    public static readonly FurnitureKind Nightstand = new("nightstand", Loose: true);
    public static readonly FurnitureKind Wardrobe = new("wardrobe", Loose: false);
    public static readonly FurnitureKind DiningTable = new("diningTable", Loose: true);
    public static readonly FurnitureKind Chair = new("chair", Loose: true);
    public static readonly FurnitureKind KitchenCounter = new("kitchenCounter", Loose: false);
    public static readonly FurnitureKind Fridge = new("fridge", Loose: false);
    public static readonly FurnitureKind Bathtub = new("bathtub", Loose: false);
    public static readonly FurnitureKind Shower = new("shower", Loose: false);
    public static readonly FurnitureKind Toilet = new("toilet", Loose: false);
    public static readonly FurnitureKind Washbasin = new("washbasin", Loose: false);
    public static readonly FurnitureKind Plant = new("plant", Loose: true);

    /// <summary>Every kind a description may name.</summary>
    public static readonly IReadOnlyList<FurnitureKind> All = new[]
    {
        Sofa, Armchair, CoffeeTable, TvStand, Bed, Nightstand, Wardrobe,
        DiningTable, Chair, KitchenCounter, Fridge, Bathtub, Shower, Toilet, Washbasin, Plant,
    };

    /// <summary>The kind of that name in a description (letter case aside), or null.</summary>
    public static FurnitureKind? Named(string name) =>
        All.FirstOrDefault(k => string.Equals(k.Name, name, StringComparison.OrdinalIgnoreCase));

    public override string ToString() => Name;
}
