using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Timing;
using Korvath.Game.Core;
using Korvath.Game.Modes;
using Korvath.Game.Profile;

namespace Korvath.Game.Gallery;

/// <summary>
/// Gallery scene "hits": what a busy moment of a fight shows, again and again. The player's fire
/// bow sets the enemy's legs alight, and while the burn ticks a volley of three projectiles
/// strikes chest, neck and head at once, each a critical: numbers, "Critical" words, burn ticks and
/// the "HEADSHOT!" banner land together and lay themselves out clear of each other, the bar over
/// the head flashes its drops, and the burning body falls as a ragdoll with its fire on it. The
/// projectiles are real ones, launched from just beside their targets so that every one lands.
/// </summary>
public sealed class HitsScene : Component
{
    public const string SceneName = "hits";

    /// <summary>Seconds of one round: the burn, the volley, the fall, then a fresh enemy.</summary>
    public const float Round = 5f;

    public Arena Arena = null!;
    public Stickman? Player, Enemy;

    public static void Build(Scene scene)
    {
        var arena = Arena.Build(scene);
        var director = new GameObject(scene.Host, "Hits").AddComponent<HitsScene>();
        director.Arena = arena;
    }

    protected override void Start()
    {
        Arena.Game.PrepareGame();
        Arena.Game.StartGame();
        var fire = EquipmentCatalogue.Weapons.FirstOrDefault(w => w.HasEffect(Equipment_Effect_Type.Burn) && w.NumArrow == 1)?.Id ?? 0;
        Player = Arena.Spawn(Player_Side.Left, new Loadout(Weapon: fire), new Vector3(-32, -7, 0));
        Player.playerEquipmentEffects.Add(new Equipment_Effect(Equipment_Effect_Type.Critical, 100));
        StartRoutine(Rounds());
    }

    private IEnumerator<object?> Rounds()
    {
        while (true)
        {
            if (Enemy != null && !Enemy.IsDestroyed)
            {
                Arena.Game.sticks.Remove(Enemy);
                GameObject.Destroy(Enemy.GameObject);
            }
            Enemy = Arena.Spawn(Player_Side.Right, new Loadout(Outfit: 3, Weapon: 5), new Vector3(30, 0, 0), computer: true);
            Enemy.brain!.Enabled = false;
            Enemy.PlayerMaxHealth = Enemy.PlayerCurrentHealth = 500f;
            yield return Wait.Seconds(0.6f);
            Strike(Bone.ThighR);
            yield return Wait.Seconds(0.9f);
            Strike(Bone.Chest);
            Strike(Bone.Neck);
            // The head a moment behind, so that it is the killing blow.
            yield return Wait.Seconds(0.05f);
            Strike(Bone.Head);
            yield return Wait.Seconds(Round - 1.55f);
        }
    }

    /// <summary>A projectile of the player's from a few units left of <paramref name="bone"/>, straight at it.</summary>
    private void Strike(Bone bone)
    {
        if (Player == null || Enemy == null || !Enemy.IsAlive) return;
        var target = Enemy.bones[(int)bone].Position + (bone == Bone.Head ? new Vector3(0, 1f, 0) : new Vector3(0, bone == Bone.ThighR ? -1.2f : 0.8f, 0));
        var from = target - new Vector3(7f, -0.2f, 0);
        Player.holdingWeapon.ShootArrowFromPosition(from, new Vector3(1f, 0f, 0), GameUtils.TeamColor(Player.teamID));
    }
}
