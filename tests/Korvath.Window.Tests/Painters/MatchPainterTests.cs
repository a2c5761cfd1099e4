/*
 * Guards the match screens from two sides. One test builds the real campaign scene, gathers the
 * sprite names it refers to and looks each one up in the registry. The others take the registered
 * names that belong to the match and paint them into a RecordingDraw, checking bounds, stack
 * balance and response to the tint.
 */
using Korvath.Desktop.Painters;
using Korvath.Engine.Animation;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Testing;
using Korvath.Engine.UI;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Testing;

namespace Korvath.Window.Tests.Painters;

/// <summary>The match screens and banners: every name they show is painted, and the new painters behave like the others.</summary>
[Collection("Sprite registry")]
public class MatchPainterTests
{
    private static readonly string[] Ours = Registered();

    /// <summary>
    /// Registration has to come before the filter, which reads the live registry. Selection is by
    /// name, so a new painter under one of these prefixes is tested without being listed, while one
    /// named otherwise is not covered.
    /// </summary>
    private static string[] Registered()
    {
        PainterSet.RegisterAll();
        return Sprites.Names.Where(n => n.StartsWith("hud-", StringComparison.Ordinal) || n.StartsWith("mission-", StringComparison.Ordinal)
            || n.StartsWith("vic/", StringComparison.Ordinal) || n == "icon-video").ToArray();
    }

    /// <summary>
    /// Builds the campaign scene (over a throwaway profile) and collects every sprite its widgets
    /// and banner slots name, with the names the screens put in later: each mission kind's icon,
    /// both star states, every world picture and every outfit portrait.
    /// </summary>
    [Fact]
    public void Every_sprite_the_campaign_screens_show_has_a_painter()
    {
        using var profile = new TestProfile();
        {
            // The inner block disposes the host before the profile it runs over goes away.
            using var host = new GameHost(3);
            host.Scenes.Register("gameplay-campaign", s => CampaignScene.Build(s));
            host.Scenes.Load("gameplay-campaign");
            var names = new HashSet<string>();
            // Inactive objects are included because panels that are hidden when the scene loads
            // also name sprites.
            foreach (var s in host.Scenes.Active.FindObjectsOfType<UISprite>(includeInactive: true))
                if (s.SpriteName != null) names.Add(s.SpriteName);
            foreach (var sk in host.Scenes.Active.FindObjectsOfType<SkeletonAnimation>(includeInactive: true))
                foreach (var a in sk.Slots.Values)
                    if (a != null) names.Add(a);
            foreach (Campaign_Mission_Type kind in Enum.GetValues<Campaign_Mission_Type>()) names.Add(CampaignPregameUI.MissionIcon(kind));
            names.Add(MatchBanners.StarEarned);
            names.Add(MatchBanners.StarMissed);
            for (int w = 0; w < 6; w++) names.Add(CampaignMode.WorldBackdrop(w));
            foreach (var o in EquipmentCatalogue.Outfits) names.Add("icon-outfit-" + o.Id);
            // A scene that built few or no widgets would otherwise pass with hardly a name to
            // check.
            Assert.True(names.Count > 40, string.Join(", ", names));
            Assert.All(names, n => Assert.True(Sprites.Has(n), $"no painter for \"{n}\""));
        }
    }

    [Theory]
    [InlineData(-150f, -100f, 300f, 200f)]
    [InlineData(10f, 10f, 600f, 90f)]
    [InlineData(0f, 0f, 90f, 600f)]
    public void Every_match_painter_draws_finite_shapes_inside_its_area(float x, float y, float w, float h)
    {
        var area = new Rect(x, y, w, h);
        // The margin follows the longer side: a 600 by 90 area is inflated by 120, more than its
        // own height, so on thin areas this catches only large overshoots.
        var allowed = area.Inflate(MathF.Max(w, h) * 0.2f);
        foreach (var name in Ours)
        {
            var d = new RecordingDraw();
            Sprites.Paint(d, name, area, Color.White);
            Assert.True(d.Calls.Count > 0, $"{name} draws nothing");
            Assert.Equal(0, d.TransformDepth);
            Assert.Equal(0, d.ClipDepth);
            foreach (var c in d.Calls)
                foreach (var p in c.Points)
                {
                    Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(c.Size), $"{name}: {c.Kind} at {p}");
                    Assert.True(allowed.Contains(p), $"{name}: {c.Kind} at {p} lies outside {area}");
                }
        }
    }

    [Fact]
    public void Every_match_painter_fades_with_its_tint()
    {
        // With an empty list the loop below would pass without testing a painter.
        Assert.NotEmpty(Ours);
        foreach (var name in Ours)
        {
            var d = new RecordingDraw();
            // Under a white tint with zero alpha each recorded colour must have alpha exactly 0. A
            // painter that used a fixed colour without applying the tint's alpha would stay
            // visible while its panel fades out.
            Sprites.Paint(d, name, new Rect(0, 0, 200, 120), Color.White.WithAlpha(0f));
            Assert.All(d.Calls, c => Assert.True(c.Color.A == 0f, $"{name}: a {c.Kind} keeps alpha {c.Color.A} under a transparent tint"));
        }
    }
}
