using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweens;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Core;

/// <summary>A text that jumps up and sideways, falls under gravity and fades by its alpha tween.</summary>
public sealed class FloatingText : Component
{
    public TweenAlpha? tAlpha;
    public TextMesh text = null!;
    public Rigidbody2D rb2d = null!;

    public void ShowText(string content, Color color, float duration, Vector3 position)
    {
        Transform.Position = position;
        rb2d ??= GetComponent<Rigidbody2D>()!;
        text ??= GetComponentInChildren<TextMesh>()!;
        tAlpha ??= GetComponent<TweenAlpha>();
        text.Text = content;
        text.Color = color;
        if (tAlpha != null)
        {
            tAlpha.ResetToBeginning();
            tAlpha.PlayForward();
        }
        if (rb2d != null)
        {
            rb2d.BodyType = BodyType.Dynamic;
            rb2d.GravityScale = 2.5f;
            float s = Random.Sign();
            float a = Random.Range(5f, 8f);
            float b = Random.Range(15f, 20f);
            rb2d.AddImpulse(new Vector2(s * a, b) * rb2d.Mass);
        }
        text.SortingLayer = "Upper";
        text.SortingOrder = 10;
    }
}
