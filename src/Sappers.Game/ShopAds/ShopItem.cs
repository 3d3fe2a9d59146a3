using Sappers.Engine;

/// <summary>What a shop item dresses the soldiers in: a uniform colour and something worn, or nothing.</summary>
public sealed record ShopItem(string name, Color color, FigureAccessory? accessory);
