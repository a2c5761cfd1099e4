using System.Numerics;
using Korvath.Engine.Core;

namespace Korvath.Game.Profile.Shop;

/// <summary>
/// The animated chest of the chest panel, one per grade: a closed and an open picture
/// (<see cref="closeg"/>, <see cref="openg"/>) on an object that plays named animations.
/// "open" drops the closed chest in with a bounce and shakes it as if something pushed from
/// inside; "loop" bobs the open chest gently. <see cref="OpenIt"/> throws the lid open and tells
/// the panel to let the rewards out. All motion runs on unscaled time.
/// </summary>
public sealed class ChestAnimate : Component, IUpdate
{
    public const string OpenAnimation = "open";
    public const string LoopAnimation = "loop";

    /// <summary>Length of the "open" animation, seconds.</summary>
    public const float OpenSeconds = 0.5f;

    public CongratsPanelUI controller = null!;
    public GameObject closeg = null!;
    public GameObject openg = null!;

    private string playing = "";
    private float clock;
    private float popAge = float.PositiveInfinity;

    /// <summary>The animation playing, "" when none.</summary>
    public string Playing => playing;

    public bool IsOpen => openg.ActiveSelf;

    /// <summary>Shows the closed chest at rest.</summary>
    public void ResetChest()
    {
        closeg.SetActive(true);
        openg.SetActive(false);
        playing = "";
        popAge = float.PositiveInfinity;
        Apply(Vector2.Zero, 0f, Vector2.One);
    }

    /// <summary>Plays a named animation from its start ("open" once, "loop" repeating).</summary>
    public void Play(string animation)
    {
        playing = animation;
        clock = 0f;
    }

    /// <summary>Opens the lid: the open chest replaces the closed one with a little jump, and the panel lets the rewards out.</summary>
    public void OpenIt()
    {
        closeg.SetActive(false);
        openg.SetActive(true);
        popAge = 0f;
        controller.OpenChest();
    }

    public void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        clock += dt;
        popAge += dt;
        var offset = Vector2.Zero;
        float angle = 0f;
        var scale = Vector2.One;
        switch (playing)
        {
            case OpenAnimation:
            {
                float t = MathF.Min(clock / OpenSeconds, 1f);
                // Falls in during the first half with a squash on landing, then shakes.
                float fall = MathF.Min(t / 0.45f, 1f);
                offset.Y = 420f * (1f - fall) * (1f - fall);
                if (t >= 0.45f)
                {
                    float u = (t - 0.45f) / 0.55f;
                    float squash = MathF.Sin(MathF.Min(u * 3f, 1f) * MathF.PI) * 0.12f;
                    scale = new Vector2(1f + squash, 1f - squash);
                    angle = MathF.Sin(u * MathF.PI * 6f) * 7f * (1f - u * 0.3f);
                }
                break;
            }
            case LoopAnimation:
                offset.Y = MathF.Sin(clock * 2.4f) * 10f;
                angle = MathF.Sin(clock * 1.2f) * 1.5f;
                break;
        }
        if (popAge < 0.35f)
        {
            float p = popAge / 0.35f;
            float jump = MathF.Sin(p * MathF.PI);
            offset.Y += jump * 36f;
            scale *= new Vector2(1f + 0.1f * jump, 1f + 0.16f * jump);
        }
        Apply(offset, angle, scale);
    }

    private void Apply(Vector2 offset, float angle, Vector2 scale)
    {
        Transform.LocalPosition = new Vector3(offset, 0f);
        Transform.LocalRotation = angle;
        Transform.LocalScale = new Vector3(scale, 1f);
    }
}
