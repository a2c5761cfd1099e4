using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;

namespace Korvath.Game.Core;

/// <summary>
/// Spawns floating texts (numbers, "Critical", "Blocked" …); each is removed after 1.25 × duration.
/// <para>Every frame, after the texts have moved, it lays them out so that none covers another or
/// a banner (<see cref="FloatingBanner"/>, such as "HEADSHOT!"): banners first, then texts from the
/// oldest, each moved the shortest way off whatever it would cover (up first, else to a side, else
/// down), never out of the arena. A text keeps its offset until something would cover it, so it
/// never drops back onto another: numbers landing together stack and cluster, and a number under a
/// banner that appears after it jumps over the banner, or below it near the top of the arena.
/// Hits and words are placed before burn and poison ticks, and the work of a frame is bounded
/// (<see cref="MaxLaidOut"/>, <see cref="MovesPerFrame"/>), so a rain of burning arrows costs no
/// more than a crowd the screen can show. The layout keeps its lists in arrays made once and grown
/// only when more texts are alive at once than ever before, so a frame allocates nothing.</para>
/// </summary>
public sealed class FloatingTextController : Component, ILateUpdate
{
    [ThreadStatic] public static FloatingTextController? instance;
    public Template? floatingText;

    /// <summary>Clear space kept between two laid-out texts, in world units.</summary>
    public const float Gap = 0.25f;

    private FloatingText[] texts = new FloatingText[32];
    private int textCount;
    private const int BannerRoom = 4;
    private FloatingBanner[] banners = new FloatingBanner[BannerRoom];
    private int bannerCount;
    // Room for every banner's box beside the texts': a fall's banners must not grow it mid-fight.
    private Rect[] placed = new Rect[BannerRoom + MaxLaidOut];
    // Half the arena's size in world units, read each frame the layout runs.
    private Vector2 arena = new(float.MaxValue, float.MaxValue);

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
        if (bannerCount == banners.Length)
        {
            Array.Resize(ref banners, banners.Length * 2);
            placed = new Rect[banners.Length + MaxLaidOut];
        }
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
        arena = GameUtils.GetScreenWorldSize();
        movesLeft = MovesPerFrame;
        int n = 0;
        for (int i = 0; i < bannerCount; i++)
        {
            var b = banners[i];
            if (!b.Showing) continue;
            var rest = b.RestBox();
            var box = Place(rest, b.Offset, n);
            b.SetOffset(box.Min - rest.Min);
            placed[n++] = box;
        }
        // Hits and words before ticks: in a crowd the small burn and poison numbers give way.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < textCount && n < MaxLaidOut; i++)
            {
                var t = texts[i];
                if ((t.Style == FloatingTextStyle.Tick) != (pass == 1) || t.text == null || !t.text.IsLive) continue;
                var flight = t.FlightBox();
                var box = Place(flight, t.Offset, n);
                t.SetOffset(box.Min - flight.Min);
                placed[n++] = box;
            }
        }
    }

    /// <summary>
    /// Texts laid out at the most (banners included): beyond that many at once, as under a rain of
    /// burning arrows, the newest ticks are left to fly where they fly.
    /// </summary>
    public const int MaxLaidOut = 40;

    /// <summary>Texts that may be moved in one frame; the others wait their turn in the next.</summary>
    public const int MovesPerFrame = 12;

    private int movesLeft;

    /// <summary>
    /// Where a box goes that flies at <paramref name="flight"/> and was last moved by
    /// <paramref name="offset"/>: there still, if that is clear of the first <paramref name="n"/>
    /// placed boxes (an offset that the flight has carried out of the arena is given up), else the
    /// nearest clear place straight up, to either side or down that stays in the arena, up first
    /// when it is about as near (numbers stack upwards). A crowd too thick to get through in
    /// <see cref="MaxJumps"/> moves is not gone round: the box stays where it was.
    /// </summary>
    private Rect Place(Rect flight, Vector2 offset, int n)
    {
        var box = Moved(flight, offset);
        if (offset != Vector2.Zero && !Inside(box)) box = flight;
        if (Clear(box, n) || movesLeft <= 0) return box;
        movesLeft--;
        // Straight up by less than its own height is as near as a move gets: no need to look further.
        bool upClear = Push(box, n, 0, out var upward) && Inside(upward);
        if (upClear && upward.Y - box.Y <= box.Height) return upward;
        Rect best = box;
        float bestCost = float.MaxValue;
        for (int d = 0; d < 4; d++)
        {
            Rect c;
            if (d == 0)
            {
                if (!upClear) continue;
                c = upward;
            }
            else if (!Push(box, n, d, out c) || !Inside(c)) continue;
            float cost = Vector2.Distance(c.Min, box.Min) * DirectionCost[d];
            if (cost < bestCost)
            {
                bestCost = cost;
                best = c;
            }
        }
        return best;
    }

    /// <summary>Moves one box makes at the most to get clear one way.</summary>
    public const int MaxJumps = 12;

    /// <summary>Up, left, right, down: how much a move that way counts against its length.</summary>
    private static readonly float[] DirectionCost = { 1f, 1.2f, 1.2f, 1.5f };

    private static Rect Moved(Rect r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);

    private bool Inside(Rect r) => r.YMax <= arena.Y && r.Y >= -arena.Y && r.X >= -arena.X && r.XMax <= arena.X;

    private bool Clear(Rect box, int n)
    {
        for (int j = 0; j < n; j++) if (Touches(box, placed[j])) return false;
        return true;
    }

    private static bool Touches(Rect a, Rect b) => !(a.X > b.XMax + Gap || a.XMax + Gap < b.X || a.Y > b.YMax + Gap || a.YMax + Gap < b.Y);

    /// <summary>
    /// Moves the box one way (0 up, 1 left, 2 right, 3 down) past each placed box it meets until it
    /// is clear; false when that takes more than <see cref="MaxJumps"/> moves. It only moves that
    /// way, so once past a box it never meets that box again.
    /// </summary>
    private bool Push(Rect box, int n, int direction, out Rect moved)
    {
        int jumps = 0;
        for (int pass = 0; pass <= n; pass++)
        {
            bool any = false;
            for (int j = 0; j < n; j++)
            {
                var o = placed[j];
                if (!Touches(box, o)) continue;
                if (++jumps > MaxJumps)
                {
                    moved = box;
                    return false;
                }
                const float Step = Gap + 1e-3f;
                box = direction switch
                {
                    0 => new Rect(box.X, o.YMax + Step, box.Width, box.Height),
                    1 => new Rect(o.X - Step - box.Width, box.Y, box.Width, box.Height),
                    2 => new Rect(o.XMax + Step, box.Y, box.Width, box.Height),
                    _ => new Rect(box.X, o.Y - Step - box.Height, box.Width, box.Height),
                };
                any = true;
            }
            if (!any) break;
        }
        moved = box;
        return true;
    }
}
