using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Menus;
using Korvath.Game.Modes.Hud;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// A health tag over the head of every living computer enemy of the match: a red gauge with the
/// health number on it, gold-framed with "BOSS" above for a boss; its gauge flashes what a drop
/// took. A tag stands in for the fighter's own bar over its head, which is hidden while the tag
/// shows. Tags are placed each frame after the fighters moved (world point over the head, through
/// the camera, onto the canvas) and are taken from a small pool; a number is rebuilt only when it
/// changes, and a tag that passes to another fighter starts without a flash.
/// </summary>
public sealed class EnemyHealthTags : Component, ILateUpdate
{
    /// <summary>World units from the head bone up to the tag's centre.</summary>
    public const float HeadClearance = 3.2f;

    /// <summary>Canvas units under the top edge that the tags leave to the HUD.</summary>
    public const float TopBand = 185f;

    public WaveMode mode = null!;

    private readonly List<Tag> tags = new();

    private sealed class Tag
    {
        public GameObject Root = null!;
        public UISprite Frame = null!;
        public UISprite Fill = null!;
        public UILabel Number = null!;
        public GameObject BossMark = null!;
        public DropFlash Flash = null!;
        public Stickman? Fighter;
        public int Shown = int.MinValue;
    }

    public void LateUpdate()
    {
        var canvas = GameObject.GetComponentInParent<UICanvas>();
        var cam = Host.MainCamera;
        int used = 0;
        if (canvas != null && cam != null && mode != null)
        {
            var list = mode.sticks;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (s == null || s.IsDestroyed || !s.IsAlive || s.teamID == 0) continue;
                var tag = used < tags.Count ? tags[used] : Make();
                used++;
                Place(tag, s, cam, canvas);
            }
        }
        for (int i = used; i < tags.Count; i++)
            if (tags[i].Root.ActiveSelf) tags[i].Root.SetActive(false);
    }

    /// <summary>How many tags are on screen (tests read it).</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            foreach (var t in tags) if (t.Root.ActiveSelf) n++;
            return n;
        }
    }

    private static void Place(Tag tag, Stickman s, Engine.Rendering.Camera cam, UICanvas canvas)
    {
        if (!tag.Root.ActiveSelf) tag.Root.SetActive(true);
        var head = (int)Bone.Head < s.bones.Length && s.bones[(int)Bone.Head] != null ? s.bones[(int)Bone.Head].Position : s.chest.Position;
        var screen = cam.WorldToScreen(head + new Vector3(0, HeadClearance, 0));
        var at = canvas.ScreenToCanvas(screen);
        // Kept under the HUD's top band (title, gauges, pause) for fighters high in the arena.
        at.Y = MathF.Min(at.Y, canvas.Size.Y * 0.5f - TopBand);
        tag.Root.Transform.LocalPosition = new Vector3(at, 0);
        float f = s.PlayerMaxHealth > 0 ? s.PlayerCurrentHealth / s.PlayerMaxHealth : 0f;
        tag.Fill.FillAmount = Mathx.Clamp01(f);
        if (!ReferenceEquals(tag.Fighter, s))
        {
            tag.Fighter = s;
            tag.Flash.Reset(tag.Fill.FillAmount);
            var own = s.HasGround ? s.groundUnder.GameObject.GetComponentInChildren<FloatingHPBar>() : null;
            if (own != null) own.GameObject.SetActive(false);
        }
        else tag.Flash.Show(tag.Fill.FillAmount);
        bool boss = s.brain != null && s.brain.boss;
        if (tag.BossMark.ActiveSelf != boss) tag.BossMark.SetActive(boss);
        tag.Frame.SpriteName = boss ? "hud-tag-frame-boss" : "hud-tag-frame";
        int hp = (int)MathF.Ceiling(MathF.Max(0f, s.PlayerCurrentHealth));
        if (hp == tag.Shown) return;
        tag.Shown = hp;
        tag.Number.Text = hp.ToString(CultureInfo.InvariantCulture);
    }

    private Tag Make()
    {
        var root = ModeKit.Group(Transform, "Tag", Vector2.Zero).GameObject;
        var frame = ScreenKit.Sprite(root.Transform, "hud-tag-frame", Vector2.Zero, new Vector2(200, 40));
        var fill = ScreenKit.Sprite(frame.Transform, "hud-enemy-fill", Vector2.Zero, new Vector2(186, 28), depth: 1);
        fill.Fill = FillMode.Horizontal;
        var number = ModeKit.Outlined(frame.Transform, "", new Vector2(0, 1), new Vector2(170, 36), 28, ScreenKit.TextLight);
        number.Depth = 2;
        var boss = ModeKit.Group(root.Transform, "Boss", new Vector2(0, 40)).GameObject;
        ModeKit.Outlined(boss.Transform, "BOSS", Vector2.Zero, new Vector2(160, 40), 32, ModeKit.Gold);
        boss.SetActive(false);
        var tag = new Tag { Root = root, Frame = frame, Fill = fill, Number = number, BossMark = boss, Flash = DropFlash.Attach(fill) };
        tags.Add(tag);
        return tag;
    }
}
