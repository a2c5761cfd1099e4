using Korvath.Engine.Core;
using Korvath.Engine.Timing;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using K = Korvath.Game.Profile.ProfileKeys;

namespace Korvath.Game.Modes;

/// <summary>
/// What a finished campaign match pays and unlocks, worked out from the level, the player's final
/// counters and the stored stars, and written to the profile in one step.
/// <list type="bullet">
/// <item>A win: +2 energy, one diamond per headshot, a win on the lifetime count, and for every
/// mission met its star and its reward (gold or diamonds); a loss: no mission, no diamond, a gold
/// draw from 50 up to (not including) the first mission's reward.</item>
/// <item>The gold is multiplied by the player's gold bonus and rounded (halves to even); on a level
/// that already had a star it is cut to 40 % and rounded again. Diamonds are never cut.</item>
/// <item>Kills and headshots go to the lifetime totals either way.</item>
/// <item>A win stores the stars (a stored count only rises) and unlocks the next level: the next
/// of the world, or the first of the next world after a world's last; the last level of the last
/// world unlocks nothing. After a loss the next level is offered only when it was unlocked
/// before.</item>
/// <item><see cref="Multiple"/>, the factor of the more-coins video, is drawn from 3 to 10.</item>
/// </list>
/// The stored stars are read before anything is written, so a first clear pays in full.
/// </summary>
public sealed class CampaignSettlement
{
    /// <summary>Share of the gold paid on a level that already had a star.</summary>
    public const float ReplayShare = 0.4f;

    /// <summary>Lowest gold of a lost match.</summary>
    public const int LossGoldFloor = 50;

    public const int WinEnergy = 2;

    public int World { get; private init; }
    public int Level { get; private init; }
    public bool Won { get; private init; }

    /// <summary>The stars stored for the level before this match (-1: it was not unlocked).</summary>
    public int StoredStars { get; private init; }

    public bool IsReplay => StoredStars >= 1;

    /// <summary>Per mission in map order: met in this (won) match.</summary>
    public bool[] Achieved { get; private init; } = Array.Empty<bool>();

    public int StarCount { get; private init; }
    public long Gold { get; private init; }
    public long Diamonds { get; private init; }
    public int Multiple { get; private init; }

    /// <summary>Whether the next-level button is offered, and which level it leads to.</summary>
    public bool HasNextLevel { get; private init; }
    public int NextWorld { get; private init; }
    public int NextLevel { get; private init; }

    /// <summary>False when the profile refused the write (nothing of the settlement was kept).</summary>
    public bool Saved { get; private set; }

    /// <summary>
    /// Works the settlement out from <paramref name="level"/> (world <paramref name="world"/>, index
    /// <paramref name="levelIndex"/>) and the player's final counters, drawing from <paramref name="random"/>.
    /// </summary>
    public static CampaignSettlement Compute(int world, int levelIndex, Level level, Stickman? player, bool won, float bonusGold, Rng random)
    {
        int stored = PlayerData.GetCampaignStar(world, levelIndex);
        var missions = level.missionList;
        var achieved = new bool[missions.Length];
        long gold = 0, diamonds = won && player != null ? player.headshots : 0;
        int stars = 0;
        for (int i = 0; i < missions.Length; i++)
        {
            achieved[i] = missions[i].IsAchieved(player, won);
            if (!achieved[i]) continue;
            stars++;
            if (missions[i].rType == (int)ItemType.Gold) gold += missions[i].rAmount;
            else if (missions[i].rType == (int)ItemType.Diamond) diamonds += missions[i].rAmount;
        }
        if (!won)
        {
            int top = missions.Length > 0 ? missions[0].rAmount : LossGoldFloor;
            gold = random.Range(LossGoldFloor, Math.Max(LossGoldFloor, top));
        }
        gold = Nearest(bonusGold * gold);
        if (stored >= 1) gold = Nearest(gold * ReplayShare);
        int multiple = random.Range(3, 11);

        int nw = world, nl = levelIndex;
        bool moved = GameUtils.GetNextWorld(ref nw, ref nl);
        bool next = moved && (won || PlayerData.IsCampaignUnlocked(nw, nl));
        return new CampaignSettlement
        {
            World = world, Level = levelIndex, Won = won, StoredStars = stored, Achieved = achieved, StarCount = stars,
            Gold = gold, Diamonds = diamonds, Multiple = multiple, HasNextLevel = next, NextWorld = nw, NextLevel = nl,
        };
    }

    /// <summary>x to the nearest integer, halves to the even neighbour.</summary>
    public static long Nearest(float x) => (long)Math.Round((double)x, MidpointRounding.ToEven);

    /// <summary>
    /// Writes the settlement to the profile as one step: currencies, energy, lifetime totals,
    /// stars and the unlocked next level all land, or (a failed write) none of them.
    /// </summary>
    public bool Apply(Stickman? player)
    {
        Saved = K.Store.Atomic(() =>
        {
            if (Won)
            {
                PlayerData.Energy += WinEnergy;
                PlayerData.PlayerTotalWins += 1;
            }
            if (player != null)
            {
                PlayerData.PlayerTotalKills += player.kills;
                PlayerData.PlayerTotalHeadshots += player.headshots;
            }
            PlayerData.Coin += Gold;
            PlayerData.Diamond += Diamonds;
            if (Won)
            {
                PlayerData.UpdateCampaignProgress(World, Level, StarCount);
                if (HasNextLevel) PlayerData.UpdateCampaignProgress(NextWorld, NextLevel, 0);
            }
        });
        if (!Saved) Log.Error($"The result of campaign level {World}-{Level} could not be saved; nothing of it was kept");
        return Saved;
    }
}
