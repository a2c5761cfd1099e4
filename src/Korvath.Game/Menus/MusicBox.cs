using Korvath.Engine.Audio;
using Korvath.Engine.Core;
using Korvath.Game.Content;
using Korvath.Game.Profile;

namespace Korvath.Game.Menus;

/// <summary>
/// The music of a scene: while the music setting is on it plays its clips one after another, each
/// once at volume 0.35, starting with a random one and going on with the next in the list (after
/// the last, the first). Switching music on starts a random clip, switching it off stops the
/// source. Without clips of its own it takes the synthesised menu tracks as soon as they are made.
/// <para>Lifecycle: Start subscribes to the music setting and starts a clip; every frame a clip
/// that ended is followed by the next; OnDestroy unsubscribes.</para>
/// </summary>
public sealed class MusicBox : Component, IUpdate
{
    public const float Volume = 0.35f;

    public AudioSource musicSource = null!;
    public List<AudioClip> clips = new();
    public int currentIndex = -1;

    private Action<bool>? onMusic;

    protected override void Awake()
    {
        musicSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        musicSource.Channel = AudioChannel.Music;
        musicSource.Loop = false;
        MenuSoundBank.Warm();
    }

    protected override void Start()
    {
        onMusic = PlayerData_OnMusicChange;
        PlayerData.OnMusicChange += onMusic;
        if (PlayerData.Music == 1) PlayRandom();
    }

    protected override void OnDestroy()
    {
        if (onMusic != null) PlayerData.OnMusicChange -= onMusic;
    }

    public void Update()
    {
        if (clips.Count == 0 && MenuSoundBank.IsReady) clips.AddRange(MenuSoundBank.Music);
        if (clips.Count == 0 || musicSource.IsPlaying || PlayerData.Music != 1) return;
        if (currentIndex < 0) PlayRandom();
        else Play((currentIndex + 1) % clips.Count);
    }

    public void PlayerData_OnMusicChange(bool on)
    {
        if (on) PlayRandom();
        else musicSource.Stop();
    }

    private void PlayRandom()
    {
        if (clips.Count == 0) return;
        Play(Random.Range(0, clips.Count));
    }

    /// <summary>Plays clip <paramref name="index"/> once and remembers it.</summary>
    public void Play(int index)
    {
        if ((uint)index >= (uint)clips.Count) return;
        currentIndex = index;
        musicSource.Clip = clips[index];
        musicSource.Volume = Volume;
        musicSource.Play();
    }
}
