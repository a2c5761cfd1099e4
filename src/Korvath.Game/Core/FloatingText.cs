using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweens;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Core;

/// <summary>
/// A text that jumps up and sideways, falls under gravity and fades by its alpha tween. The body
/// flies the object; the words ride on a child (<see cref="text"/>'s object) that the scene's
/// <see cref="FloatingTextController"/> moves off the flight when the text would cover another
/// one or a banner. The size comes from the <see cref="Style"/>: hits large, burn and poison ticks
/// small. Lifecycle: shown by the controller, which lays it out every frame until the object is
/// disabled or removed.
/// </summary>
public sealed class FloatingText : Component
{
    public TweenAlpha? tAlpha;
    public TextMesh text = null!;
    public Rigidbody2D rb2d = null!;

    /// <summary>The pop of a new text (on the words' object), if the template has one.</summary>
    public TweenScale? tScale;

    /// <summary>Line heights of the three styles, in world units.</summary>
    public float hitSize = 3.4f, tickSize = 2.3f, wordSize = 3.1f;

    /// <summary>Width of an average character of the bold face as a share of the line height, a little over the real face.</summary>
    public const float CharWidth = 0.66f;

    /// <summary>Height of the box the layout keeps clear, as a share of the line height.</summary>
    public const float BoxHeight = 0.9f;

    /// <summary>The outline of dark words.</summary>
    public static readonly Color PaleOutline = new(1f, 1f, 1f, 0.9f);

    internal FloatingTextController? owner;
    private Color? outline;

    public FloatingTextStyle Style { get; private set; }

    /// <summary>How far the layout has moved the words off the flight (world units); kept until something would cover them.</summary>
    public Vector2 Offset { get; private set; }

    public void ShowText(string content, Color color, float duration, Vector3 position)
    {
        Transform.Position = position;
        rb2d ??= GetComponent<Rigidbody2D>()!;
        text ??= GetComponentInChildren<TextMesh>()!;
        tAlpha ??= GetComponentInChildren<TweenAlpha>();
        text.Text = content;
        letters = text.PlainText.Length;
        text.Color = color;
        // Dark words ("Lethal" is black) get a pale outline; everything else the template's dark one.
        outline ??= text.OutlineColor;
        text.OutlineColor = 0.3f * color.R + 0.59f * color.G + 0.11f * color.B < 0.3f ? PaleOutline : outline.Value;
        SetOffset(Vector2.Zero);
        if (tAlpha != null)
        {
            tAlpha.ResetToBeginning();
            tAlpha.PlayForward();
        }
        // Hits and words pop in; the many small ticks of a burn or poison just appear.
        if (tScale != null && Style != FloatingTextStyle.Tick)
        {
            tScale.ResetToBeginning();
            tScale.PlayForward();
        }
        else if (tScale != null)
        {
            tScale.Enabled = false;
            text.Transform.LocalScale = Vector3.One;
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

    /// <summary>Sets the size of the words for <paramref name="style"/>.</summary>
    public void SetStyle(FloatingTextStyle style)
    {
        Style = style;
        text ??= GetComponentInChildren<TextMesh>()!;
        text.CharacterSize = style switch
        {
            FloatingTextStyle.Tick => tickSize,
            FloatingTextStyle.Word => wordSize,
            _ => hitSize,
        };
    }

    private int letters;

    /// <summary>The box the words take where the body flies (world units), slightly larger than the glyphs.</summary>
    internal Rect FlightBox()
    {
        var p = Transform.Position;
        // The words' object hangs straight under the body, so its own scale is the pop's.
        float size = text.CharacterSize * MathF.Abs(text.Transform.LocalScale.Y);
        return Box(letters, size, text.OutlineWidth, new Vector2(p.X, p.Y));
    }

    /// <summary>A text mesh's box around <paramref name="centre"/> by its character count, size and the scale of its object.</summary>
    internal static Rect TextBox(TextMesh t, Vector2 centre)
        => Box(t.PlainText.Length, t.CharacterSize * MathF.Abs(t.Transform.LossyScale.Y), t.OutlineWidth, centre);

    private static Rect Box(int letters, float size, float outlineWidth, Vector2 centre)
    {
        float outline = outlineWidth * size;
        float w = letters * CharWidth * size + 2f * outline;
        float h = size * BoxHeight + 2f * outline;
        return Rect.FromCenter(centre, new Vector2(w, h));
    }

    internal void SetOffset(Vector2 offset)
    {
        if (offset == Offset && text != null && text.Transform.LocalPosition.X == offset.X && text.Transform.LocalPosition.Y == offset.Y) return;
        Offset = offset;
        if (text != null && text.Transform != Transform) text.Transform.LocalPosition = new Vector3(offset, 0);
    }

    protected override void OnDisable()
    {
        owner?.Forget(this);
        owner = null;
    }
}
