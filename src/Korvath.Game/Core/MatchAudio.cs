using Korvath.Engine.Audio;
using Korvath.Game.Profile;

namespace Korvath.Game.Core;

/// <summary>Plays the data hub's shared sound effects from match objects, only while the sound setting is on.</summary>
public static class MatchAudio
{
    public static void Play(AudioSource? source, int index, float volumeScale)
    {
        if (source == null || source.IsDestroyed || MatchWarmUp.Running || PlayerData.Sound != 1) return;
        var clip = GameData.GetSharedClip(index);
        if (clip != null) source.PlayOneShot(clip, volumeScale);
    }
}
