/*
 * Shows five looping particle effects in a row, each with a label below it. Build calls Spawn for
 * each effect; Spawn creates a particle system from a template, applies the shared settings and
 * then runs one of the public look setters on it. A setter assigns just the fields its look needs
 * and resets nothing else, so it expects a fresh system: Fire applied after Confetti would keep
 * the confetti's sprite and start colours.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;
using Korvath.Game.Services;

namespace Korvath.Game.Gallery;

/// <summary>
/// Gallery scene "particles": the combat effect looks side by side, each looping, with its name
/// underneath: a blood burst, fire, sparks, smoke and confetti. The look setters are public so
/// effect templates can start from them (then adjust lifetimes, sizes or colours to taste).
/// </summary>
public static class ParticlesScene
{
    /// <summary>Sprite of a confetti piece (painted by the window with the other effect sprites).</summary>
    public const string ConfettiSprite = "fx-confetti";

    /// <summary>
    /// Index i names the effect at xs[i]. The order must match the Spawn calls in Build, which
    /// repeat the names as literals, or labels end up under the wrong effect.
    /// </summary>
    public static readonly string[] EffectNames = { "blood burst", "fire", "sparks", "smoke", "confetti" };

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        // The scene's own camera: the camera of the scene it replaces is still live while this one is built.
        BootVisuals.Camera(scene).Fit = new Vector2(32f * 16f / 9f, 32f);

        // Five columns 20 units apart, one for each entry of EffectNames; the label loop indexes
        // this array too, so both need the same length.
        float[] xs = { -40f, -20f, 0f, 20f, 40f };
        Spawn(host, "blood burst", new Vector2(xs[0], -4f), BloodBurst);
        Spawn(host, "fire", new Vector2(xs[1], -8f), Fire);
        Spawn(host, "sparks", new Vector2(xs[2], -4f), Sparks);
        Spawn(host, "smoke", new Vector2(xs[3], -8f), Smoke);
        Spawn(host, "confetti", new Vector2(xs[4], -6f), Confetti);

        for (int i = 0; i < EffectNames.Length; i++)
        {
            var label = new GameObject(host, "label " + EffectNames[i]);
            label.Transform.Position = new Vector3(xs[i], -20f, 0f);
            var text = label.AddComponent<TextMesh>();
            text.Text = "[FFD24AFF]" + EffectNames[i] + "[-]";
            text.CharacterSize = 2.2f;
            text.SortingLayer = "Upper";
        }
    }

    private static void Spawn(GameHost host, string name, Vector2 at, Action<ParticleSystem> setup)
    {
        // The callback adds the component and configures it on the template's root; Instantiate
        // then places the effect at its position.
        var t = new Template(name, root =>
        {
            var ps = root.AddComponent<ParticleSystem>();
            ps.SortingLayer = "Effects";
            ps.Looping = true;
            // Runs after the shared values, so a look can override the sorting layer or the
            // looping.
            setup(ps);
        });
        t.Instantiate(new Vector3(at, 0f));
    }

    public static void BloodBurst(ParticleSystem ps)
    {
        ps.Duration = 1.2f;
        // These 30 particles live at most 1.1 s, less than the 1.2 s loop, so one burst has gone
        // before the next and the cap of 64 is not reached.
        ps.Burst = 30;
        ps.MaxParticles = 64;
        ps.Shape = EmitterShape.Cone;
        ps.ConeDirection = 90f;
        ps.ConeAngle = 70f;
        ps.ShapeRadius = 0.3f;
        ps.SpeedMin = 6f; ps.SpeedMax = 15f;
        ps.LifetimeMin = 0.6f; ps.LifetimeMax = 1.1f;
        ps.SizeMin = 0.5f; ps.SizeMax = 1.1f;
        ps.SizeOverLifeEnd = 0.4f;
        ps.Gravity = 2.5f;
        ps.ColorA = Color.FromBytes(140, 0, 0);
        ps.ColorB = Color.FromBytes(220, 20, 20);
        ps.EndAlpha = 0.3f;
    }

    public static void Fire(ParticleSystem ps)
    {
        ps.Duration = 1f;
        ps.Burst = 0;
        // A steady stream in place of bursts: at most 70 * 0.9 = 63 particles are alive at once,
        // under the cap of 96.
        ps.RateOverTime = 70f;
        ps.MaxParticles = 96;
        ps.Shape = EmitterShape.Cone;
        ps.ConeDirection = 90f;
        ps.ConeAngle = 12f;
        ps.ShapeRadius = 1.2f;
        ps.SpeedMin = 4f; ps.SpeedMax = 8f;
        ps.LifetimeMin = 0.5f; ps.LifetimeMax = 0.9f;
        ps.SizeMin = 2f; ps.SizeMax = 3f;
        ps.SizeOverLifeEnd = 0.2f;
        // Negative gravity makes the flames speed up as they rise, where the blood's positive
        // value pulls it down.
        ps.Gravity = -0.3f;
        // The last two keys also lower the alpha, from 160 to 0, so the flames fade out without an
        // EndAlpha.
        ps.ColorOverLife = new Gradient(
            new GradientKey(0f, Color.FromBytes(255, 240, 140)),
            new GradientKey(0.35f, Color.FromBytes(255, 127, 39)),
            new GradientKey(0.75f, Color.FromBytes(180, 30, 10, 160)),
            new GradientKey(1f, Color.FromBytes(60, 10, 5, 0)));
    }

    public static void Sparks(ParticleSystem ps)
    {
        ps.Duration = 0.6f;
        ps.Burst = 24;
        ps.MaxParticles = 64;
        ps.Shape = EmitterShape.Point;
        ps.SpeedMin = 10f; ps.SpeedMax = 24f;
        // The longest life, 0.5 s, is shorter than the 0.6 s loop, which leaves a short pause
        // between bursts.
        ps.LifetimeMin = 0.25f; ps.LifetimeMax = 0.5f;
        ps.SizeMin = 0.2f; ps.SizeMax = 0.35f;
        ps.Gravity = 2f;
        ps.Drag = 2f;
        ps.Stretch = 0.035f;
        ps.ColorA = Color.FromBytes(255, 255, 220);
        ps.ColorB = Color.FromBytes(255, 200, 60);
        ps.EndColor = Color.FromBytes(255, 90, 20);
        ps.EndAlpha = 0f;
    }

    public static void Smoke(ParticleSystem ps)
    {
        ps.Duration = 1f;
        ps.Burst = 0;
        // Slow but long-lived: at most 10 * 3.2 = 32 puffs at once, within the cap of 48.
        ps.RateOverTime = 10f;
        ps.MaxParticles = 48;
        ps.Shape = EmitterShape.Circle;
        ps.ShapeRadius = 1.5f;
        ps.SpeedMin = 0.3f; ps.SpeedMax = 1.2f;
        ps.LifetimeMin = 2.2f; ps.LifetimeMax = 3.2f;
        ps.SizeMin = 3f; ps.SizeMax = 4.5f;
        // A puff of size 3 grows from 1.8 to 6.6 over its life.
        ps.SizeOverLifeStart = 0.6f;
        ps.SizeOverLifeEnd = 2.2f;
        ps.Gravity = -0.18f;
        ps.Drag = 0.4f;
        // White keys vary just the alpha and leave the grey to ColorA and ColorB. A puff living 3
        // s is densest at 0.45 s, and starting from zero alpha keeps it from popping in.
        ps.ColorOverLife = new Gradient(
            new GradientKey(0f, new Color(1f, 1f, 1f, 0f)),
            new GradientKey(0.15f, new Color(1f, 1f, 1f, 0.55f)),
            new GradientKey(1f, new Color(1f, 1f, 1f, 0f)));
        ps.ColorA = Color.FromBytes(90, 90, 96);
        ps.ColorB = Color.FromBytes(150, 150, 158);
    }

    public static void Confetti(ParticleSystem ps)
    {
        ps.Duration = 2.5f;
        ps.Burst = 40;
        ps.RateOverTime = 12f;
        // Pieces outlive the 2.5 s loop, so bursts overlap: two bursts of 40 plus 12 * 4.5 = 54
        // streamed pieces make about 134, which the cap must exceed.
        ps.MaxParticles = 160;
        ps.Sprite = ConfettiSprite;
        ps.Shape = EmitterShape.Box;
        ps.BoxSize = new Vector2(14f, 1f);
        ps.ConeDirection = 90f;
        ps.ConeAngle = 55f;
        ps.SpeedMin = 3f; ps.SpeedMax = 9f;
        ps.LifetimeMin = 3f; ps.LifetimeMax = 4.5f;
        ps.SizeMin = 0.8f; ps.SizeMax = 1.3f;
        ps.RotationMin = 0f; ps.RotationMax = 360f;
        ps.AngularVelocityMin = -400f; ps.AngularVelocityMax = 400f;
        ps.Gravity = 0.35f;
        ps.Drag = 0.9f;
        ps.StartColors = new[]
        {
            Color.FromBytes(235, 64, 52), Color.FromBytes(255, 200, 40), Color.FromBytes(60, 200, 90),
            Color.FromBytes(40, 140, 240), Color.FromBytes(200, 80, 220),
        };
        ps.EndAlpha = 0.6f;
    }
}
