namespace Korvath.Engine.Audio;

/// <summary>The audio output of a host; silent until the window attaches a device.</summary>
public sealed class AudioSystem
{
}
