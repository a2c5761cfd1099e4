/*
 * Build makes one row of animated squares per entry of Eases, top to bottom, and hands each row's
 * ease to five tweens, so a new entry in the array adds a row. Square and Label make the objects,
 * Build gives each tween its end values, and Setup then applies the shared settings and starts it.
 * Nothing runs here afterwards: the tween components carry the motion on their own.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Tweens;
using Korvath.Engine.Visuals;
using Korvath.Game.Services;

namespace Korvath.Game.Gallery;

/// <summary>
/// Gallery scene "tweens": one row per easing; in each row a square slides back and forth, and
/// four more spin, pulse, fade and change colour with the same easing, so the curves can be
/// compared by eye.
/// </summary>
public static class TweensScene
{
    public const string Name = "tweens";

    private static readonly Ease[] Eases = { Ease.Linear, Ease.EaseIn, Ease.EaseOut, Ease.EaseInOut, Ease.BounceIn, Ease.BounceOut, Ease.BackOut, Ease.Curve };

    public static void Build(Scene scene)
    {
        BootVisuals.Camera(scene).Fit = new Vector2(32f * 16f / 9f, 32f);
        // One curve instance is shared by all forty tweens, whatever their ease, so changing a key
        // here affects every tween that reads it.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.6f, 0.8f, 0.5f, 0.5f), new Keyframe(1, 1));
        for (int i = 0; i < Eases.Length; i++)
        {
            var ease = Eases[i];
            // Rows are 7 units apart: the first sits at 27.5 and the eighth at 27.5 - 7 * 7 =
            // -21.5, inside the 32 units given to the camera's fit. A ninth would land at -28.5.
            float y = 27.5f - i * 7f;
            Label(scene, ease.ToString(), new Vector2(-50f, y));
            var slider = Square(scene, "slider", new Vector2(-38f, y), Color.FromBytes(90, 170, 255));
            var move = slider.AddComponent<TweenPosition>();
            move.From = new Vector3(-38f, y, 0);
            move.To = new Vector3(-2f, y, 0);
            Setup(move, ease, curve, 2f);

            var spinner = Square(scene, "spinner", new Vector2(8f, y), Color.FromBytes(255, 200, 80));
            var spin = spinner.AddComponent<TweenRotation>();
            spin.To = 180f;
            Setup(spin, ease, curve, 2f);

            var pulser = Square(scene, "pulser", new Vector2(20f, y), Color.FromBytes(120, 220, 140));
            var pulse = pulser.AddComponent<TweenScale>();
            pulse.From = Vector3.One;
            pulse.To = new Vector3(1.6f, 1.6f, 1f);
            Setup(pulse, ease, curve, 1.5f);

            var fader = Square(scene, "fader", new Vector2(32f, y), Color.White);
            var fade = fader.AddComponent<TweenAlpha>();
            fade.From = 1f;
            fade.To = 0.1f;
            Setup(fade, ease, curve, 1.5f);

            var tinter = Square(scene, "tinter", new Vector2(44f, y), Color.White);
            var tint = tinter.AddComponent<TweenColor>();
            tint.From = Color.White;
            tint.To = Color.FromBytes(255, 110, 60);
            Setup(tint, ease, curve, 1.5f);
        }
    }

    /// <summary>
    /// Call it after From and To are set, because it rewinds the tween to its beginning and starts
    /// it at once.
    /// </summary>
    private static void Setup(Tween t, Ease ease, AnimationCurve curve, float duration)
    {
        t.Ease = ease;
        t.Curve = curve;
        t.Duration = duration;
        t.Style = TweenStyle.PingPong;
        t.ResetToBeginning();
        t.PlayForward();
    }

    private static GameObject Square(Scene scene, string name, Vector2 at, Color color)
    {
        var r = BootVisuals.Sprite(scene, "white-square", at, new Vector2(3.6f, 3.6f));
        r.GameObject.Name = name;
        r.Color = color;
        return r.GameObject;
    }

    private static void Label(Scene scene, string text, Vector2 at)
    {
        var go = new GameObject(scene.Host, "label");
        go.Transform.Position = new Vector3(at, 0);
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.CharacterSize = 2f;
        // Anchored on the left, so names of different lengths all start at the same x.
        t.Anchor = TextAnchor.MiddleLeft;
    }
}
