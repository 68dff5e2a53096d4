namespace Zaz.Engine;

/// <summary>Where sounds go. Voices are numbers handed out by <see cref="Play"/>; an unknown voice is ignored.</summary>
public interface IAudioOutput
{
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
}
