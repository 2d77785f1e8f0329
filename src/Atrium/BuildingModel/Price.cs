namespace Atrium.BuildingModel;

/// <summary>An asking price: an amount in a currency named by its three-letter code ("EUR").</summary>
public readonly record struct Price(decimal Amount, string Currency);
