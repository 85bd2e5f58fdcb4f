using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Rostera.Desktop.Window;

/// Plays the engine's voices through raylib. Each clip becomes one sound, loaded on first use;
/// overlapping voices of a clip play through aliases of it.
sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    readonly Dictionary<AudioClip, Rl.Sound> sounds = new();
    readonly Dictionary<AudioClip, Stack<Rl.Sound>> freeAliases = new();
    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> finished = new();
    int next = 1;

    sealed class Voice
    {
        public AudioClip clip = null!;
        public Rl.Sound sound;
        public bool loop;
    }

    RaylibAudioBackend() { }

    /// The raylib backend when a sound device opens; otherwise one log line and silence.
    public static IAudioBackend Create(LogSink log)
    {
        if (SoundDevicePossible())
        {
            InitAudioDevice();
            if (IsAudioDeviceReady()) return new RaylibAudioBackend();
        }
        log.Warning("audio: no sound device could be opened; running silent.");
        return new HeadlessAudioBackend();
    }

    /// On Linux with neither a sound card nor a sound server, opening the device only fills
    /// the terminal with ALSA complaints before failing.
    static bool SoundDevicePossible()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime is { Length: > 0 } && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var sound = TakeAlias(clip);
        SetSoundVolume(sound, volume);
        SetSoundPitch(sound, MathF.Max(0.01f, pitch));
        PlaySound(sound);
        int id = next++;
        voices[id] = new Voice { clip = clip, sound = sound, loop = loop };
        return id;
    }

    Rl.Sound TakeAlias(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var baseSound))
        {
            baseSound = LoadClip(clip);
            sounds[clip] = baseSound;
            freeAliases[clip] = new Stack<Rl.Sound>();
        }
        var free = freeAliases[clip];
        return free.Count > 0 ? free.Pop() : LoadSoundAlias(baseSound);
    }

    static Rl.Sound LoadClip(AudioClip clip)
    {
        // raylib copies the samples into its own buffer, so ours can go right after.
        fixed (float* samples = clip.samples)
        {
            var wave = new Rl.Wave
            {
                SampleCount = (uint)clip.samples.Length,   // frames: one channel
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            return LoadSoundFromWave(wave);
        }
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        StopSound(v.sound);
        freeAliases[v.clip].Push(v.sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) SetSoundVolume(v.sound, volume);
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.loop || IsSoundPlaying(v.sound));

    public void SetListenerVolume(float volume) => SetMasterVolume(volume);

    public void Update(float unscaledDelta)
    {
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (IsSoundPlaying(v.sound)) continue;
            if (v.loop) PlaySound(v.sound);
            else finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
    }

    public void Shutdown()
    {
        foreach (var v in voices.Values)
        {
            StopSound(v.sound);
            freeAliases[v.clip].Push(v.sound);
        }
        voices.Clear();
        foreach (var stack in freeAliases.Values)
            foreach (var alias in stack) UnloadSoundAlias(alias);
        freeAliases.Clear();
        foreach (var s in sounds.Values) UnloadSound(s);
        sounds.Clear();
        CloseAudioDevice();
    }
}
