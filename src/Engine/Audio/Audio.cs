namespace Rostera.Engine;

/// Mono samples in -1..1, synthesized by Content.
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int frequency = 22050)
    {
        this.name = name; this.samples = samples; this.frequency = frequency;
    }

    public string name { get; }
    public float[] samples { get; }
    public int frequency { get; }
    public float length => samples.Length / (float)frequency;

    public override string ToString() => $"AudioClip({name})";
}

/// What a backend is asked to do; the headless backend records it, the desktop one plays it.
public interface IAudioBackend
{
    /// Starts a voice; returns an id for later calls.
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    void SetListenerVolume(float volume);
    void Update(float unscaledDelta);
    void Shutdown();
}

public readonly record struct PlayedSound(double time, string source, string clip, float volume, bool oneShot);

/// Plays nothing and keeps each voice "playing" for its clip's length of unscaled time.
public sealed class HeadlessAudioBackend : IAudioBackend
{
    readonly Dictionary<int, (float left, bool loop)> voices = new();
    int next = 1;
    public float ListenerVolume { get; private set; } = 1;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = next++;
        voices[id] = (clip.length / MathF.Max(0.01f, MathF.Abs(pitch)), loop);
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => voices.ContainsKey(voice);
    public void SetListenerVolume(float volume) => ListenerVolume = volume;

    public void Update(float unscaledDelta)
    {
        if (voices.Count == 0) return;
        foreach (var id in voices.Keys.ToArray())
        {
            var (left, loop) = voices[id];
            if (loop) continue;
            left -= unscaledDelta;
            if (left <= 0) voices.Remove(id);
            else voices[id] = (left, loop);
        }
    }

    public void Shutdown() => voices.Clear();
}

/// The world's audio: the global listener volume, the backend and a record of what played.
public sealed class AudioSystem
{
    readonly World world;
    readonly List<AudioSource> sources = new();
    readonly List<PlayedSound> history = new();
    float listenerVolume = 1f;

    internal AudioSystem(World world) => this.world = world;

    public IAudioBackend Backend { get; set; } = new HeadlessAudioBackend();

    /// The one global volume every source is heard through (0 is silent).
    public float ListenerVolume
    {
        get => listenerVolume;
        set { listenerVolume = Math.Clamp(value, 0f, 1f); Backend.SetListenerVolume(listenerVolume); }
    }

    /// Sounds started, oldest first; the newest 1000 are kept.
    public IReadOnlyList<PlayedSound> History => history;

    internal void Record(AudioSource s, AudioClip clip, float volume, bool oneShot)
    {
        if (history.Count >= 1000) history.RemoveRange(0, 500);
        history.Add(new PlayedSound(world.Time.timeAsDouble, s.name, clip.name, volume, oneShot));
    }

    internal void Register(AudioSource s) => sources.Add(s);
    internal void Unregister(AudioSource s) { s.StopVoices(); sources.Remove(s); }

    internal void Update(float dt)
    {
        for (int i = 0; i < sources.Count; i++) sources[i].Tick(world.Time.unscaledDeltaTime);
        Backend.Update(world.Time.unscaledDeltaTime);
    }

    internal void Shutdown()
    {
        foreach (var s in sources) s.StopVoices();
        Backend.Shutdown();
    }
}

/// Plays clips on its object: play, play once (overlapping), play after a delay, stop.
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;

    [RuntimeState] int voice;
    [RuntimeState] readonly List<int> oneShots = new();
    [RuntimeState] float delayLeft = -1;

    public bool isPlaying => delayLeft >= 0 || (voice != 0 && World.Audio.Backend.IsPlaying(voice));

    internal override void AttachToSystems() => World.Audio.Register(this);
    internal override void DetachFromSystems() => World.Audio.Unregister(this);

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => StopVoices();

    public void Play()
    {
        delayLeft = -1;
        if (voice != 0) World.Audio.Backend.Stop(voice);
        voice = 0;
        if (clip is null || !isActiveAndEnabled) return;
        voice = World.Audio.Backend.Play(clip, mute ? 0 : volume, pitch, loop);
        World.Audio.Record(this, clip, volume, false);
    }

    /// Starts the clip after `delay` seconds.
    public void PlayDelayed(float delay)
    {
        if (delay <= 0) { Play(); return; }
        if (voice != 0) World.Audio.Backend.Stop(voice);
        voice = 0;
        delayLeft = delay;
    }

    /// Plays a clip once on top of whatever this source plays (event lists call this one).
    public void PlayOneShot(AudioClip? oneShot) => PlayOneShot(oneShot, 1f);

    public void PlayOneShot(AudioClip? oneShot, float volumeScale)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        oneShots.Add(World.Audio.Backend.Play(oneShot, mute ? 0 : volume * volumeScale, pitch, false));
        World.Audio.Record(this, oneShot, volume * volumeScale, true);
        if (oneShots.Count > 16) oneShots.RemoveAt(0);
    }

    public void Stop()
    {
        delayLeft = -1;
        if (voice != 0) World.Audio.Backend.Stop(voice);
        voice = 0;
    }

    internal void StopVoices()
    {
        Stop();
        foreach (var v in oneShots) World.Audio.Backend.Stop(v);
        oneShots.Clear();
    }

    internal void Tick(float unscaledDelta)
    {
        if (delayLeft < 0) return;
        delayLeft -= unscaledDelta;
        if (delayLeft < 0) Play();
    }
}
