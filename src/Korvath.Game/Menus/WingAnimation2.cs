using Korvath.Engine.Core;
using Korvath.Engine.Tweens;

namespace Korvath.Game.Menus;

/// <summary>
/// A slow sway (a flag, a hanging sign, an island tilting): when it starts, its rotation tween
/// goes over a random 1.2–2.5 s from its angle plus a whole −4…−2 degrees to its angle plus a
/// whole 1…3 degrees and back, ping-pong with ease in-out.
/// </summary>
public sealed class WingAnimation2 : Component
{
    protected override void Start()
    {
        var spin = GetComponent<TweenRotation>() ?? AddComponent<TweenRotation>();
        float z = Transform.LocalRotation;
        spin.From = z + Random.Range(-4, -1);
        spin.To = z + Random.Range(1, 4);
        WingAnimation.Loop(spin, Random.Range(1.2f, 2.5f));
    }
}
