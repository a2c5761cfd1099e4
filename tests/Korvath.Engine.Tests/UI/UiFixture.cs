/*
 * Gives the UI tests a host, a canvas and a recording draw, with helpers that make widgets and
 * feed pointer input. Points are in canvas units and are converted to screen pixels when pushed.
 * Each input helper pushes an event and then ticks, because input is handled during a tick.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Rendering;
using Korvath.Engine.Testing;
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

/// <summary>A host with a 1920x1080 screen and one canvas, plus helpers to press at canvas points.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly GameHost host = new(seed: 3);
    protected readonly UICanvas canvas;
    /// <summary>
    /// Makes a character half the font size wide, so text widths can be worked out by hand.
    /// </summary>
    protected readonly RecordingDraw draw = new() { CharWidth = 0.5f };

    static UiFixture()
    {
        // A painter that records the sprite's tint as a plain rectangle.
        Sprites.Register("test-box", static (d, r, c) => d.FillRect(r, c));
        // Draws a rounded rectangle where "test-box" draws a plain one, so tests can tell the two
        // sprites apart by draw kind.
        Sprites.Register("test-other", static (d, r, c) => d.FillRoundedRect(r, 4f, c));
        Sprites.Register("white-square", static (d, r, c) => d.FillRect(r, c));
        // Marks the top-left quarter, so a mirrored drawing shows.
        Sprites.Register("test-left-marker", static (d, r, c) =>
            d.FillRect(new Korvath.Engine.Mathematics.Rect(r.X, r.Y + r.Height * 0.75f, r.Width * 0.25f, r.Height * 0.25f), c));
    }

    protected UiFixture()
    {
        host.Screen.SetSize(1920, 1080);
        canvas = new GameObject("Canvas").AddComponent<UICanvas>();
        host.RunFrames(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The position is local to the parent, or to the canvas when none is given. No frame is run
    /// here, so callers run one before relying on layout.
    /// </summary>
    protected T Add<T>(string name, Vector2 at, Vector2 size, Transform? parent = null) where T : Widget, new()
    {
        var go = new GameObject(name, parent ?? canvas.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var w = go.AddComponent<T>();
        w.Size = size;
        if (w is UISprite s) s.SpriteName = "test-box";
        return w;
    }

    protected Vector2 Screen(Vector2 canvasPoint) => canvas.CanvasToScreen(canvasPoint);

    protected void Press(Vector2 canvasPoint)
    {
        host.Input.PushDown(Screen(canvasPoint));
        host.Tick(1f / 60f);
    }

    protected void Release(Vector2 canvasPoint)
    {
        host.Input.PushUp(Screen(canvasPoint));
        host.Tick(1f / 60f);
    }

    protected void Tap(Vector2 canvasPoint)
    {
        Press(canvasPoint);
        Release(canvasPoint);
    }

    /// <summary>Drags from one canvas point to another in <paramref name="steps"/> frames of movement, then releases.</summary>
    protected void DragAndRelease(Vector2 from, Vector2 to, int steps, bool release = true)
    {
        host.Input.PushDown(Screen(from));
        host.Tick(1f / 60f);
        // Counting from 1 makes the last move land exactly on the target: 0 to 300 in 3 steps
        // visits 100, 200, 300.
        for (int i = 1; i <= steps; i++)
        {
            host.Input.PushMove(Screen(Vector2.Lerp(from, to, i / (float)steps)));
            host.Tick(1f / 60f);
        }
        // The pointer stays down here, and the caller has to end the drag with Release.
        if (!release) return;
        host.Input.PushUp(Screen(to));
        host.Tick(1f / 60f);
    }

    /// <summary>
    /// Clearing first leaves just one painting in the record. No time passes, so changes that need
    /// a frame must be ticked beforehand.
    /// </summary>
    protected void Redraw()
    {
        draw.Clear();
        canvas.Draw(draw);
    }
}
