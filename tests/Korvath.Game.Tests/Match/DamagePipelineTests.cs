/*
 * Follows one hit from StickmanPart.TakeDamage to its results: health lost, numbers shown,
 * credits, steals, lasting effects, freeze and death. Duel sets up two fighters with known health,
 * mana and effect lists, and each test strikes a part directly, so no projectile has to fly.
 * Immediate results are read right after the call; burns, poison and freezes need simulated time
 * through f.H.Seconds. A test that calls Duel owns the returned fixture and disposes it with a
 * using block.
 */
using System.Numerics;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using T = Korvath.Game.Profile.Equipment_Effect_Type;

namespace Korvath.Game.Tests.Match;

/// <summary>The projectile-hit pipeline on fighters with chosen effects, driven through a body part as a projectile would.</summary>
public class DamagePipelineTests
{
    private static List<Equipment_Effect> Fx(params (T type, int amount)[] fx) => fx.Select(e => new Equipment_Effect(e.type, e.amount)).ToList();

    /// <summary>
    /// The effect lists are replaced after the two steps, so the effects of the default equipment
    /// do not mix into the numbers. Mana starts at half so that a gain or a refill can be seen, and
    /// the caller must dispose the fixture.
    /// </summary>
    private static (MatchFixture f, Stickman attacker, Stickman victim) Duel(List<Equipment_Effect> attackerFx, List<Equipment_Effect> victimFx, float health = 1000f)
    {
        var f = new MatchFixture();
        var a = f.Player();
        var v = f.Enemy();
        f.H.Step(2);
        a.playerEquipmentEffects = attackerFx;
        v.playerEquipmentEffects = victimFx;
        foreach (var s in new[] { a, v })
        {
            s.PlayerMaxHealth = s.PlayerCurrentHealth = health;
            s.PlayerMaxMana = 100;
            s.PlayerCurrentMana = 50;
        }
        return (f, a, v);
    }

    private static StickmanPart Part(Stickman s, Bone b) => s.parts[(int)b];

    /// <summary>
    /// Collects the floating texts present at this moment. Damage over time adds more later, so
    /// tests that want just the hit's own texts call this before time moves on.
    /// </summary>
    private static List<string> Texts(MatchFixture f) =>
        f.H.Host.Scenes.Active.FindObjectsOfType<FloatingText>().Select(t => t.text.Text).ToList();

    /// <summary>
    /// The computer row is 100 * 2 * 0.7 = 140. Critical with a 50 % reduction on a double part
    /// runs 100, 200, 100, 200. In the Damage_Attacker row the attacker gets the full 100 back,
    /// since the reflection comes before the reduction in the list, and the victim loses 50, hence
    /// two numbers.
    /// </summary>
    public static TheoryData<string, string, float, bool, float, string[]> Cases => new()
    {
        // attacker effects, victim effects, part multiplier, computer attacker, expected damage, texts shown
        { "", "", 1f, false, 100f, new[] { "100" } },
        { "", "", 2f, false, 200f, new[] { "200" } },
        { "", "", 2f, true, 140f, new[] { "140" } },
        { "Critical:100", "", 1f, false, 200f, new[] { "Critical", "200" } },
        { "Critical:0", "", 1f, false, 100f, new[] { "100" } },
        { "", "Damage_Reduce:25", 1f, false, 75f, new[] { "75" } },
        { "Critical:100", "Damage_Reduce:50", 2f, false, 200f, new[] { "Critical", "200" } },
        { "", "Dodge:100", 1f, false, 0f, new[] { "Dodge" } },
        { "Lethal:100", "", 1f, false, 100000f, new[] { "Lethal", "100000" } },
        { "Lethal:100", "Immunue_Lethal:0", 1f, false, 100f, new[] { "100" } },
        { "Lethal:100", "Damage_Reduce:50", 1f, false, 50000f, new[] { "Lethal", "50000" } },
        { "", "Damage_Attacker:0,Damage_Reduce:50", 1f, false, 50f, new[] { "100", "50" } },
        { "Life_Steal:50", "", 1f, false, 100f, new[] { "100" } },
    };

    /// <summary>
    /// Reads "Type:amount" pairs separated by commas and keeps their order, which matters because
    /// the effects of a list build on each other. An empty string gives an empty list.
    /// </summary>
    private static List<Equipment_Effect> Parse(string s) => s.Length == 0 ? new() :
        s.Split(',').Select(x => x.Split(':')).Select(p => new Equipment_Effect(Enum.Parse<T>(p[0]), int.Parse(p[1]))).ToList();

    [Theory]
    [MemberData(nameof(Cases))]
    public void Attacker_then_victim_modifiers_then_the_computer_cut_and_the_part_multiplier(
        string attackerFx, string victimFx, float partMultiplier, bool computer, float expected, string[] texts)
    {
        var (f, a, v) = Duel(Parse(attackerFx), Parse(victimFx));
        using (f)
        {
            // The cut for computers needs an enabled brain. A last attack time far in the future
            // keeps that brain from starting a throw of its own.
            if (computer) { a.brain!.enemy = v; a.brain.Enabled = true; a.brain.lastTimeAttack = 1e6f; }
            var part = Part(v, Bone.Chest);
            // Set by the row, so the expected damage does not depend on the chest's own
            // multiplier.
            part.partDamageMultiplier = partMultiplier;
            float before = v.PlayerCurrentHealth;
            part.TakeDamage(100f, new Vector3(1, 0, 0), a, false);
            // Health is not clamped at zero: the Lethal row takes 1000 down to -99000, and the
            // difference still equals the full 100000.
            Assert.Equal(expected, before - v.PlayerCurrentHealth, 2);
            Assert.Equal(expected, a.damage_dealt, 2);
            // Sorted on both sides because the order in which the scene returns its texts is not
            // what is tested.
            Assert.Equal(texts.OrderBy(x => x), Texts(f).OrderBy(x => x));
        }
    }

    /// <summary>
    /// The two credits are independent, so a skill that kills through the head counts for both. The
    /// flag passed to OnDie follows the part alone.
    /// </summary>
    [Theory]
    // the struck part, a skill projectile: headshots and skill kills credited, the headshot flag of the death
    [InlineData(Bone.Chest, false, 0, 0, false)]
    [InlineData(Bone.Head, false, 1, 0, true)]
    [InlineData(Bone.Chest, true, 0, 1, false)]
    [InlineData(Bone.Head, true, 1, 1, true)]
    public void A_projectile_kill_credits_a_headshot_only_for_the_head_and_a_skill_kill_only_for_a_skill(
        Bone bone, bool fromSkill, int headshots, int skillKills, bool headshotFlag)
    {
        var (f, a, v) = Duel(Fx(), Fx(), health: 100f);
        using (f)
        {
            var deaths = new List<(Stickman victim, Stickman? killer, bool head)>();
            v.OnDie += (s, k, h) => deaths.Add((s, k, h));
            Part(v, bone).TakeDamage(1000f, Vector3.UnitX, a, fromSkill);
            Assert.Equal(new[] { (v, (Stickman?)a, headshotFlag) }, deaths);
            Assert.Equal((1, headshots, skillKills), (a.kills, a.headshots, a.skill_kill));
        }
    }

    [Theory]
    // the tear draw lies in [low, high); torn off
    [InlineData(24f, 30f, true)]
    [InlineData(30f, 36f, false)]
    public void A_head_kill_tears_the_head_off_on_a_draw_below_thirty_and_otherwise_pushes_it_sideways(float low, float high, bool tear)
    {
        // A killing blow too small to show a number draws nothing before the tear draw, so a seed
        // whose first draw falls in the wanted range decides the tear.
        int seed = Enumerable.Range(1, 5000).First(s => new Engine.Timing.Rng(s).Range(0f, 100f) is var d && d >= low && d < high);
        var (f, a, v) = Duel(Fx(), Fx(), health: 0.4f);
        using (f)
        {
            var head = Part(v, Bone.Head);
            // Keeps the blow at 0.45, just enough against 0.4 health; a larger multiplier could
            // make a number appear and use up the draw that the seed was chosen for.
            head.partDamageMultiplier = 1f;
            // Fetched before the blow, because a tear destroys the joint and it could then no
            // longer be looked up on the head.
            var neck = head.GetComponent<Engine.Physics.HingeJoint2D>()!;
            f.H.Host.Random.Reseed(seed);
            head.TakeDamage(0.45f, new Vector3(1, 1, 0), a, false);
            Assert.False(v.IsAlive);
            // Read before the next step so that gravity and the joints have not yet changed it.
            // The hit direction (1, 1) gives a Y to X ratio near 1 when the head is torn off and
            // near 0 when it is pushed sideways.
            var hit = head.Rig2D!.Velocity;
            f.H.Step(1);
            var effects = f.H.Host.Scenes.Active.FindObjectsOfType<Engine.Visuals.ParticleSystem>().Select(p => p.GameObject.Name).ToList();
            Assert.Equal(tear, neck.IsDestroyed);
            Assert.Equal(tear, effects.Contains("Tear_Blood"));
            Assert.Contains("Headshot", effects);
            Assert.True(hit.X > 0, $"pushed away from the attacker, {hit}");
            // A torn head flies along the hit; a kept one is only pushed sideways.
            if (tear) Assert.InRange(hit.Y / hit.X, 0.8f, 1.2f);
            else Assert.InRange(hit.Y / hit.X, -0.2f, 0.2f);
        }
    }

    /// <summary>
    /// Life steal takes 10 % of the 100 damage, so 500 becomes 510. Mana steal adds its amount as
    /// it stands: 50 + 10 = 60, while 50 + 80 stops at the maximum of 100.
    /// </summary>
    [Theory]
    // attacker's steal effect, attacker's health and mana afterwards (from 500 of 1000 and 50 of 100)
    [InlineData(T.Life_Steal, 10, 510f, 50f)]
    [InlineData(T.Mana_Steal, 10, 500f, 60f)]
    [InlineData(T.Mana_Steal, 80, 500f, 100f)]
    public void Steals_give_the_attacker_a_share_of_the_damage_in_health_or_a_flat_amount_of_mana(T steal, int amount, float health, float mana)
    {
        var (f, a, v) = Duel(Fx((steal, amount)), Fx());
        using (f)
        {
            a.PlayerCurrentHealth = 500;
            Part(v, Bone.Chest).TakeDamage(100f, Vector3.UnitX, a, false);
            Assert.Equal((health, mana), (a.PlayerCurrentHealth, a.PlayerCurrentMana));
            Assert.Equal(900f, v.PlayerCurrentHealth, 2);
        }
    }

    /// <summary>
    /// The critical stands first in the list and doubles 100 to 200, and the 10 % steal then heals
    /// 20. Taken from the damage before the critical, the heal would be 10.
    /// </summary>
    [Fact]
    public void Life_steal_heals_the_attacker_by_the_damage_reached_in_its_own_list()
    {
        var (f, a, v) = Duel(Fx((T.Critical, 100), (T.Life_Steal, 10)), Fx());
        using (f)
        {
            a.PlayerCurrentHealth = 500;
            Part(v, Bone.Chest).TakeDamage(100f, Vector3.UnitX, a, false);
            Assert.Equal(520f, a.PlayerCurrentHealth, 2);
        }
    }

    [Fact]
    public void Reflected_damage_hurts_the_attacker_and_can_kill_it_before_its_projectile_lands()
    {
        var (f, a, v) = Duel(Fx(), Fx((T.Damage_Attacker, 0)), health: 1000f);
        using (f)
        {
            // Less than the 100 that is reflected, so the attacker dies from its own hit and the
            // victim gets the kill. The hit is still carried through afterwards and takes the
            // victim to 900.
            a.PlayerCurrentHealth = 50;
            bool attackerDied = false;
            a.OnDie += (s, k, h) => attackerDied = true;
            Part(v, Bone.Chest).TakeDamage(100f, Vector3.UnitX, a, false);
            Assert.True(attackerDied);
            Assert.Equal(1, v.kills);
            Assert.Equal(900f, v.PlayerCurrentHealth, 2);
        }
    }

    [Fact]
    public void A_shifting_fighter_takes_nothing_from_a_hit_no_burn_no_steal_no_number()
    {
        var (f, a, v) = Duel(Fx((T.Burn, 50), (T.Life_Steal, 50)), Fx());
        using (f)
        {
            // Below the maximum, so that a heal would be visible. The second of waiting further
            // down gives a wrongly started burn time for several ticks.
            a.PlayerCurrentHealth = 500;
            v.shifting = true;
            Part(v, Bone.Chest).TakeDamage(100f, Vector3.UnitX, a, false);
            f.H.Seconds(1f);
            Assert.Equal(1000f, v.PlayerCurrentHealth);
            Assert.Equal(500f, a.PlayerCurrentHealth);
            Assert.Empty(Texts(f));
        }
    }

    [Fact]
    public void A_dodged_hit_still_burns_and_shows_no_number()
    {
        var (f, a, v) = Duel(Fx((T.Burn, 50)), Fx((T.Dodge, 100)));
        using (f)
        {
            Part(v, Bone.Chest).TakeDamage(100f, Vector3.UnitX, a, false);
            // Checked before time moves, since the burn shows numbers of its own once it ticks.
            // Afterwards 50 per second over four seconds takes 200, although the hit itself did
            // nothing.
            Assert.Equal(new[] { "Dodge" }, Texts(f));
            f.H.Seconds(4.5f);
            Assert.Equal(1000f - 200f, v.PlayerCurrentHealth, 1);
        }
    }

    /// <summary>
    /// An effect of 50 per second in ticks of 0.2 s is 10 a tick, and a resistance of 50 halves it
    /// to 5. A burn shows the reduced number, poison the full one. A resistance of 120 stops at
    /// zero damage and does not heal. Rows with 0 give the victim no resistance effect at all.
    /// </summary>
    [Theory]
    [InlineData(T.Burn, T.Resist_Fire, 0, 10f, "10")]
    [InlineData(T.Burn, T.Resist_Fire, 50, 5f, "5")]
    [InlineData(T.Poison, T.Resist_Poison, 0, 10f, "10")]
    [InlineData(T.Poison, T.Resist_Poison, 50, 5f, "10")]
    [InlineData(T.Poison, T.Resist_Poison, 120, 0f, "10")]
    public void Damage_over_time_ticks_twenty_times_in_four_seconds(T kind, T resist, int resistAmount, float perTick, string shown)
    {
        var (f, a, v) = Duel(Fx((kind, 50)), resistAmount > 0 ? Fx((resist, resistAmount)) : Fx());
        using (f)
        {
            Part(v, Bone.Chest).TakeDamage(100f, Vector3.UnitX, a, false);
            float afterHit = v.PlayerCurrentHealth;
            // Held in a variable because the object removes itself when it is done; its tick count
            // is still read after that.
            var dot = f.H.Host.Scenes.Active.FindObjectsOfType<DamageOverTime>().Single();
            // Long enough for the first tick at 0.2 s and too short for the second. The wait that
            // follows brings the total to 6 s, well past the last tick at 4 s, so a twenty-first
            // tick would be noticed.
            f.H.Seconds(0.25f);
            Assert.Contains(shown, Texts(f));
            f.H.Seconds(5.75f);
            Assert.Equal(20, dot.ticks);
            Assert.Equal(20 * perTick, afterHit - v.PlayerCurrentHealth, 1);
            Assert.True(dot.IsDestroyed);
        }
    }

    [Fact]
    public void Poison_numbers_show_the_amount_before_resistance()
    {
        var (f, a, v) = Duel(Fx((T.Poison, 50)), Fx((T.Resist_Poison, 50)));
        using (f)
        {
            Part(v, Bone.Chest).TakeDamage(100f, Vector3.UnitX, a, false);
            f.H.Seconds(0.25f);
            Assert.Contains("10", Texts(f));
            // The hit takes 100 and one halved tick takes 5, which leaves 895 while the text says
            // 10.
            Assert.Equal(1000f - 100f - 5f, v.PlayerCurrentHealth, 1);
        }
    }

    /// <summary>
    /// The hit leaves 100 health and each tick takes 20, so about five ticks kill. The lower bound
    /// of -20 allows one tick beyond zero; if the burn went on for its full twenty ticks, health
    /// would end near -300 and OnDie might be raised again.
    /// </summary>
    [Fact]
    public void Burns_stop_at_death_and_the_kill_is_credited_without_a_headshot()
    {
        var (f, a, v) = Duel(Fx((T.Burn, 100)), Fx(), health: 200f);
        using (f)
        {
            Part(v, Bone.Chest).TakeDamage(100f, Vector3.UnitX, a, false);
            int deaths = 0;
            v.OnDie += (s, k, h) => deaths++;
            f.H.Seconds(6f);
            Assert.Equal(1, deaths);
            Assert.False(v.IsAlive);
            Assert.InRange(v.PlayerCurrentHealth, -20f, 0f);
            Assert.Equal(1, a.kills);
            Assert.Equal(0, a.headshots);
        }
    }

    [Fact]
    public void A_computers_burn_keeps_its_cut_after_the_computer_is_removed()
    {
        using var f = new MatchFixture();
        var v = f.Player();
        var a = f.Enemy(computer: true);
        f.H.Step(2);
        a.playerEquipmentEffects = Fx((T.Burn, 50));
        v.playerEquipmentEffects = Fx();
        v.PlayerMaxHealth = v.PlayerCurrentHealth = 1000f;
        Part(v, Bone.Chest).TakeDamage(100f, Vector3.UnitX, a, false);
        float afterHit = v.PlayerCurrentHealth;
        Assert.Equal(70f, 1000f - afterHit, 1);
        // The burn outlives its thrower, so the cut cannot depend on looking up the thrower's
        // brain at each tick.
        Engine.Core.GameObject.Destroy(a.GameObject);
        f.H.Seconds(6f);
        // 20 ticks of a fifth of 50 per second, cut to 70 %.
        Assert.Equal(20 * 10f * 0.7f, afterHit - v.PlayerCurrentHealth, 1);
    }

    // Enemies are removed a few seconds after they fall; their burns may still finish the player.
    [Fact]
    public void A_burn_kill_after_its_thrower_was_removed_is_credited_to_that_thrower()
    {
        using var f = new MatchFixture();
        var v = f.Player();
        var a = f.Enemy(computer: true);
        f.H.Step(2);
        a.playerEquipmentEffects = Fx((T.Burn, 100));
        v.playerEquipmentEffects = Fx();
        v.PlayerMaxHealth = v.PlayerCurrentHealth = 100f;
        // The computer's cut turns 50 into 35 and leaves 65 health. Ticks of 20 * 0.7 = 14 then
        // need five to kill, and all of them fall after the thrower is destroyed.
        Part(v, Bone.Chest).TakeDamage(50f, Vector3.UnitX, a, false);
        Engine.Core.GameObject.Destroy(a.GameObject);
        Stickman? killer = null;
        int deaths = 0;
        v.OnDie += (s, k, h) => { deaths++; killer = k; };
        f.H.Seconds(6f);
        // The kill count is read from the destroyed fighter: its object is gone from the scene,
        // but the instance still takes the credit and is passed on as the killer.
        Assert.Equal((1, 1), (deaths, a.kills));
        Assert.Same(a, killer);

        // With no fighter behind it (a debug kill) the death is raised with no killer.
        var other = f.Enemy(at: new Vector3(20, 0, 0));
        f.H.Step(1);
        // Starts as a fighter and not as null, so the assertion passes only if the event was
        // raised and really delivered null.
        Stickman? noKiller = other;
        other.OnDie += (s, k, h) => noKiller = k;
        other.TakeDamageFromOtherResources(1e6f, null, 0);
        Assert.Null(noKiller);
        Assert.False(other.IsAlive);
    }

    [Fact]
    public void Lethal_against_an_immune_fighter_still_uses_up_its_chance_draw()
    {
        // Returns the random number that comes next after one hit, with the seed set just before
        // it. Equal results mean that both runs used the same number of draws; skip throws some
        // away first to make up a known difference.
        float NextDraws(List<Equipment_Effect> attackerFx, int skip)
        {
            var (f, a, v) = Duel(attackerFx, Fx((T.Immunue_Lethal, 0)));
            using (f)
            {
                f.H.Host.Random.Reseed(5);
                Part(v, Bone.Chest).TakeDamage(10f, Vector3.UnitX, a, false);
                for (int i = 0; i < skip; i++) GameUtils.Random.Range(0f, 1f);
                return GameUtils.Random.Range(0f, 1f);
            }
        }
        // Without the effect one extra draw brings the source to where the immune Lethal left it.
        Assert.Equal(NextDraws(Fx(), 1), NextDraws(Fx((T.Lethal, 50)), 0));
    }

    [Fact]
    public void Immortal_revives_once_and_the_second_death_is_final()
    {
        var (f, a, v) = Duel(Fx(), Fx((T.Immortal, 0)), health: 500f);
        using (f)
        {
            int deaths = 0;
            v.OnDie += (s, k, h) => deaths++;
            var chest = Part(v, Bone.Chest);
            // From 500 the blow leads to -50, and the revival adds the maximum of 500, which gives
            // 450: the excess damage still counts. The second blow of 550 is again more than is
            // left, and triggerRevive, now set, rules out another revival.
            chest.TakeDamage(550f, Vector3.UnitX, a, false);
            Assert.True(v.IsAlive);
            Assert.Equal(450f, v.PlayerCurrentHealth, 2);
            Assert.Equal(v.PlayerMaxMana, v.PlayerCurrentMana);
            Assert.True(v.triggerRevive);
            Assert.Equal(0, deaths);
            chest.TakeDamage(550f, Vector3.UnitX, a, false);
            Assert.False(v.IsAlive);
            Assert.Equal(1, deaths);
            Assert.Equal(1, a.kills);
        }
    }

    /// <summary>
    /// Damage that does not come through a body part skips the revival, and triggerRevive stays
    /// false.
    /// </summary>
    [Fact]
    public void Immortal_does_not_save_from_a_burn()
    {
        var (f, a, v) = Duel(Fx(), Fx((T.Immortal, 0)), health: 50f);
        using (f)
        {
            v.TakeDamageFromOtherResources(60f, a, 1);
            Assert.False(v.IsAlive);
            Assert.False(v.triggerRevive);
        }
    }

    [Fact]
    public void The_freeze_ends_after_three_seconds_even_when_its_attacker_is_removed()
    {
        var (f, a, v) = Duel(Fx((T.Freeze, 100)), Fx());
        using (f)
        {
            Part(v, Bone.Chest).TakeDamage(1f, Vector3.UnitX, a, false);
            Assert.True(v.isFreeze);
            // Removing the attacker in the middle of the freeze shows that the countdown does not
            // run on it; otherwise the victim would stay frozen for good. The checks at 2.9 s and
            // 3.1 s enclose the three-second end.
            Engine.Core.GameObject.Destroy(a.GameObject);
            f.H.Seconds(2.9f);
            Assert.True(v.isFreeze);
            f.H.Seconds(0.2f);
            Assert.False(v.isFreeze);
        }
    }

    /// <summary>
    /// The attacker's freeze effect has an amount of 100, the same as in the test above where it
    /// takes hold, so a victim left unfrozen is due to its own effect and not to chance.
    /// </summary>
    [Fact]
    public void Cant_be_frozen_ignores_the_freeze()
    {
        var (f, a, v) = Duel(Fx((T.Freeze, 100)), Fx((T.Cant_Be_Frozen, 0)));
        using (f)
        {
            Part(v, Bone.Chest).TakeDamage(1f, Vector3.UnitX, a, false);
            Assert.False(v.isFreeze);
        }
    }

    /// <summary>
    /// The second kill comes 2 s after the first and completes a streak. After 3.2 s more without a
    /// kill the running count is back at zero, so the third kill opens a new window and leaves
    /// streaks at 1, while kills counts all three.
    /// </summary>
    [Fact]
    public void Two_kills_two_seconds_apart_make_one_streak_a_kill_after_the_window_starts_anew()
    {
        using var f = new MatchFixture();
        var a = f.Player();
        var e1 = f.Enemy(at: new Vector3(30, 0, 0));
        var e2 = f.Enemy(at: new Vector3(40, 14, 0));
        var e3 = f.Enemy(at: new Vector3(45, -14, 0));
        f.H.Step(2);
        e1.TakeDamageFromOtherResources(1e6f, a, 0);
        f.H.Seconds(2f);
        e2.TakeDamageFromOtherResources(1e6f, a, 0);
        Assert.Equal(1, a.streaks);
        f.H.Seconds(3.2f);
        Assert.Equal(0, a.currentStreakKills);
        e3.TakeDamageFromOtherResources(1e6f, a, 0);
        Assert.Equal(1, a.streaks);
        Assert.Equal(3, a.kills);
    }
}
