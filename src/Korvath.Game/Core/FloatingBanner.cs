using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Core;

/// <summary>
/// A banner of an effect ("HEADSHOT!"): a text that stays put while floating numbers move out of
/// its way. While it shows (its text not faded out) the scene's <see cref="FloatingTextController"/>
/// places it before every floating text; two banners in one place keep apart, the newer one moved. Lifecycle: registers when enabled, leaves the layout when disabled or removed.
/// </summary>
public sealed class FloatingBanner : Component
{
    public TextMesh text = null!;

    private FloatingTextController? owner;
    private Vector3 rest;
    private bool restKnown;

    /// <summary>How far the layout moved the banner from where its effect put it.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>A banner faded nearly out no longer keeps numbers away.</summary>
    public bool Showing => text != null && text.IsLive && text.Color.A > 0.05f;

    protected override void OnEnable()
    {
        text ??= GetComponent<TextMesh>()!;
        if (!restKnown)
        {
            rest = Transform.LocalPosition;
            restKnown = true;
        }
        SetOffset(Vector2.Zero);
        owner = FloatingTextController.instance;
        owner?.Add(this);
    }

    protected override void OnDisable()
    {
        owner?.Forget(this);
        owner = null;
    }

    /// <summary>The banner's box where its effect put it (world units).</summary>
    internal Rect RestBox()
    {
        var parent = Transform.Parent;
        var p = parent != null ? parent.TransformPoint(rest) : rest;
        return FloatingText.TextBox(text, new Vector2(p.X, p.Y));
    }

    internal void SetOffset(Vector2 offset)
    {
        if (offset == Offset) return;
        Offset = offset;
        Transform.LocalPosition = rest + new Vector3(offset, 0);
    }
}
