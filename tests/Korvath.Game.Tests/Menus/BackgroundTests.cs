/*
 * Drives the menu background through a real menu rig and checks scenery choice, sound, scaling and
 * camera shake. The constructor settles the daily reward and promotion, then opens the menu, so
 * each test starts with a live controller reached through its static instance. Tests act on that
 * controller, on the music setting or on the window size, and step frames where the result needs
 * time. The rig is disposed after each test.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Tweens;
using Korvath.Game.Content;
using Korvath.Game.Menus;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Menus;

/// <summary>The animated background: which scenery shows, its sound with the music setting, its scale to the window, and the camera shake.</summary>
public sealed class BackgroundTests : IDisposable
{
    private readonly MenuRig rig = new();

    public BackgroundTests()
    {
        // Set before the menu opens, because an unclaimed daily reward brings up the calendar in
        // front of the main menu.
        PlayerData.DailyReward = rig.TodayReward();
        rig.Hub.promotionShow = true;
        rig.Open().Start();
    }

    public void Dispose() => rig.Dispose();

    private static AnimatedBackgroundController Bg => AnimatedBackgroundController.instance!;

    /// <summary>
    /// Gives the first active scenery, or -1 when none is; it can't reveal a second active one,
    /// hence the separate count.
    /// </summary>
    private int Shown() => Bg.BackgroundToShow.FindIndex(s => s.ActiveSelf);

    [Theory]
    [InlineData(3, 3)]
    [InlineData(99, 0)]
    [InlineData(-1, 0)]
    [InlineData(5, 5)]
    public void ShowBackground_shows_exactly_one_scenery_and_an_id_outside_the_list_shows_the_first(int asked, int shown)
    {
        // Starts from a different scenery so the second call has to switch: for 3, scenery 0 gives
        // way to 3. For 99 and -1, scenery 0 is already up and must stay.
        Bg.ShowBackground(asked == 0 ? 1 : 0);
        Bg.ShowBackground(asked);
        Assert.Equal(shown, Bg.showingBG);
        Assert.Equal(shown, Shown());
        Assert.Equal(1, Bg.BackgroundToShow.Count(s => s.ActiveSelf));
    }

    [Fact]
    public void Every_world_of_the_level_map_has_a_scenery_of_its_own_with_something_moving()
    {
        Assert.True(Bg.BackgroundToShow.Count >= rig.Hub.GetWorldCount());
        // Shared by all the sceneries, so a sprite repeated within one world or between two fails
        // the Add.
        var sprites = new HashSet<string>();
        foreach (var scenery in Bg.BackgroundToShow)
        {
            var layers = scenery.GetComponentsInChildren<Engine.Visuals.TiledSpriteRenderer>(true);
            Assert.True(layers.Count >= 5, $"{scenery.Name} has {layers.Count} layers");
            foreach (var l in layers) Assert.True(sprites.Add(l.Sprite!), $"{l.Sprite} is used twice: two worlds share a picture");
            // Scrolling layers alone are not enough; a scenery also needs a DemoMove or a particle
            // system.
            bool moves = scenery.GetComponentsInChildren<AutoScrollUV>(true).Count > 0
                && (scenery.GetComponentsInChildren<DemoMove>(true).Count > 0 || scenery.GetComponentsInChildren<Engine.Visuals.ParticleSystem>(true).Count > 0);
            Assert.True(moves, $"{scenery.Name} has no drifting layer or nothing alive in it");
        }
    }

    [Fact]
    public void The_beds_follow_the_music_setting_and_the_scenery()
    {
        // The beds need finished clips, so wait for the sound bank before judging playback.
        Assert.True(SpinWait.SpinUntil(() => MenuSoundBank.IsReady, TimeSpan.FromSeconds(60)), "the menu's sounds were never made");
        rig.Frames(2);
        Bg.ShowBackground(2);
        Assert.True(Bg.mainBG.IsPlaying && Bg.subBG.IsPlaying);
        Assert.Same(Bg.SubBGAudio[2], Bg.subBG.Clip);
        Assert.Contains(Bg.mainBG.Clip!, Bg.MainBGAudio.Take(5));

        PlayerData.Music = 0;
        Assert.False(Bg.mainBG.IsPlaying || Bg.subBG.IsPlaying);
        // The change made in silence must still be remembered, since turning music on later plays
        // clip 4 and not clip 2.
        Bg.ShowBackground(4);
        Assert.False(Bg.subBG.IsPlaying, "a scenery change started the beds with music off");
        PlayerData.Music = 1;
        Assert.True(Bg.subBG.IsPlaying);
        Assert.Same(Bg.SubBGAudio[4], Bg.subBG.Clip);

        Bg.MuteAudioWhenPlayAds(true);
        Assert.Equal((0f, 0f), (Bg.mainBG.Volume, Bg.subBG.Volume));
        Bg.MuteAudioWhenPlayAds(false);
        Bg.SetVolumeBg(true);
        // With true, the main bed stays at 0 while the scenery's own bed returns to SubVolume.
        Assert.Equal((0f, AnimatedBackgroundController.SubVolume), (Bg.mainBG.Volume, Bg.subBG.Volume));
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2400, 1080, 1.25f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1080, 1080, 1.777778f)]
    public void The_sceneries_scale_to_cover_the_view(int width, int height, float factor)
    {
        rig.Host.Screen.SetSize(width, height);
        rig.Frames(1);
        var cam = rig.Host.MainCamera!;
        // The factor is the mismatch with 16:9, whichever way it goes: 2400/1080 over 16/9 gives
        // 1.25, and a square window gives 16/9, or 1.777778.
        Assert.Equal(factor, AnimatedBackgroundController.ScaleFor(new Vector2(cam.HalfWidth * 2f, cam.HalfHeight * 2f)), 3);
        Assert.Equal(factor * 1.01f, Bg.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_shake_kicks_the_camera_along_the_hit_and_brings_it_back_to_rest()
    {
        var cam = rig.Host.MainCamera!;
        var rest = cam.Transform.Position;
        Bg.ShakeCamera(new Vector3(10, 0, 0));
        var tween = cam.GetComponent<TweenPosition>()!;
        // Read before a frame runs, so this checks the planned target: ShakeReach sets the
        // distance and the hit gives the direction.
        Assert.Equal(rest + new Vector3(AnimatedBackgroundController.ShakeReach, 0, 0), tween.To);
        float farthest = 0f;
        for (int i = 0; i < 30; i++)
        {
            rig.Frames(1);
            // Keeps the peak, because by the last frame the camera is back at rest.
            farthest = MathF.Max(farthest, MathF.Abs(cam.Transform.Position.X - rest.X));
        }
        Assert.True(farthest > AnimatedBackgroundController.ShakeReach * 0.5f, $"the camera moved only {farthest}");
        Assert.Equal(rest, cam.Transform.Position);
    }
}
