using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Tweens;

namespace Korvath.Game.Menus;

/// <summary>
/// A gentle breathing float (wings, banners, floating rocks): when it starts, its scale tween
/// goes over a random 1.2–2.5 s to a random x and y scale of 0.95–0.98 and back, and its position
/// tween over another random 1.2–2.5 s to its own place moved 0.1–0.25 on x and on y (each in a
/// random direction) and back, both ping-pong with ease in-out.
/// </summary>
public sealed class WingAnimation : Component
{
    /// <summary>Scales the position offsets (1 for the usual 0.1–0.25 units; larger for big scenery pieces).</summary>
    public float Reach = 1f;

    protected override void Start()
    {
        var scale = GetComponent<TweenScale>() ?? AddComponent<TweenScale>();
        var s = Transform.LocalScale;
        scale.From = s;
        scale.To = new Vector3(s.X * Random.Range(0.95f, 0.98f), s.Y * Random.Range(0.95f, 0.98f), s.Z);
        Loop(scale, Random.Range(1.2f, 2.5f));

        var move = GetComponent<TweenPosition>() ?? AddComponent<TweenPosition>();
        var p = Transform.LocalPosition;
        float dx = Random.Range(0.1f, 0.25f) * Random.Sign() * Reach;
        float dy = Random.Range(0.1f, 0.25f) * Random.Sign() * Reach;
        move.From = p;
        move.To = p + new Vector3(dx, dy, 0);
        Loop(move, Random.Range(1.2f, 2.5f));
    }

    internal static void Loop(Tween t, float seconds)
    {
        t.Duration = seconds;
        t.Style = TweenStyle.PingPong;
        t.Ease = Ease.EaseInOut;
        t.ResetToBeginning();
        t.PlayForward();
    }
}
