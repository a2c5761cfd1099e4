using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;

namespace Korvath.Game.Core;

/// <summary>
/// Spawns floating texts (numbers, "Critical", "Blocked" …); each is removed after 1.25 × duration.
/// <para>Every frame, after the texts have moved, it lays them out so that none covers another or
/// a banner (<see cref="FloatingBanner"/>, such as "HEADSHOT!"): banners first, then texts from the
/// oldest, each moved off whatever it would cover. A text keeps the lift it has until something
/// would cover it, so it never drops back onto another: numbers landing together stack upwards,
/// and a number under a banner that appears after it jumps over the banner. Near the top of the
/// arena, where the stack would leave the screen, a text goes below what it would cover instead.
/// The layout keeps its lists in arrays made once and grown only when more texts are alive at
/// once than ever before, so a frame allocates nothing.</para>
/// </summary>
public sealed class FloatingTextController : Component, ILateUpdate
{
    [ThreadStatic] public static FloatingTextController? instance;
    public Template? floatingText;

    /// <summary>Clear space kept between two laid-out texts, in world units.</summary>
    public const float Gap = 0.25f;

    private FloatingText[] texts = new FloatingText[32];
    private int textCount;
    private FloatingBanner[] banners = new FloatingBanner[4];
    private int bannerCount;
    private Rect[] placed = new Rect[36];
    // The top of the arena in world units, read each frame the layout runs.
    private float ceiling = float.MaxValue;

    /// <summary>Texts being laid out.</summary>
    public int Showing => textCount;

    /// <summary>The first live controller registers; a later copy stays unregistered and keeps its object (it may carry other components).</summary>
    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.Host != Host) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A floating text in the hit style.</summary>
    public FloatingText? ShowFloatingText(string content, Color color, float duration, Vector3 position)
        => ShowFloatingText(content, color, duration, position, FloatingTextStyle.Hit);

    public FloatingText? ShowFloatingText(string content, Color color, float duration, Vector3 position, FloatingTextStyle style)
    {
        if (floatingText == null) return null;
        var t = floatingText.Instantiate<FloatingText>(position);
        t.SetStyle(style);
        t.ShowText(content, color, duration, position);
        Add(t);
        GameObject.Destroy(t.GameObject, duration * 1.25f);
        return t;
    }

    internal void Add(FloatingText t)
    {
        if (t.owner == this) return;
        t.owner = this;
        if (textCount == texts.Length) Array.Resize(ref texts, texts.Length * 2);
        texts[textCount++] = t;
    }

    internal void Add(FloatingBanner b)
    {
        for (int i = 0; i < bannerCount; i++) if (banners[i] == b) return;
        if (bannerCount == banners.Length) Array.Resize(ref banners, banners.Length * 2);
        banners[bannerCount++] = b;
    }

    /// <summary>Takes a text out of the layout, keeping the others in age order.</summary>
    internal void Forget(FloatingText t) => Remove(texts, ref textCount, t);

    internal void Forget(FloatingBanner b) => Remove(banners, ref bannerCount, b);

    private static void Remove<T>(T[] list, ref int count, T item) where T : class
    {
        for (int i = 0; i < count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            Array.Copy(list, i + 1, list, i, count - i - 1);
            list[--count] = null!;
            return;
        }
    }

    public void LateUpdate()
    {
        if (textCount == 0 && bannerCount < 2) return;
        if (placed.Length < textCount + bannerCount) placed = new Rect[(textCount + bannerCount) * 2];
        ceiling = GameUtils.GetScreenWorldSize().Y;
        int n = 0;
        for (int i = 0; i < bannerCount; i++)
        {
            var b = banners[i];
            if (!b.Showing) continue;
            var rest = b.RestBox();
            var box = Clear(Lifted(rest, b.Lift), n);
            b.SetLift(box.Y - rest.Y);
            placed[n++] = box;
        }
        for (int i = 0; i < textCount; i++)
        {
            var t = texts[i];
            if (t.text == null || !t.text.IsLive) continue;
            var flight = t.FlightBox();
            var start = Lifted(flight, t.Lift);
            // A lift that the text's own rise has carried off the top is given up.
            if (t.Lift > 0f && start.YMax > ceiling) start = flight;
            var box = Clear(start, n);
            t.SetLift(box.Y - flight.Y);
            placed[n++] = box;
        }
    }

    private static Rect Lifted(Rect r, float lift) => new(r.X, r.Y + lift, r.Width, r.Height);

    /// <summary>
    /// Moves <paramref name="box"/> off the first <paramref name="n"/> placed boxes: up over them,
    /// or, when that would take it above the top of the arena, down under them. A box already
    /// clear stays where it is.
    /// </summary>
    private Rect Clear(Rect box, int n)
    {
        var up = Push(box, n, true);
        if (up.YMax <= ceiling) return up;
        var down = Push(box, n, false);
        return down.YMax <= ceiling ? down : up;
    }

    /// <summary>
    /// Moves the box one way until it is clear. It only moves that way, so once past a box it never
    /// meets that box again: at most one move per placed box.
    /// </summary>
    private Rect Push(Rect box, int n, bool up)
    {
        for (int pass = 0; pass <= n; pass++)
        {
            bool moved = false;
            for (int j = 0; j < n; j++)
            {
                var o = placed[j];
                if (box.X > o.XMax + Gap || box.XMax + Gap < o.X || box.Y > o.YMax + Gap || box.YMax + Gap < o.Y) continue;
                float y = up ? o.YMax + Gap + 1e-3f : o.Y - Gap - 1e-3f - box.Height;
                box = new Rect(box.X, y, box.Width, box.Height);
                moved = true;
            }
            if (!moved) break;
        }
        return box;
    }
}
