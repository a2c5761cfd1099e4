using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;

namespace Korvath.Game.Profile.Shop;

/// <summary>
/// The currency bar's gain effect: a ring of small currency icons bursts out of the balance icon,
/// spins and fades, with a soft flash behind. Plays on unscaled time (the bar shows over paused
/// matches); <see cref="Play"/> restarts it. Draws nothing at rest and allocates nothing per frame.
/// </summary>
public sealed class CurrencyBurst : Widget, IUpdate
{
    public string Sprite = "icon-coin";
    public int Count = 9;
    public float Seconds = 0.7f;
    public float Reach = 120f;
    public float IconSize = 34f;

    private float age = float.PositiveInfinity;
    private float spin;
    private int plays;

    public bool IsPlaying => age < Seconds;

    public void Play()
    {
        age = 0f;
        // A new turn of the ring each time, without drawing from the game's seeded random source.
        spin = ++plays * 0.7f % MathF.Tau;
    }

    public void Update()
    {
        if (age < Seconds) age += Time.UnscaledDeltaTime;
    }

    public override void Draw(IDraw draw)
    {
        if (age >= Seconds) return;
        float t = age / Seconds;
        float eased = 1f - (1f - t) * (1f - t);
        float fade = 1f - t * t;
        var tint = Color;
        var glow = new Color(1f, 0.95f, 0.6f, 0.45f * (1f - t) * tint.A);
        draw.FillCircle(Vector2.Zero, 40f + 70f * eased, glow);
        for (int i = 0; i < Count; i++)
        {
            float a = spin + i * MathF.Tau / Count + eased * 0.8f;
            float r = Reach * eased;
            var p = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            float s = IconSize * (1.2f - 0.5f * t);
            Sprites.Paint(draw, Sprite, Rect.FromCenter(p, new Vector2(s, s)), tint.WithAlpha(fade * tint.A));
        }
    }
}
