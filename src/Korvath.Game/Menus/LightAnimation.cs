using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Game.Menus;

/// <summary>
/// Twinkling lights (stars, fireflies, lanterns, lava cracks): every <see cref="Interval"/>
/// seconds, for as long as its object is active, each of <see cref="sprRends"/> takes a colour
/// picked at random from <see cref="lightColor"/>.
/// </summary>
public sealed class LightAnimation : Component, IUpdate
{
    public const float Interval = 0.5f;

    public List<Renderer> sprRends = new();
    public List<Color> lightColor = new();

    private float wait;

    protected override void OnEnable()
    {
        wait = 0f;
        Update();
    }

    public void Update()
    {
        wait -= Time.DeltaTime;
        if (wait > 0f) return;
        wait += Interval;
        if (wait < 0f) wait = Interval;
        if (lightColor.Count == 0) return;
        for (int i = 0; i < sprRends.Count; i++)
            if (sprRends[i] != null) sprRends[i].Color = lightColor[Random.Range(0, lightColor.Count)];
    }
}
