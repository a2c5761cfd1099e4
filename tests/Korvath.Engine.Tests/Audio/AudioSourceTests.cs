/*
 * Tests AudioSource and the host's audio mixer both without a sound device and against a fake one.
 * With no backend, playing is judged by clip length and pitch on real time; with FakeDevice
 * installed as host.Audio.Backend, the device's own answer counts. Source builds a speaker through
 * a Template, and Clip makes silent clips of a chosen length. The tests then play, run the host
 * and compare IsPlaying, the play count or the volumes the fake recorded.
 */
using Korvath.Engine.Audio;
using Korvath.Engine.Core;

namespace Korvath.Engine.Tests.Audio;

/// <summary>A sound card that records what it was told and can be made to end or fail voices.</summary>
internal sealed class FakeDevice : IAudioBackend
{
    /// <summary>
    /// Latest volume by voice number. Entries outlive Stop, so a test can still read them
    /// afterwards.
    /// </summary>
    public readonly Dictionary<int, float> Volumes = new();
    /// <summary>
    /// Voices the device reports as playing; a test empties the set to end them early.
    /// </summary>
    public readonly HashSet<int> Live = new();
    public readonly List<int> Stopped = new();
    public bool Fail;
    private int next;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // Throws before a voice number is taken, so a failed call leaves no trace in the records.
        if (Fail) throw new IOException("device unplugged");
        // Numbers start at 1 and follow the order of the Play calls, which is how tests know which
        // voice is whose.
        next++;
        Volumes[next] = volume;
        Live.Add(next);
        return next;
    }

    public void Stop(int voice)
    {
        Stopped.Add(voice);
        Live.Remove(voice);
    }

    public bool IsPlaying(int voice) => Live.Contains(voice);
    public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
}

public sealed class AudioSourceTests : IDisposable
{
    private readonly GameHost host = new(seed: 4);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// At 1000 samples a second the sample count is the length in milliseconds: 0.5 s gives 500
    /// samples.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") => new(name, new float[(int)(seconds * 1000)], 1000);

    private AudioSource Source(float seconds, Action<AudioSource>? setup = null)
    {
        // Setup runs inside the template's builder, so PlayOnAwake is already set when the
        // instance comes alive.
        var t = new Template("speaker", root =>
        {
            var s = root.AddComponent<AudioSource>();
            s.Clip = Clip(seconds);
            setup?.Invoke(s);
        });
        return t.Instantiate<AudioSource>(System.Numerics.Vector3.Zero);
    }

    // (clip seconds, pitch, loop, seconds run, playing)
    [Theory]
    [InlineData(0.5f, 1f, false, 0.4f, true)]
    [InlineData(0.5f, 1f, false, 0.55f, false)]
    [InlineData(0.5f, 2f, false, 0.2f, true)]
    [InlineData(0.5f, 2f, false, 0.3f, false)]
    [InlineData(0.5f, 0.5f, false, 0.9f, true)]
    [InlineData(0.5f, 1f, true, 5f, true)]
    public void Without_a_device_IsPlaying_follows_the_clip_length(float seconds, float pitch, bool loop, float run, bool playing)
    {
        // A clip lasts length / pitch: 0.5 s at pitch 2 ends at 0.25 s, between the 0.2 s and 0.3
        // s rows, and at pitch 0.5 it lasts 1 s. A loop outlasts the run.
        var src = Source(seconds, s => { s.Pitch = pitch; s.Loop = loop; });
        src.Play();
        Assert.True(src.IsPlaying);
        host.RunSeconds(run);
        Assert.Equal(playing, src.IsPlaying);
        Assert.False(host.Audio.HasDevice);
    }

    [Fact]
    public void Sound_runs_on_real_time_through_a_pause()
    {
        var src = Source(0.5f);
        src.Play();
        // Game time stands still from here, so the clip can end only by real time.
        host.Time.TimeScale = 0f;
        host.RunSeconds(0.6f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Stop_disable_and_a_muted_source_behave()
    {
        var src = Source(2f);
        src.Play();
        src.Stop();
        Assert.False(src.IsPlaying);

        // Muting silences a source without stopping it: it still counts as playing until it is
        // disabled.
        src.Mute = true;
        src.Play();
        Assert.True(src.IsPlaying);
        src.Enabled = false;
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_count_as_playing()
    {
        var src = Source(0.1f);
        src.PlayOneShot(Clip(1f, "long"), 0.75f);
        src.Play();
        // The source's own 0.1 s clip is over by now, so only the 1 s one-shot keeps IsPlaying
        // true. At 1.1 s that has ended too.
        host.RunSeconds(0.3f);
        Assert.True(src.IsPlaying);
        host.RunSeconds(0.8f);
        Assert.False(src.IsPlaying);
        Assert.Equal(2, host.Audio.PlayCount);
        Assert.Equal("clip", host.Audio.LastPlayed?.Name);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_source_comes_alive()
    {
        var src = Source(1f, s => s.PlayOnAwake = true);
        Assert.True(src.IsPlaying);
        var quiet = Source(1f);
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void A_device_that_ends_a_voice_early_is_believed()
    {
        var dev = new FakeDevice();
        host.Audio.Backend = dev;
        var src = Source(5f);
        src.Play();
        Assert.True(src.IsPlaying);
        // Almost the whole 5 s clip is left, so only the device's answer can make IsPlaying false.
        dev.Live.Clear();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Mixer_volumes_and_mutes_reach_voices_already_playing()
    {
        var dev = new FakeDevice();
        var audio = host.Audio;
        audio.Backend = dev;
        var sfx = Source(5f, s => s.Volume = 0.8f);
        var music = Source(5f, s => s.Channel = AudioChannel.Music);
        sfx.Play();
        music.Play();
        Assert.Equal(0.8f, dev.Volumes[1], 4);

        audio.MasterVolume = 0.5f;
        audio.SfxVolume = 0.5f;
        // Source, master and channel volumes multiply: 0.8 × 0.5 × 0.5 = 0.2. Music is voice 2 and
        // takes only the master's 0.5, as SfxVolume does not touch it.
        Assert.Equal(0.2f, dev.Volumes[1], 4);
        Assert.Equal(0.5f, dev.Volumes[2], 4);

        audio.SfxMuted = true;
        Assert.Equal(0f, dev.Volumes[1]);
        Assert.Equal(0.5f, dev.Volumes[2], 4);

        audio.SfxMuted = false;
        sfx.Mute = true;
        Assert.Equal(0f, dev.Volumes[1]);
        sfx.Mute = false;
        sfx.Volume = 1f;
        // Unmuting brings back the product with the new source volume, 1 × 0.5 × 0.5.
        Assert.Equal(0.25f, dev.Volumes[1], 4);

        audio.Muted = true;
        Assert.Equal(0f, dev.Volumes[2]);
    }

    [Fact]
    public void Music_channel_holds_one_track_at_a_time()
    {
        var dev = new FakeDevice();
        host.Audio.Backend = dev;
        int first = host.Audio.PlayMusic(Clip(10f, "a"));
        int second = host.Audio.PlayMusic(Clip(10f, "b"));
        // Starting the second track stops the first voice on the device, so two tracks never sound
        // together here.
        Assert.Contains(first, dev.Stopped);
        Assert.True(dev.IsPlaying(second));
        Assert.Equal("b", host.Audio.MusicClip?.Name);
        host.Audio.StopMusic();
        Assert.Null(host.Audio.MusicClip);
        Assert.False(dev.IsPlaying(second));
    }

    [Fact]
    public void A_failing_device_is_logged_once_and_the_game_goes_on_silently()
    {
        var dev = new FakeDevice { Fail = true };
        host.Audio.Backend = dev;
        var src = Source(0.5f);
        using var log = Korvath.Engine.Core.Log.Capture();
        src.Play();
        src.PlayOneShot(Clip(0.2f));
        // The first failure drops the device, so the one-shot no longer reaches it and adds no
        // second line. Playing is then timed by clip length, as without a device.
        Assert.Single(log.Lines, l => l.Contains("Audio device failed", StringComparison.Ordinal));
        Assert.False(host.Audio.HasDevice);
        Assert.True(src.IsPlaying);
        host.RunSeconds(0.6f);
        Assert.False(src.IsPlaying);
    }

    /// <summary>
    /// NaN has its own row because Math.Clamp would pass it through unchanged.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(0.3f, 0.3f)]
    public void Volumes_are_kept_within_zero_and_one(float asked, float kept)
    {
        var src = Source(1f);
        src.Volume = asked;
        host.Audio.MasterVolume = asked;
        Assert.Equal(kept, src.Volume);
        Assert.Equal(kept, host.Audio.MasterVolume);
    }

    [Fact]
    public void Nothing_to_play_starts_nothing()
    {
        var src = Source(1f);
        src.Clip = null;
        src.Play();
        src.PlayOneShot(null);
        src.PlayOneShot(new AudioClip("empty", Array.Empty<float>()));
        Assert.False(src.IsPlaying);
        // The missing clip, the null one-shot and the clip without samples are ignored before they
        // are counted.
        Assert.Equal(0, host.Audio.PlayCount);
    }
}
