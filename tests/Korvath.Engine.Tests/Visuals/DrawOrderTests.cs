/*
 * Checks the host's draw list against a brute-force model. Each round adds, re-sorts, toggles and
 * destroys sprites at random, ticks the host, then compares GetDrawOrder with a LINQ sort of the
 * live renderers. The model's own state is shownAt, stamped from a logical clock, so it must
 * change in step with each change that shows a renderer.
 */
using Korvath.Engine.Core;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.Tests.Visuals;

/// <summary>The draw list keeps layer, then order, then the order visuals became visible, across any mix of changes.</summary>
public sealed class DrawOrderTests : IDisposable
{
    private readonly GameHost host = new(seed: 9);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Draw_order_matches_a_full_sort_after_random_layer_order_and_visibility_changes(int seed)
    {
        var rng = new Random(seed);
        string[] layers = ["Background", "Default", "Foreground", "Effects", "Upper", "UpOfUp", "no such layer"];
        var all = new List<SpriteRenderer>();
        // When each renderer last became visible: the tie-break of the expected order.
        var shownAt = new Dictionary<Renderer, int>();
        int clock = 0;
        var order = new List<Renderer>();
        for (int round = 0; round < 60; round++)
        {
            for (int k = rng.Next(4); k > 0; k--)
            {
                var r = new GameObject("r" + all.Count).AddComponent<SpriteRenderer>();
                r.SortingLayer = layers[rng.Next(layers.Length)];
                // Five orders over seven layers leave 35 slots, so ties, and with them the shownAt
                // rule, soon become common.
                r.SortingOrder = rng.Next(-2, 3);
                all.Add(r);
                shownAt[r] = clock++;
            }
            foreach (var r in all)
            {
                if (r.IsDestroyed) continue;
                switch (rng.Next(12))
                {
                    // A new layer or order leaves shownAt alone: the renderer keeps its age among
                    // its new equals.
                    case 0: r.SortingLayer = layers[rng.Next(layers.Length)]; break;
                    case 1: r.SortingOrder = rng.Next(-2, 3); break;
                    case 2:
                        r.Enabled = !r.Enabled;
                        // Only switching on restamps, which puts the renderer behind equals that
                        // were already visible.
                        if (r.Enabled) shownAt[r] = clock++;
                        break;
                    case 3 when rng.Next(4) == 0: GameObject.Destroy(r.GameObject); break;
                }
            }
            host.Tick(1f / 60f);
            host.Renderers.GetDrawOrder(order);
            var expected = all.Where(r => r.IsLive)
                .OrderBy(r => SortingLayers.IndexOf(r.SortingLayer)).ThenBy(r => r.SortingOrder).ThenBy(r => shownAt[r])
                .Cast<Renderer>().ToList();
            Assert.Equal(expected, order);
        }
    }
}
