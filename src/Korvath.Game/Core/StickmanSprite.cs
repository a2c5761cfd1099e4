using Korvath.Engine.Core;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Core;

/// <summary>The blue or red look of a fighter's bones: <c>parts[i]</c> shows <c>spriteRed[i]</c> or <c>spriteBlue[i]</c>, applied at start.</summary>
public sealed class StickmanSprite : Component
{
    public bool isRed;
    public SpriteRenderer[] parts = Array.Empty<SpriteRenderer>();
    public string[] spriteBlue = Array.Empty<string>();
    public string[] spriteRed = Array.Empty<string>();

    protected override void Start() => Set();

    public void Set()
    {
        for (int i = 0; i < parts.Length; i++)
        {
            var names = isRed ? spriteRed : spriteBlue;
            if (parts[i] != null && i < names.Length) parts[i].Sprite = names[i];
        }
    }
}
