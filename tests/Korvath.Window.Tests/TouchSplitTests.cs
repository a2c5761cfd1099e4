/*
 * Replays scripted frames of finger ids through one TouchSplit, which must remember the pointer's
 * finger between frames, and checks the lifted flag and the extra touches after each frame.
 */
using System.Numerics;
using Korvath.Desktop;
using Korvath.Engine.Input;

namespace Korvath.Window.Tests;

public sealed class TouchSplitTests
{
    private static TouchPoint T(int id, float x = 0) => new(id, new Vector2(x, 100));

    /// <summary>
    /// Frames of fingers (ids in the window's order) with the pointer held, and the extra fingers
    /// expected each frame; "!" marks the frame the pointer's own finger lifted under others.
    /// </summary>
    [Theory]
    [InlineData("1", "", "one finger drives the pointer")]
    [InlineData("1|1,2|1,2,3|1,3", "|2|2,3|3", "fingers after the first are extra, whatever their order")]
    [InlineData("1,2|2,1|2,1", "2|2|2", "the pointer keeps its finger when the window reorders them")]
    [InlineData("1,2|2|2,3|", "2|!2|2,3|", "the pointer's finger lifts: every finger is extra until all are up")]
    [InlineData("1,2||4,5", "2||5", "once all are up the first finger drives the pointer again")]
    public void The_pointer_keeps_its_own_finger_and_the_others_are_handed_on_as_extra_touches(string frames, string expected, string because)
    {
        var split = new TouchSplit();
        var all = new List<TouchPoint>();
        var extra = new List<TouchPoint>();
        var framesIn = frames.Split('|');
        // Empty entries are kept here so that expectations stay aligned with frames: "|2|2,3|3"
        // yields four, the first meaning no extras.
        var want = expected.Split('|');
        for (int i = 0; i < framesIn.Length; i++)
        {
            all.Clear();
            foreach (var id in framesIn[i].Split(',', StringSplitOptions.RemoveEmptyEntries)) all.Add(T(int.Parse(id)));
            // An empty frame counts as the pointer released. The extra list is not cleared here,
            // so Update must replace the last frame's contents: in "1,2||4,5" finger 2 has to be
            // gone by frame 1.
            bool lifted = split.Update(all, pointerPressed: all.Count > 0, extra);
            string w = want[i];
            Assert.True(lifted == w.StartsWith('!'), $"{because}: frame {i} lifted={lifted}");
            var ids = w.TrimStart('!').Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse);
            // Compares in sequence, so extras must also come out in the expected order.
            Assert.Equal(ids, extra.Select(t => t.Id));
        }
    }
}
