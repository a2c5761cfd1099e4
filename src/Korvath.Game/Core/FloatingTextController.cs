using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;

namespace Korvath.Game.Core;

/// <summary>Spawns floating texts (numbers, "Critical", "Blocked" …); removed after 1.25 × duration.</summary>
public sealed class FloatingTextController : Component
{
    [ThreadStatic] public static FloatingTextController? instance;
    public Template? floatingText;

    /// <summary>The first live controller registers; a later copy stays unregistered and keeps its object (it may carry other components).</summary>
    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.Host != Host) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public FloatingText? ShowFloatingText(string content, Color color, float duration, Vector3 position)
    {
        if (floatingText == null) return null;
        var t = floatingText.Instantiate<FloatingText>(position);
        t.ShowText(content, color, duration, position);
        GameObject.Destroy(t.GameObject, duration * 1.25f);
        return t;
    }
}
