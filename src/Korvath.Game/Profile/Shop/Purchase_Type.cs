namespace Korvath.Game.Profile.Shop;

/// <summary>The currency a shop offer sells: <see cref="Gold"/> is gold paid with diamonds, <see cref="Diamond"/> diamonds paid with money.</summary>
public enum Purchase_Type { Gold = 0, Diamond = 1 }
