using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Testing;
using Korvath.Game.Core;

namespace Korvath.Game.Tests.Match;

/// <summary>Effects and floating texts come from pools: a used one taken again must be the one its template builds new.</summary>
public class FeedbackPoolTests
{
    public static TheoryData<string> Templates()
    {
        var rows = new TheoryData<string>();
        foreach (var kind in Enum.GetValues<ParticleKind>()) rows.Add(kind.ToString());
        rows.Add("FloatingText");
        return rows;
    }

    private static Template TemplateOf(MatchFixture f, string name) =>
        name == "FloatingText" ? f.H.Templates.FloatingText : ParticlesController.instance!.Get(Enum.Parse<ParticleKind>(name))!;

    /// <summary>A life as the match gives it: played where the fighter stands (on its ground for the effects that follow it), ticking, fading, then removed.</summary>
    private static GameObject LiveALife(MatchFixture f, string name, Stickman victim, Stickman attacker)
    {
        GameObject go;
        if (name == "FloatingText")
            go = FloatingTextController.instance!.ShowFloatingText("123", Engine.Mathematics.Color.Red, 1f, victim.chest.Position)!.GameObject;
        else
            go = ParticlesController.instance!.PlayParticleAndFollow(Enum.Parse<ParticleKind>(name), victim.GroundTF, victim.groundPos, false)!;
        go.GetComponent<DamageOverTime>()?.Set(attacker, victim, 10f, 1, 4f);
        f.H.Seconds(1f);
        GameObject.Destroy(go);
        f.H.Step(1);
        return go;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_used_effect_or_text_is_taken_again_exactly_as_built(string name)
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy();
        f.H.Step(2);
        var template = TemplateOf(f, name);
        Assert.True(template.Pooled);
        var used = LiveALife(f, name, e, p);
        // Back in its pool (which the arena may have filled ahead): every instance it made waits.
        var pool = f.H.Host.PoolOf(template);
        Assert.Equal(pool.Built, pool.Waiting);

        var at = new Vector3(3f, 4f, 0);
        var reused = template.Instantiate(at);
        var fresh = template.Instantiate(at);
        Assert.Same(used, reused);
        Assert.NotSame(reused, fresh);
        Assert.Equal(PoolProbe.Describe(fresh), PoolProbe.Describe(reused));
    }
}
