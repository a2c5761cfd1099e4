using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Menus;
using Korvath.Game.Services;

namespace Korvath.Game.Profile.Shop;

/// <summary>
/// Builders shared by the shop's dialogs and the reward screens: a framed dialog with a title
/// ribbon and a close button, currency price buttons, and the palette of the shop's texts.
/// </summary>
public static class ShopKit
{
    public static readonly Color Ink = Color.FromBytes(52, 44, 36);
    public static readonly Color InkMuted = Color.FromBytes(120, 104, 86);
    public static readonly Color Flash = Color.FromBytes(255, 70, 60);

    /// <summary>
    /// A dialog on a light panel with a title ribbon across its top edge and, unless
    /// <paramref name="closeButton"/> is false, a round close button at its top-right corner.
    /// It starts hidden and pops in each time it opens.
    /// </summary>
    public static UIDialog Dialog(Transform parent, string name, Vector2 size, string title, bool closeButton = true, string sprite = "panel")
    {
        var go = new GameObject(parent.GameObject.Host, name, parent);
        var dialog = go.AddComponent<UIDialog>();
        dialog.BackgroundSprite = sprite;
        dialog.Size = size;
        if (title.Length > 0)
        {
            var ribbon = ScreenKit.Sprite(go.Transform, "ui_title_ribbon", new Vector2(0, size.Y / 2 - 6), new Vector2(MathF.Min(size.X * 0.72f, 820), 124), depth: 5);
            ribbon.GameObject.Name = "Title";
            var l = ScreenKit.Label(ribbon.Transform, title, new Vector2(0, 8), new Vector2(ribbon.Width * 0.78f, 76), 58, ScreenKit.TextLight, bold: true);
            l.Effect = LabelEffect.Outline;
            l.EffectColor = Color.FromBytes(120, 40, 20, 200);
            l.EffectDistance = 3f;
            l.GameObject.Name = "TitleText";
        }
        if (closeButton)
        {
            var close = ScreenKit.Button(go.Transform, "button-close", "", new Vector2(size.X / 2 - 18, size.Y / 2 - 18), new Vector2(104, 104), () => dialog.Close());
            close.GameObject.Name = "Close";
            close.GetComponent<UISprite>()!.Depth = 6;
            close.GetComponent<UISprite>()!.TouchPadding = 12f;
        }
        PopIn(go);
        go.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Gives <paramref name="dialog"/> the usual pop-in entrance: a scale from 85% with a slight
    /// overshoot and a fade in, a quarter of a second on unscaled time (dialogs over a paused match
    /// animate too), replayed each time it opens.
    /// </summary>
    public static DialogAnimations PopIn(GameObject dialog, float seconds = 0.25f)
    {
        var scale = dialog.AddComponent<TweenScale>();
        scale.From = new Vector3(0.85f, 0.85f, 1f);
        scale.To = Vector3.One;
        scale.Duration = seconds;
        scale.Ease = Ease.BackOut;
        scale.IgnoreTimeScale = true;
        scale.Enabled = false;
        var alpha = dialog.AddComponent<TweenAlpha>();
        alpha.From = 0f;
        alpha.To = 1f;
        alpha.Duration = seconds * 0.8f;
        alpha.IgnoreTimeScale = true;
        alpha.Enabled = false;
        var anim = dialog.AddComponent<DialogAnimations>();
        anim.tscl = scale;
        anim.tapl = alpha;
        return anim;
    }

    /// <summary>The title text of a dialog made by <see cref="Dialog"/>.</summary>
    public static UILabel? TitleOf(UIDialog dialog) => dialog.Transform.FindDeep("TitleText")?.GameObject.GetComponent<UILabel>();

    /// <summary>
    /// A button whose caption is a currency icon and an amount ("[coin] 2000"), or a plain caption
    /// when <paramref name="icon"/> is null.
    /// </summary>
    public static UIButton PriceButton(Transform parent, string sprite, string? icon, string caption, Vector2 position, Vector2 size, Action onClick, float fontSize = 48f)
    {
        var b = ScreenKit.Button(parent, sprite, "", position, size, onClick);
        b.GameObject.Name = caption;
        PriceCaption(b.Transform, icon, caption, size, fontSize);
        return b;
    }

    /// <summary>Lays an icon and a caption side by side, centred together on the button.</summary>
    public static UILabel PriceCaption(Transform button, string? icon, string caption, Vector2 size, float fontSize)
    {
        float iconSize = size.Y * 0.62f;
        float textWidth = size.X * (icon == null ? 0.86f : 0.62f);
        float x = icon == null ? 0 : iconSize * 0.5f;
        if (icon != null) ScreenKit.Sprite(button, icon, new Vector2(-size.X * 0.5f + size.X * 0.2f, size.Y * 0.03f), new Vector2(iconSize, iconSize), depth: 1).GameObject.Name = "Icon";
        var l = ScreenKit.Label(button, caption, new Vector2(x, size.Y * 0.04f), new Vector2(textWidth, size.Y * 0.66f), fontSize, ScreenKit.TextLight, bold: true, depth: 1);
        l.Effect = LabelEffect.Shadow;
        l.EffectDistance = 3f;
        l.EffectColor = new Color(0, 0, 0, 0.35f);
        l.GameObject.Name = "Caption";
        return l;
    }
}
