using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Zaz.Engine.Desktop;

/// <summary>
/// Plays clips through the sound device. Short file clips and clips made of samples are decoded once and
/// played as sounds (each play its own voice, so the same cue can overlap itself); long or looping file
/// clips (music) stream from the file. Without a sound device, or for a file that cannot be decoded,
/// a play is a silent no-op that reports itself finished, so nothing waits on it forever.
/// Call <see cref="Update"/> once a frame on the main thread.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>File clips at least this long stream instead of being decoded whole.</summary>
    public const float StreamFromSeconds = 10;

    sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public bool Loop;
        public float Volume;
    }

    readonly ILog log;
    readonly bool mayOpen;
    readonly object openGate = new();
    Task? opening;
    volatile bool available;
    bool ownsDevice;
    readonly Dictionary<string, Sound?> fileSounds = new(StringComparer.Ordinal);
    readonly ConditionalWeakTable<AudioClip, StrongBox<Sound?>> sampleSounds = new();
    readonly List<Sound> sampleSoundList = new();
    readonly Dictionary<int, Voice> voices = new();
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    readonly List<int> finished = new();
    readonly Dictionary<int, (AudioClip Clip, float Volume)> waiting = new();
    int nextId;
    bool disposed;

    /// <param name="openDevice">
    /// False keeps every sound silent. True lets <see cref="OpenDeviceAside"/> open the sound device.
    /// </param>
    public RaylibAudio(ILog? log = null, bool openDevice = true)
    {
        this.log = log ?? ConsoleLog.Shared;
        mayOpen = openDevice;
    }

    /// <summary>Runs on the worker just before the device opens: a test holds the opening back with it.</summary>
    internal Action? BeforeOpening { get; init; }

    /// <summary>
    /// Opens the sound device on a worker, once (it can take a while, and nothing on screen waits for it);
    /// plays before it is ready are silent. Called once the window is open, so that quieting the native
    /// layers' lines for the device's probe does not quiet the window's.
    /// </summary>
    public void OpenDeviceAside()
    {
        lock (openGate)
        {
            if (!mayOpen || disposed || opening != null) return;
            opening = Task.Run(OpenDevice);
        }
    }

    void OpenDevice()
    {
        BeforeOpening?.Invoke();
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                // A missing device is said once below, in the log: the native layers keep their own lines to themselves.
                AlsaMessages.Silence();
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                Raylib.InitAudioDevice();
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                ownsDevice = Raylib.IsAudioDeviceReady();
            }
            available = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warn($"audio library unavailable ({e.Message}); playing silently");
        }
        if (!available) log.Warn("no sound device; sounds are silent");
    }

    /// <summary>False while the sound device is opening and when none could be opened; every play is then silent.</summary>
    public bool IsAvailable => available;

    public int PlayingCount => voices.Count;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = ++nextId;
        if (disposed || clip is null) return id;
        volume = Math.Clamp(volume, 0, 1);
        // Looping music asked for while the device opens starts once it is open; a cue that late would be out of place.
        if (!IsAvailable && loop && opening is { IsCompleted: false })
            waiting[id] = (clip, volume);
        else if (IsAvailable) Start(id, clip, volume, loop);
        return id;
    }

    void Start(int id, AudioClip clip, float volume, bool loop)
    {
        var voice = new Voice { Loop = loop, Volume = volume };
        if (clip.FilePath is { } path && (loop || clip.Length >= StreamFromSeconds))
        {
            var music = Raylib.LoadMusicStream(path);
            if (!Raylib.IsMusicValid(music))
            {
                ReportOnce(path, $"sound {path} cannot be played");
                return;
            }
            music.Looping = loop;
            voice.IsMusic = true;
            voice.Music = music;
            Raylib.SetMusicVolume(music, volume);
            Raylib.PlayMusicStream(music);
        }
        else
        {
            if (SoundOf(clip) is not { } source) return;
            var alias = Raylib.LoadSoundAlias(source);
            voice.Sound = alias;
            Raylib.SetSoundVolume(alias, volume);
            Raylib.PlaySound(alias);
        }
        voices[id] = voice;
    }

    public void Stop(int id)
    {
        waiting.Remove(id);
        if (voices.Remove(id, out var voice)) Release(voice);
    }

    public void SetVolume(int id, float volume)
    {
        if (waiting.TryGetValue(id, out var asked)) waiting[id] = asked with { Volume = Math.Clamp(volume, 0, 1) };
        if (!voices.TryGetValue(id, out var voice)) return;
        voice.Volume = Math.Clamp(volume, 0, 1);
        if (voice.IsMusic) Raylib.SetMusicVolume(voice.Music, voice.Volume);
        else Raylib.SetSoundVolume(voice.Sound, voice.Volume);
    }

    public bool IsPlaying(int id) => voices.ContainsKey(id) || waiting.ContainsKey(id);

    /// <summary>Feeds the music streams, restarts looping sounds and frees voices that have ended.</summary>
    public void Update()
    {
        if (waiting.Count > 0 && opening is { IsCompleted: true }) StartWaiting();
        if (voices.Count == 0) return;
        finished.Clear();
        foreach (var (id, voice) in voices)
        {
            if (voice.IsMusic)
            {
                Raylib.UpdateMusicStream(voice.Music);
                if (!Raylib.IsMusicStreamPlaying(voice.Music)) finished.Add(id);
            }
            else if (!Raylib.IsSoundPlaying(voice.Sound))
            {
                if (voice.Loop) Raylib.PlaySound(voice.Sound);
                else finished.Add(id);
            }
        }
        foreach (var id in finished) Stop(id);
    }

    void StartWaiting()
    {
        foreach (var (id, (clip, volume)) in waiting)
            if (IsAvailable) Start(id, clip, volume, loop: true);
        waiting.Clear();
    }

    Sound? SoundOf(AudioClip clip)
    {
        if (clip.FilePath is { } path)
        {
            // A file written again under the same name (a downloaded voice message) is decoded again.
            string key = path + "|" + File.GetLastWriteTimeUtc(path).Ticks;
            if (!fileSounds.TryGetValue(key, out var cached))
            {
                var sound = Raylib.LoadSound(path);
                cached = Raylib.IsSoundValid(sound) ? sound : null;
                if (cached is null) ReportOnce(path, $"sound {path} cannot be played");
                fileSounds[key] = cached;
            }
            return cached;
        }
        if (!sampleSounds.TryGetValue(clip, out var box))
        {
            box = new StrongBox<Sound?>(FromSamples(clip));
            sampleSounds.Add(clip, box);
            if (box.Value is { } made) sampleSoundList.Add(made);
        }
        return box.Value;
    }

    unsafe Sound? FromSamples(AudioClip clip)
    {
        if (clip.Samples.Length < clip.Channels) return null;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleFrames, // frames, despite the name
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            var sound = Raylib.LoadSoundFromWave(wave);
            return Raylib.IsSoundValid(sound) ? sound : null;
        }
    }

    void Release(Voice voice)
    {
        if (voice.IsMusic)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.UnloadMusicStream(voice.Music);
        }
        else
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }
    }

    void ReportOnce(string path, string message)
    {
        if (reported.Add(path)) log.Warn(message);
    }

    public void Dispose()
    {
        if (disposed) return;
        lock (openGate) disposed = true;
        opening?.Wait();
        foreach (var voice in voices.Values) Release(voice);
        voices.Clear();
        waiting.Clear();
        if (IsAvailable)
        {
            foreach (var sound in fileSounds.Values)
                if (sound is { } s) Raylib.UnloadSound(s);
            foreach (var sound in sampleSoundList) Raylib.UnloadSound(sound);
        }
        fileSounds.Clear();
        sampleSoundList.Clear();
        if (ownsDevice) Raylib.CloseAudioDevice();
    }
}
