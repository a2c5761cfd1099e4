/*
 * Tests what a fighter does apart from ordinary shooting: paying for and casting skills, drinking
 * the mana potion, summing equipment, regenerating, turning round, and being frozen, dead or shown
 * as a dummy. A test builds its own arena, spawns fighters and, where it needs exact numbers,
 * overwrites their stats and effects before acting. It then runs the clock and reads the result
 * from public state, events or the objects in the scene. The potion tests also go through
 * PlayerData, which is shared by the whole program, so they set the amounts they depend on first.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Physics;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using T = Korvath.Game.Profile.Equipment_Effect_Type;

namespace Korvath.Game.Tests.Match;

/// <summary>Skills, the mana potion, equipping and the fighter's own per-step work.</summary>
public class SkillTests
{
    /// <summary>
    /// Counts the projectiles in play. The ones carried in the hand are not among them, which is
    /// why a rain's first launch can be picked out with Single.
    /// </summary>
    private static List<Arrow> Arrows(MatchFixture f) => f.H.Host.Scenes.Active.FindObjectsOfType<Arrow>();

    /// <summary>
    /// The handlers are attached after the fighter has settled, so they record the heal alone.
    /// Health is reported even though it was full, and it is reported before the mana.
    /// </summary>
    [Fact]
    public void Mana_equal_to_the_cost_is_enough_and_a_heal_at_full_health_still_spends_it()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(2);
        var manaEvents = new List<float>();
        var events = new List<string>();
        p.OnManaChange += v => { manaEvents.Add(v); events.Add("mana"); };
        p.OnHealthChange += _ => events.Add("health");
        // Assigning the mana directly raises no event, so the single recorded value is the 0 left
        // by the spend.
        p.PlayerCurrentMana = p.healthManaCost;
        p.HealUp();
        Assert.Equal(0f, p.PlayerCurrentMana);
        Assert.Equal(new[] { 0f }, manaEvents);
        Assert.Equal(new[] { "health", "mana" }, events);
        Assert.Equal(1, p.skill_use);
        // Nothing is left to pay with, so the second call is refused and the use count stays at
        // one.
        p.HealUp();
        Assert.Equal(1, p.skill_use);
    }

    public static TheoryData<string> PaidSkills => new() { "heal", "shield", "rain", "flash" };

    /// <summary>
    /// Pairs a skill with its cost and a check that it happened. The check is a function because it
    /// must look at the arena after the cast, not when the tuple is built. A name without its own
    /// case falls through to the flash.
    /// </summary>
    private static (Action cast, int cost, Func<bool> took) Skill(MatchFixture f, Stickman p, string name) => name switch
    {
        "heal" => (p.HealUp, p.healthManaCost, () => p.PlayerCurrentHealth == p.PlayerMaxHealth),
        "shield" => (p.ShieldUp, p.shieldManaCost, () => f.H.Host.Scenes.Active.FindObjectsOfType<Collider2D>().Any(c => c.GameObject.CompareTag("Shield"))),
        "rain" => (p.ArrowShower, p.arrowRainManaCost, () => Arrows(f).Count > 0),
        _ => (p.Flash, p.flashManaCost, () => p.shifting),
    };

    [Theory]
    [MemberData(nameof(PaidSkills))]
    public void A_skill_one_mana_short_of_its_cost_does_nothing_and_at_its_cost_spends_it_all(string name)
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(2);
        // An outfit's regeneration would shift the mana and health during the steps, so the
        // effects are cleared. Half health is needed for the heal, whose check would already hold
        // at full health.
        p.playerEquipmentEffects = new List<Equipment_Effect>();
        p.PlayerCurrentHealth = p.PlayerMaxHealth / 2;
        var (cast, cost, took) = Skill(f, p, name);
        int manaEvents = 0;
        p.OnManaChange += _ => manaEvents++;
        // One below the cost must leave the mana, the use count and the event count as they were.
        // The second cast, at exactly the cost, must give 0, 1 and 1.
        p.PlayerCurrentMana = cost - 1;
        cast();
        f.H.Step(2);
        Assert.False(took(), $"{name} happened without its mana");
        Assert.Equal((cost - 1f, 0, 0), (p.PlayerCurrentMana, p.skill_use, manaEvents));

        p.PlayerCurrentMana = cost;
        cast();
        f.H.Step(2);
        Assert.True(took(), $"{name} did not happen");
        Assert.Equal((0f, 1, 1), (p.PlayerCurrentMana, p.skill_use, manaEvents));
    }

    [Theory]
    // the fighter's half, the way it faces: the edge the rain starts beyond, the way it flies
    [InlineData(Player_Side.Left, Player_Side.Left, -1f, 1f)]
    [InlineData(Player_Side.Left, Player_Side.Right, -1f, -1f)]
    [InlineData(Player_Side.Right, Player_Side.Right, 1f, -1f)]
    [InlineData(Player_Side.Right, Player_Side.Left, 1f, 1f)]
    public void A_rain_starts_beyond_the_fighters_own_edge_and_flies_rising_the_way_it_faces(Player_Side half, Player_Side facing, float edge, float way)
    {
        // The half the fighter stands on decides where the rain starts, and the facing decides its
        // direction, so the two are varied separately. A left fighter facing right by side value
        // still starts at -1.25 times the screen extent, but flies towards negative X.
        using var f = new MatchFixture();
        var p = half == Player_Side.Left ? f.Player() : f.Enemy();
        f.H.Step(2);
        p.SetSide(facing);
        p.PlayerCurrentMana = 1000;
        var screen = GameUtils.GetScreenWorldSize();
        p.ArrowShower();
        // The first projectile leaves within the call itself. Reading its place and velocity
        // before any step keeps flight and gravity out of the numbers.
        var first = Arrows(f).Single();
        Assert.Equal(edge * 1.25f * screen.X, first.Transform.Position.X, 2);
        Assert.InRange(first.Transform.Position.Y, p.chest.Position.Y - screen.Y, p.chest.Position.Y + screen.Y);
        var v = first.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.Equal(way, MathF.Sign(v.X));
        // The rise is measured against the absolute sideways speed, so half a unit up per unit
        // across holds in both directions.
        Assert.Equal(0.5f, v.Y / MathF.Abs(v.X), 2);
        // One every 0.02 s: six by 0.1 s, all 25 by half a second.
        f.H.Seconds(0.1f);
        // The interval of 0.02 s is no whole number of steps, so one projectile more or less is
        // allowed here.
        Assert.InRange(Arrows(f).Count, 5, 7);
        Assert.True(p.raining);
        f.H.Seconds(0.5f);
        Assert.Equal(Stickman.RainCount, Arrows(f).Count);
        Assert.False(p.raining);
    }

    /// <summary>
    /// The checkpoints fall at 0.9, 1.1 and 1.25 seconds: hidden and not yet moved, moved but still
    /// hidden, then visible with the shifting flag cleared. Shown demands that all direct children
    /// are active.
    /// </summary>
    [Fact]
    public void A_flash_hides_the_fighter_for_a_second_then_moves_it_and_shows_it_a_moment_later()
    {
        using var f = new MatchFixture();
        var e = f.Enemy();
        f.H.Step(2);
        e.PlayerCurrentMana = 1000;
        var from = e.Transform.Position;
        bool Shown() => e.Transform.Children.All(c => c.GameObject.ActiveSelf);
        e.Flash();
        f.H.Seconds(0.9f);
        Assert.Equal((true, false, from), (e.shifting, Shown(), e.Transform.Position));
        f.H.Seconds(0.2f);
        var to = e.Transform.Position;
        Assert.NotEqual(from, to);
        Assert.Equal((true, false), (e.shifting, Shown()));
        f.H.Seconds(0.15f);
        Assert.Equal((false, true), (e.shifting, Shown()));
        // It lands on its own half, inside the preferred box around the middle.
        Assert.InRange(to.X, 0.5f, 40.5f);
        Assert.InRange(to.Y, -10.5f, 10.5f);
    }

    /// <summary>
    /// The second call comes while the first rain is still falling. It is neither counted as a use
    /// nor queued: after 0.6 seconds there is one rain's worth of projectiles, not two.
    /// </summary>
    [Fact]
    public void A_rain_by_a_left_fighter_facing_left_flies_out_to_the_left_and_a_second_rain_waits()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(2);
        p.SetSide(Player_Side.Right);
        p.PlayerCurrentMana = 1000;
        p.ArrowShower();
        p.ArrowShower();
        f.H.Seconds(0.6f);
        Assert.Equal(1, p.skill_use);
        var arrows = Arrows(f);
        Assert.Equal(Stickman.RainCount, arrows.Count);
        Assert.All(arrows, a => Assert.True(a.GetComponent<Rigidbody2D>()!.Velocity.X < 0));
        Assert.All(arrows, a => Assert.True(a.fromSkill));
        Assert.False(p.raining);
    }

    /// <summary>
    /// Launching through ShootArrowFromPosition is enough for a kill to count as a skill kill, so
    /// no full rain is needed. One point of health lets a single hit decide it, and the start lies
    /// ten units from the enemy and half a unit above its chest to allow for the drop.
    /// </summary>
    [Fact]
    public void A_rain_kill_counts_as_a_skill_kill()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy(at: new Vector3(20, 0, 0));
        f.H.Step(2);
        e.PlayerCurrentHealth = 1;
        var start = new Vector3(10, e.chest.Position.Y + 0.5f, 0);
        p.holdingWeapon.ShootArrowFromPosition(start, new Vector3(1, 0, 0), GameUtils.BlueTeam);
        f.H.Until(() => !e.IsAlive, 1f);
        Assert.Equal(1, p.skill_kill);
    }

    [Fact]
    public void During_a_flash_projectiles_do_nothing_but_burns_go_on_and_after_it_the_arms_can_be_hit()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy();
        f.H.Step(2);
        p.PlayerCurrentMana = 1000;
        p.playerEquipmentEffects = new List<Equipment_Effect> { new(T.Burn, 100) };
        e.PlayerCurrentMana = 1000;
        // This hit comes before the flash on purpose: with a burn effect of 100 it sets the enemy
        // alight, and the burn must outlast the start of the flash.
        e.parts[(int)Bone.Chest].TakeDamage(10f, Vector3.UnitX, p, false);
        float afterHit = e.PlayerCurrentHealth;
        e.Flash();
        Assert.True(e.shifting);
        // This hit of 50 must be ignored. The health afterwards has to lie between the value
        // before the flash and 50 below it, which leaves room for burn ticks but not for the hit.
        e.parts[(int)Bone.Chest].TakeDamage(50f, Vector3.UnitX, p, false);
        f.H.Seconds(0.5f);
        Assert.True(e.PlayerCurrentHealth < afterHit, "the burn keeps ticking");
        Assert.True(e.PlayerCurrentHealth > afterHit - 50f, "the projectile hit was ignored");
        // That makes 1.3 seconds since the cast, past the moment when the fighter is shown again
        // and its colliders are back.
        f.H.Seconds(0.8f);
        Assert.False(e.shifting);
        Assert.True(e.Transform.Position.X > 0, "the flash lands on the fighter's own half");
        Assert.True(e.parts[(int)Bone.UpperArmR].Col2D!.Enabled);
    }

    // The flash turns every collider under the fighter back on, the held weapon's and its carried
    // projectiles' too; in the hand they must not push loose bodies (ragdolls, dropped weapons, boxes).
    [Fact]
    public void After_a_flash_the_held_weapon_is_solid_again_and_shoves_no_loose_body()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(2);
        p.PlayerCurrentMana = 1000;
        p.Flash();
        f.H.Seconds(1.3f);
        Assert.False(p.shifting);
        var weapon = p.holdingWeapon;
        // The colliders must really be on here; with them off, the pebble below would stay still
        // whatever the collision rules were.
        Assert.True(weapon.GetComponent<Collider2D>()!.Enabled);
        Assert.All(weapon.fakeArrow, a => Assert.True(a.GameObject.GetComponent<Collider2D>()!.Enabled));
        // A loose pebble inside the upper end of the bow, clear of the fighter's own body.
        var pebble = new GameObject("Pebble") { Layer = MatchTemplates.LooseLayer };
        pebble.Transform.Position = weapon.Transform.TransformPoint(new Vector3(0, 1.6f, 0));
        var body = pebble.AddComponent<Rigidbody2D>();
        // Without gravity, any movement of the pebble can come only from being pushed.
        body.GravityScale = 0f;
        pebble.AddComponent<CircleCollider2D>().Radius = 0.1f;
        f.H.Step(1);
        var at = body.Position;
        f.H.Step(20);
        Assert.True(Vector2.Distance(at, body.Position) < 0.01f, $"the pebble moved from {at} to {body.Position}");
    }

    /// <summary>
    /// A fighter that moves by itself must take its new column from the flash and keep it. The wait
    /// ends in the first step that shows the arrival effect, by which time the fighter already
    /// stands at the new place.
    /// </summary>
    [Fact]
    public void A_bobbing_fighter_lands_its_flash_and_the_arrival_shows_where_it_lands()
    {
        using var f = new MatchFixture();
        var e = f.H.Spawn(Player_Side.Right, Core.Loadout.Default, new Vector3(35, 0, 0), move: true);
        f.H.Step(2);
        e.PlayerCurrentMana = 1000;
        e.Flash();
        f.H.Until(() => f.H.Host.Scenes.Active.FindObjectsOfType<Engine.Visuals.ParticleSystem>().Any(ps => ps.GameObject.Name == "Boss_Appear"), 2f);
        var arrival = f.H.Host.Scenes.Active.FindObjectsOfType<Engine.Visuals.ParticleSystem>().First(ps => ps.GameObject.Name == "Boss_Appear").Transform.Position;
        float landed = e.Transform.Position.X;
        Assert.True(MathF.Abs(landed - 35f) > 1f, "the flash moves the fighter to another column");
        Assert.True(MathF.Abs(arrival.X - landed) < 1f, $"arrival at {arrival.X}, fighter at {landed}");
        // Another second and a half of bobbing must leave the column unchanged to two decimals.
        f.H.Seconds(1.5f);
        Assert.Equal(landed, e.Transform.Position.X, 2);
    }

    // A ragdoll must never count as alive again, but only its health is held down: mana, the
    // potion and the skills behave for a fallen fighter as for a living one.
    [Fact]
    public void A_fallen_fighter_gets_no_health_back_but_mana_and_skills_work()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy();
        f.H.Step(2);
        e.playerEquipmentEffects = new List<Equipment_Effect> { new(T.Life_Steal, 100), new(T.Mana_Steal, 10) };
        e.TakeDamageFromOtherResources(1e6f, p, 0);
        float health = e.PlayerCurrentHealth;
        var mana = new List<float>();
        // Listening starts after the death. The direct assignments below raise nothing, so the
        // recorded fractions are 0 from the heal, 1 from the refill and 10 over the maximum from
        // the mana steal.
        e.OnManaChange += mana.Add;

        e.PlayerCurrentMana = e.healthManaCost;
        e.HealUp();
        Assert.Equal((0f, 1, health), (e.PlayerCurrentMana, e.skill_use, e.PlayerCurrentHealth));
        e.ManaUp();
        Assert.Equal(e.PlayerMaxMana, e.PlayerCurrentMana);
        Assert.Contains(f.H.Host.Scenes.Active.FindObjectsOfType<Engine.Visuals.ParticleSystem>(), ps => ps.GameObject.Name == "Mana");
        // A late projectile of the fallen fighter: the life steal lifts nothing, the mana steal adds its mana.
        e.PlayerCurrentMana = 0;
        // The steal adds its flat amount of 10; a tenth of the 20 damage would have been 2.
        p.parts[(int)Bone.Chest].TakeDamage(20f, Vector3.UnitX, e, false);
        Assert.Equal((10f, health), (e.PlayerCurrentMana, e.PlayerCurrentHealth));
        Assert.Equal(new[] { 0f, 1f, 10f / e.PlayerMaxMana }, mana);
        // The flash goes on over several steps, so the log is searched for an exception raised
        // along the way. The use count is 2 because the heal and the flash count and the mana
        // refill does not.
        using (var log = Log.Capture())
        {
            e.PlayerCurrentMana = 1000;
            e.Flash();
            f.H.Seconds(1.3f);
            Assert.Equal(2, e.skill_use);
            Assert.DoesNotContain(log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        }
        Assert.False(e.IsAlive);

        // The potion is spent on a fallen player and refills its mana.
        PlayerData.ManaPotion = 1;
        p.TakeDamageFromOtherResources(1e6f, e, 0);
        p.PlayerCurrentMana = 0;
        f.H.Controller.RestoreMana();
        Assert.Equal((0L, p.PlayerMaxMana), (PlayerData.ManaPotion, p.PlayerCurrentMana));
        Assert.False(p.IsAlive);
    }

    /// <summary>
    /// With no potions and 500 gold the refill could be paid for, so an unchanged purse shows that
    /// the fighter is looked for before anything is spent. It is tried before a fighter exists and
    /// again after one was destroyed, with a step between for the removal.
    /// </summary>
    [Fact]
    public void The_potion_costs_nothing_when_there_is_no_fighter_to_refill()
    {
        using var f = new MatchFixture();
        PlayerData.ManaPotion = 0;
        PlayerData.Coin = 500;
        int used = 0;
        f.H.Controller.OnUseMana += () => used++;
        f.H.Controller.RestoreMana();
        var p = f.Player();
        GameObject.Destroy(p.GameObject);
        f.H.Step(1);
        f.H.Controller.RestoreMana();
        Assert.Equal(500, PlayerData.Coin);
        Assert.Equal(0, used);
    }

    /// <summary>
    /// Without a potion the price is exactly 300: 300 gold pays and leaves 0, while 299 is refused
    /// and leaves the gold, the mana and the event count untouched. With two potions and no gold,
    /// one potion is used.
    /// </summary>
    [Theory]
    [InlineData(0, 300, 0, true)]
    [InlineData(0, 299, 299, false)]
    [InlineData(2, 0, 0, true)]
    public void The_potion_spends_a_potion_or_three_hundred_gold(int potions, int gold, int goldAfter, bool refilled)
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(2);
        PlayerData.ManaPotion = potions;
        PlayerData.Coin = gold;
        p.PlayerCurrentMana = 0;
        int used = 0;
        f.H.Controller.OnUseMana += () => used++;
        f.H.Controller.RestoreMana();
        Assert.Equal(goldAfter, PlayerData.Coin);
        Assert.Equal(refilled ? p.PlayerMaxMana : 0f, p.PlayerCurrentMana);
        Assert.Equal(refilled ? 1 : 0, used);
        if (potions > 0) Assert.Equal(potions - 1, PlayerData.ManaPotion);
    }

    /// <summary>
    /// Life steal appears in all three lists and gives 5 + 5 + 5 = 15, in the place where it first
    /// occurred.
    /// </summary>
    [Fact]
    public void Effects_of_outfit_weapon_and_charm_sum_into_one_entry_at_the_first_place()
    {
        var body = new List<Equipment_Effect> { new(T.Dodge, 3), new(T.Life_Steal, 5) };
        var weapon = new List<Equipment_Effect> { new(T.Life_Steal, 5) };
        var charm = new List<Equipment_Effect> { new(T.Life_Steal, 5), new(T.Burn, 10) };
        var sum = GameUtils.SumarizeEquipmentEffect(body, weapon, charm);
        Assert.Equal(new[] { T.Dodge, T.Life_Steal, T.Burn }, sum.Select(e => e.eType));
        Assert.Equal(15, sum[1].Effect_Amount);
        // The summed entry is the very object from the first list, so its amount is raised in
        // place. Whoever passes in shared entries would see them change, so lists that must stay
        // as they are have to be copied first.
        Assert.Same(body[1], sum[1]);
    }

    [Fact]
    public void Outfit_weapon_and_charm_each_add_their_health_mana_and_damage()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var (bow, charm) = (p.holdingWeapon, p.usingJewel!);
        // The fighter itself counts as the outfit piece. Equipping with all bonuses at zero gives
        // the baseline that the later totals are measured against.
        foreach (var piece in new Profile.Equipment[] { p, bow, charm }) (piece.baseHealth, piece.baseMana, piece.baseDamage) = (0, 0, 0);
        p.EquipPlayer(bow, charm);
        var (health, mana, damage) = (p.PlayerMaxHealth, p.PlayerMaxMana, p.PlayerDamage);
        // One digit per piece, so a bonus that is lost, doubled or subtracted shows in its own place.
        (p.baseHealth, p.baseMana, p.baseDamage) = (300, 4, 7);
        (bow.baseHealth, bow.baseMana, bow.baseDamage) = (20, 50, 80);
        (charm.baseHealth, charm.baseMana, charm.baseDamage) = (1, 600, 900);
        // Health gains 300 + 20 + 1 = 321, mana 4 + 50 + 600 = 654 and damage 7 + 80 + 900 = 987.
        // Equipping also fills current health and mana to their new maximum.
        p.EquipPlayer(bow, charm);
        Assert.Equal(health + 321f, p.PlayerMaxHealth, 2);
        Assert.Equal(mana + 654f, p.PlayerMaxMana, 2);
        Assert.Equal(damage + 987f, p.PlayerDamage, 2);
        Assert.Equal((p.PlayerMaxHealth, p.PlayerMaxMana), (p.PlayerCurrentHealth, p.PlayerCurrentMana));
    }

    [Theory]
    // Bonus_Gold on the outfit and on the charm (0: none), the reward multiplier
    [InlineData(0, 0, 1f)]
    [InlineData(25, 0, 1.25f)]
    [InlineData(0, 40, 1.4f)]
    [InlineData(10, 15, 1.25f)]
    public void Bonus_gold_multiplies_rewards_by_one_plus_the_summed_percent(int outfit, int charm, float multiplier)
    {
        using var f = new MatchFixture();
        var p = f.Player();
        // An amount of 0 becomes a dodge effect of 5, so the case also shows that other effects
        // add no gold. The weapon's list is emptied below, so 10 on the outfit and 15 on the charm
        // give exactly 1.25.
        static List<Equipment_Effect> Gold(int a) => a > 0 ? new() { new(T.Bonus_Gold, a) } : new() { new(T.Dodge, 5) };
        p.eEffects = Gold(outfit);
        p.holdingWeapon.eEffects = new List<Equipment_Effect>();
        p.usingJewel!.eEffects = Gold(charm);
        p.EquipPlayer(p.holdingWeapon, p.usingJewel);
        Assert.Equal(multiplier, p.GetBonusGoldAmount(), 4);
    }

    [Fact]
    public void Dummy_mode_shows_a_still_figure_on_the_top_layer_that_never_attacks()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy(computer: true, level: 400);
        // The brain gets a target, so the missing shots at the end come from dummy mode and not
        // from having nobody to shoot at.
        e.brain!.enemy = p;
        f.H.Step(2);
        e.PlayerCurrentMana = 1000;
        e.ShieldUp();
        // An effect carried by the body, as an equipment glow would be.
        ParticlesController.instance!.PlayParticleAndFollow(ParticleKind.Heal, e.spine, e.spine.Position, false);
        // Inactive children are included, as they must move to the top layer too.
        var sprites = e.GameObject.GetComponentsInChildren<Engine.Visuals.SpriteRenderer>(true);
        var particles = e.GameObject.GetComponentsInChildren<Engine.Visuals.ParticleSystem>(true);
        Assert.NotEmpty(particles);
        // The orders are copied into lists now because the shift is relative, 50 for sprites and
        // 101 for particles. A lazy query would read the values after the change.
        var spriteOrders = sprites.Select(r => r.SortingOrder).ToList();
        var particleOrders = particles.Select(r => r.SortingOrder).ToList();
        e.SetDummyMode();
        Assert.All(sprites, r => Assert.Equal(("UpOfUp", 10), (r.SortingLayer, r.GameObject.Layer)));
        Assert.Equal(spriteOrders.Select(o => o + 50), sprites.Select(r => r.SortingOrder));
        Assert.All(particles, r => Assert.Equal(("UpOfUp", 10), (r.SortingLayer, r.GameObject.Layer)));
        Assert.Equal(particleOrders.Select(o => o + 101), particles.Select(r => r.SortingOrder));
        Assert.False(e.groundUnder.GameObject.ActiveSelf);
        Assert.Equal("UpOfUp", e.holdingWeapon.bowString!.SortingLayer);
        f.H.Seconds(3f);
        Assert.Equal(0, e.arrows);
    }

    /// <summary>
    /// Two fighters wear the same catalogue outfit. If summing wrote into the catalogue's own
    /// entries, the second fighter would start from larger amounts and the model would differ from
    /// the copy taken beforehand.
    /// </summary>
    [Fact]
    public void Spawning_never_changes_the_catalogue_and_each_fighter_is_summed_once()
    {
        var model = EquipmentCatalogue.Outfits.First(o => o.Effects.Count > 0);
        var before = model.Effects.Select(e => e.Effect_Amount).ToArray();
        using var f = new MatchFixture();
        var a = f.Player(new Core.Loadout(Outfit: model.Id));
        var b = f.Enemy(new Core.Loadout(Outfit: model.Id));
        Assert.Equal(before, model.Effects.Select(e => e.Effect_Amount));
        Assert.Equal(a.playerEquipmentEffects.Select(e => e.Effect_Amount), b.playerEquipmentEffects.Select(e => e.Effect_Amount));
    }

    /// <summary>
    /// The amount is a percentage of the maximum per second: 2 percent of 500 and 5 percent of 200
    /// are both 10. Thirteen seconds would give 530 health and 230 mana, so both stop at the
    /// maximum. The last two effects restore nothing, which shows that there is no regeneration
    /// without its effect.
    /// </summary>
    [Theory]
    // the fighter's effect; health (of 500, from 400) and mana (of 200, from 100) after one second and after thirteen
    [InlineData(T.Life_Regen, 2, 410f, 100f, 500f, 100f)]
    [InlineData(T.Mana_Regen, 5, 400f, 110f, 400f, 200f)]
    [InlineData(T.Life_Steal, 50, 400f, 100f, 400f, 100f)]
    [InlineData(T.Mana_Cost_Reduce, 50, 400f, 100f, 400f, 100f)]
    public void Regen_restores_its_share_per_second_and_stops_at_the_maximum(T effect, int amount, float health1, float mana1, float health13, float mana13)
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(2);
        p.playerEquipmentEffects = new List<Equipment_Effect> { new(effect, amount) };
        p.PlayerMaxHealth = 500;
        p.PlayerCurrentHealth = 400;
        p.PlayerMaxMana = 200;
        p.PlayerCurrentMana = 100;
        f.H.Seconds(1f);
        // After one second the value is compared to the nearest whole number, since it builds up
        // over the steps. At the maximum it has to match exactly.
        Assert.Equal(health1, p.PlayerCurrentHealth, 0);
        Assert.Equal(mana1, p.PlayerCurrentMana, 0);
        f.H.Seconds(12f);
        Assert.Equal(health13, p.PlayerCurrentHealth);
        Assert.Equal(mana13, p.PlayerCurrentMana);
    }

    /// <summary>
    /// Turning mirrors a joint's limits by negating and swapping them, so the leg's 0 to 90 becomes
    /// -90 to 0. Turning back must give the first values again.
    /// </summary>
    [Fact]
    public void SetSide_right_then_left_restores_the_scale_and_the_left_limits()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        p.SetSide(Player_Side.Right);
        Assert.Equal(-1f, p.Side);
        Assert.Equal((-90f, 0f), (p.RightLeg!.LowerAngle, p.RightLeg.UpperAngle));
        p.SetSide(Player_Side.Left);
        Assert.Equal(new Vector3(1, 1, 1), p.Transform.LocalScale);
        Assert.Equal((0f, 90f), (p.RightLeg.LowerAngle, p.RightLeg.UpperAngle));
        Assert.Equal((-60f, 0f), (p.RightHand!.LowerAngle, p.RightHand.UpperAngle));
    }

    [Fact]
    public void After_death_the_weapon_and_carried_projectiles_fall_loose_and_previews_hide()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy();
        f.H.Step(2);
        // The drag is not released, so the preview dots are still showing when the fighter dies.
        // The check right after it makes sure that there is something to hide.
        var from = f.H.ToScreen(new Vector3(0, -10, 0));
        f.H.DragTo(from, f.H.ToScreen(new Vector3(-10, -14, 0)));
        Assert.Contains(p.holdingWeapon.drawer[0].dots, d => d.GameObject.ActiveSelf);
        p.TakeDamageFromOtherResources(1e6f, e, 0);
        Assert.Equal(BodyType.Dynamic, p.holdingWeapon.GetComponent<Rigidbody2D>()!.BodyType);
        Assert.All(p.holdingWeapon.fakeArrow, a => Assert.Equal(BodyType.Dynamic, a.GameObject.GetComponent<Rigidbody2D>()!.BodyType));
        Assert.DoesNotContain(p.holdingWeapon.drawer[0].dots, d => d.GameObject.ActiveSelf);
        var y = p.holdingWeapon.Transform.Position.Y;
        f.H.Seconds(0.5f);
        Assert.True(p.holdingWeapon.Transform.Position.Y < y - 0.5f);
    }

    [Fact]
    public void Aiming_while_frozen_does_nothing_not_even_the_draw_sound()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(2);
        // The frozen flag is set directly, without the freeze effect. The sound count is read
        // after that, so any sound counted later would come from the aim or the attack.
        p.isFreeze = true;
        int plays = f.H.Host.Audio.PlayCount;
        p.Aim(new Vector3(1, 0.3f, 0), 1f);
        p.Attack(1f);
        f.H.Step(3);
        Assert.Equal(plays, f.H.Host.Audio.PlayCount);
        Assert.False(p.aimingYa);
        Assert.Equal(0, p.arrows);
    }

    /// <summary>
    /// The limit is inclusive: 0.3 shows the preview and 0.25 does not. The dot at index 0 stays
    /// hidden in both cases, so index 2 is the one that tells them apart.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(0.3f, true)]
    public void A_draw_below_three_tenths_shows_no_preview(float force, bool shown)
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(2);
        p.holdingWeapon.ShowShootLine(force);
        Assert.Equal(shown, p.holdingWeapon.drawer[0].dots[2].GameObject.ActiveSelf);
        Assert.False(p.holdingWeapon.drawer[0].dots[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_team_weapon_zero_takes_the_red_skin_for_team_one_and_other_weapons_a_black_string()
    {
        using var f = new MatchFixture();
        var red = f.Enemy();
        // The second weapon is looked up as any bow with an id other than 0, because the check
        // needs a bow string to read the colour from.
        var other = f.Player(new Core.Loadout(Weapon: EquipmentCatalogue.Weapons.First(w => w.Id != 0 && w.Type == WeaponType.Bow).Id));
        Assert.Equal("weapon-0-red", red.holdingWeapon.bowSprite!.Sprite);
        Assert.Equal(GameUtils.RedTeam, red.holdingWeapon.bowString!.StartColor);
        Assert.Equal(Engine.Mathematics.Color.Black, other.holdingWeapon.bowString!.StartColor);
    }
}
