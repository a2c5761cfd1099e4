namespace Korvath.Game.Profile.Shop;

/// <summary>The menu's self-playing background arena, as the shop restarts it when the energy counter shows again.</summary>
public interface IMenuArena
{
    /// <summary>Clears the arena and starts its duel afresh.</summary>
    void SetStart();
}
