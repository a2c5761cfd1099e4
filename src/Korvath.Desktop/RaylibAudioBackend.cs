using Korvath.Engine.Audio;
using Korvath.Engine.Core;
using Raylib_cs;

namespace Korvath.Desktop;

/// <summary>
/// Plays clips on the sound card through raylib. A clip is uploaded once (its
/// <see cref="AudioClip.BackendHandle"/> keeps the device copy); overlapping plays of one clip use
/// aliases that share its samples, up to <see cref="VoicesPerClip"/> at once (the oldest is
/// reused past that). Looping voices are restarted by <see cref="Update"/> when they run out.
/// When no device can be opened (a machine without a sound card, a virtual display) the backend
/// is not created and the game runs silent: see <see cref="TryCreate"/>.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int VoicesPerClip = 8;

    private sealed class ClipSounds
    {
        public Sound Source;
        public readonly List<Sound> Aliases = new();
        public int Next;
    }

    private sealed class Voice
    {
        public int Id;
        public Sound Sound;
        public bool Loop;
        public bool Active;
    }

    private readonly List<ClipSounds> uploaded = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<Voice> loops = new();
    private int nextVoice = 1;

    private RaylibAudioBackend() { }

    /// <summary>Opens the default sound device; null (and a log line) when there is none.</summary>
    public static RaylibAudioBackend? TryCreate()
    {
        if (!SoundOutputLikely())
        {
            Log.Info("No sound card or sound server found: the game runs silent");
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No sound device: the game runs silent");
                return null;
            }
            return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Sound library unavailable ({e.Message}): the game runs silent");
            return null;
        }
    }

    /// <summary>
    /// False on a Linux machine with neither a sound card nor a sound server socket, where opening
    /// the device could only fail (after filling the console with driver errors).
    /// </summary>
    private static bool SoundOutputLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.Samples.Length == 0) return 0;
        var sounds = Upload(clip);
        if (sounds == null) return 0;
        var sound = NextAlias(sounds);
        Raylib.StopSound(sound);
        foreach (var v in voices.Values)
            if (v.Active && SameSound(v.Sound, sound)) v.Active = false;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.05f, 8f));
        Raylib.PlaySound(sound);
        var voice = new Voice { Id = nextVoice++, Sound = sound, Loop = loop, Active = true };
        if (nextVoice == int.MaxValue) nextVoice = 1;
        voices[voice.Id] = voice;
        if (loop) loops.Add(voice);
        Prune();
        return voice.Id;
    }

    public void Stop(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.Active) Raylib.StopSound(v.Sound);
        v.Active = false;
        voices.Remove(voice);
        loops.Remove(v);
    }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && v.Active && (v.Loop || Raylib.IsSoundPlaying(v.Sound));

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v) && v.Active) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Once per frame: restarts looping voices that reached their end.</summary>
    public void Update()
    {
        foreach (var v in loops)
            if (v.Active && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
    }

    private unsafe ClipSounds? Upload(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSounds known) return known;
        fixed (float* data = clip.Samples)
        {
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)Math.Max(1, clip.SampleRate),
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            var sound = Raylib.LoadSoundFromWave(wave);
            if (sound.FrameCount == 0)
            {
                Log.Warning($"Sound \"{clip.Name}\" could not be loaded on the device");
                return null;
            }
            var cs = new ClipSounds { Source = sound };
            cs.Aliases.Add(sound);
            clip.BackendHandle = cs;
            uploaded.Add(cs);
            return cs;
        }
    }

    private static Sound NextAlias(ClipSounds cs)
    {
        foreach (var s in cs.Aliases)
            if (!Raylib.IsSoundPlaying(s)) return s;
        if (cs.Aliases.Count < VoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(cs.Source);
            cs.Aliases.Add(alias);
            return alias;
        }
        var oldest = cs.Aliases[cs.Next];
        cs.Next = (cs.Next + 1) % cs.Aliases.Count;
        return oldest;
    }

    private static unsafe bool SameSound(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    private void Prune()
    {
        if (voices.Count < 256) return;
        var done = new List<int>();
        foreach (var (id, v) in voices)
            if (!v.Loop && (!v.Active || !Raylib.IsSoundPlaying(v.Sound))) done.Add(id);
        foreach (var id in done) voices.Remove(id);
    }

    public void Dispose()
    {
        foreach (var cs in uploaded)
        {
            for (int i = 1; i < cs.Aliases.Count; i++) Raylib.UnloadSoundAlias(cs.Aliases[i]);
            Raylib.UnloadSound(cs.Source);
        }
        uploaded.Clear();
        voices.Clear();
        loops.Clear();
        Raylib.CloseAudioDevice();
    }
}
