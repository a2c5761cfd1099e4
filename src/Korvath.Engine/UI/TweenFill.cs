using Korvath.Engine.Mathematics;
using Korvath.Engine.Tweens;

namespace Korvath.Engine.UI;

/// <summary>Animates the value of a <see cref="UIProgressBar"/>, or else the fill amount of a <see cref="UISprite"/>, on its object.</summary>
public sealed class TweenFill : Tween
{
    public float From, To = 1f;

    protected override void OnApply(float eased)
    {
        float v = Mathx.LerpUnclamped(From, To, eased);
        if (GetComponent<UIProgressBar>() is { } bar) bar.Value = v;
        else if (GetComponent<UISprite>() is { } sprite) sprite.FillAmount = v;
    }
}
