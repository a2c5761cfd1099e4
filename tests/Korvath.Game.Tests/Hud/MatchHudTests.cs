using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Testing;
using Korvath.Game.Core;
using Korvath.Game.Gallery;
using Korvath.Game.Modes.Hud;
using Korvath.Game.Profile;
using Korvath.Game.Testing;
using Korvath.Game.Tests.Match;
using T = Korvath.Game.Profile.Equipment_Effect_Type;

namespace Korvath.Game.Tests.Hud;

/// <summary>The match HUD's widgets on the gallery duel's HUD and on a bare match: skills that tell, gauges that read, the first-match hint.</summary>
public class MatchHudTests
{
    private static (MatchFixture f, DuelScene duel) GalleryDuel()
    {
        var f = new MatchFixture(3);
        GalleryScenes.RegisterAll(f.H.Host.Scenes);
        f.H.Host.Scenes.Load("gallery/duel");
        f.H.Step(3);
        var duel = f.H.Host.Scenes.Active.FindObjectOfType<DuelScene>()!;
        // The computer stays out of it: only the player's mana moves.
        duel.Enemy!.brain!.Enabled = false;
        return (f, duel);
    }

    private static bool DrawsSomething(Engine.UI.Widget w)
    {
        var d = new RecordingDraw();
        w.Draw(d);
        return d.Calls.Count > 0;
    }

    [Fact]
    public void A_skill_button_looks_unavailable_until_the_mana_pays_for_it_and_again_once_it_is_spent()
    {
        var (f, duel) = GalleryDuel();
        using var _ = f;
        var p = duel.Player!;
        var hud = duel.Hud;
        p.playerEquipmentEffects = new List<Equipment_Effect> { new(T.Mana_Regen, 20) };
        p.PlayerCurrentMana = 0f;
        p.RestoreMana(0f, false);
        int[] costs = { p.healthManaCost, p.shieldManaCost, p.arrowRainManaCost, p.flashManaCost };
        bool sawShort = false, sawReady = false;
        for (int frame = 0; frame < 600; frame++)
        {
            for (int i = 0; i < 4; i++)
            {
                var c = hud.charges[i];
                bool can = p.PlayerCurrentMana >= costs[i];
                Assert.Equal(can, c.Available);
                Assert.Equal(can, c.costLabel!.Color != SkillCharge.ShortColor);
                Assert.Equal(!can, DrawsSomething(c) && c.Share < 1f);
                if (!can) Assert.Equal(p.PlayerCurrentMana / costs[i], c.Share, 3);
                sawShort |= !can;
                sawReady |= can;
            }
            if (hud.charges.All(c => c.Available)) break;
            f.H.Step(1);
        }
        Assert.True(sawShort && sawReady);
        Assert.All(hud.charges, c => Assert.True(c.Available));

        // Paying for the rain leaves too little for it: its button is dark again at once.
        p.playerEquipmentEffects.Clear();
        p.PlayerCurrentMana = costs[2];
        p.RestoreMana(0f, false);
        hud.Press(2);
        Assert.False(hud.charges[2].Available);
        // A fallen fighter can pay for nothing, full mana or not.
        p.PlayerCurrentMana = p.PlayerMaxMana = 500f;
        p.TakeDamageFromOtherResources(1e6f, duel.Enemy, 0);
        Assert.All(hud.charges, c => Assert.False(c.Available));
    }

    [Fact]
    public void The_player_gauges_carry_the_numbers_and_flash_on_a_drop_only()
    {
        var (f, duel) = GalleryDuel();
        using var _ = f;
        var p = duel.Player!;
        var health = duel.Hud.health;
        p.PlayerMaxHealth = 200f;
        p.PlayerCurrentHealth = 200f;
        p.RegenerateHealth(0f, false);
        Assert.EndsWith("200 / 200", health.number!.Text);
        Assert.False(health.Flashing);
        p.TakeDamageFromOtherResources(49.5f, duel.Enemy, 0);
        Assert.EndsWith("151 / 200", health.number.Text);
        Assert.True(health.Flashing);
        Assert.Equal(1f, health.Drop.From, 3);
        Assert.Equal(150.5f / 200f, health.Drop.To, 3);
        f.H.Step(1);
        health.number.Draw(new RecordingDraw());
        int after = health.number.Rebuilds;
        // Regeneration within the same whole number changes nothing on the label.
        p.RegenerateHealth(0.2f, false);
        health.number.Draw(new RecordingDraw());
        Assert.Equal(after, health.number.Rebuilds);
        f.H.Seconds(1f);
        Assert.False(health.Flashing);
        p.RegenerateHealth(20f, false);
        Assert.False(health.Flashing);
        Assert.EndsWith("171 / 200", health.number.Text);

        var mana = duel.Hud.mana;
        p.PlayerCurrentMana = p.PlayerMaxMana;
        p.RestoreMana(0f, false);
        Assert.EndsWith($"{(int)p.PlayerMaxMana} / {(int)p.PlayerMaxMana}", mana.number!.Text);
    }

    [Fact]
    public void The_first_match_hint_shows_until_the_players_first_hit_and_then_never_again()
    {
        var profile = new TestProfile();
        try
        {
            Engine.Core.Log.Console = false;
            using (var h = new MatchHarness(7))
            {
                var hint = h.Arena.Hint!;
                var p = h.Spawn(Player_Side.Left, Loadout.Default, new Vector3(-35, -7, 0));
                var e = h.Spawn(Player_Side.Right, Loadout.Default, new Vector3(35, 0, 0));
                h.Step(60);
                Assert.Equal(0f, hint.Shown);   // not before the match runs
                h.Game.StartGame();
                h.Seconds(1.5f);
                Assert.Equal(1f, hint.Shown);
                Assert.True(DrawsSomething(hint));

                // Pressing makes way for the aim; a throw that misses brings the hint back a little later.
                var press = h.ToScreen(new Vector3(0, -10, 0));
                h.DragTo(press, press + new Vector2(-40, 40));
                h.Step(6);
                Assert.Equal(0f, hint.Shown);
                h.Release(press + new Vector2(-40, 40));
                h.Seconds(1.5f);
                Assert.Equal(0f, hint.Shown);
                h.Seconds(3f);
                Assert.Equal(1f, hint.Shown);

                for (int i = 0; i < 20 && !hint.Done; i++)
                {
                    h.ThrowAt(e.chest.Position);
                    h.Seconds(1.2f);
                }
                Assert.True(hint.Done, "no throw hit the enemy");
                Assert.Equal(1, PlayerData.AimHintDone);
                h.Seconds(6f);
                Assert.Equal(0f, hint.Shown);
                Assert.False(hint.Enabled);
                Assert.True(p.arrows >= 2);
            }
            using (var next = new MatchHarness(8))
            {
                next.Spawn(Player_Side.Left, Loadout.Default);
                next.Game.StartGame();
                next.Seconds(3f);
                Assert.True(next.Arena.Hint!.Done);
                Assert.Equal(0f, next.Arena.Hint.Shown);
            }
        }
        finally
        {
            profile.Dispose();
        }
    }
}
