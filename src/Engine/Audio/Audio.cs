using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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

/// Which of the player's volume sliders a source is heard through, beside the master.
public enum AudioChannel { Effects, Music, Voice }

/// What a backend is asked to do; the headless backend records it, the desktop one plays it.
public interface IAudioBackend
{
    /// Starts a voice; returns an id for later calls.
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    /// Changes a playing voice's pitch; backends that cannot may ignore it.
    void SetPitch(int voice, float pitch) { }
    bool IsPlaying(int voice);
    void SetListenerVolume(float volume);
    void Update(float unscaledDelta);
    void Shutdown();
}

/// One sound that started: when (scaled seconds), on which source's object, which clip, at what
/// volume and pitch, and whether it was a one-shot on top of the source's own clip.
public readonly record struct PlayedSound(double time, string source, string clip, float volume, bool oneShot, float pitch = 1f, bool loop = false);

/// Plays nothing and keeps each voice "playing" for its clip's length (over its pitch) of unscaled time.
public sealed class HeadlessAudioBackend : IAudioBackend
{
    // A struct kept in the map by value, so starting a sound allocates nothing.
    struct Voice
    {
        public float left, volume, pitch;
        public bool loop;
    }

    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> ended = new();
    int next = 1;

    public float ListenerVolume { get; private set; } = 1;
    public int PlayingCount => voices.Count;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = next++;
        voices[id] = new Voice { left = clip.length, volume = volume, pitch = pitch, loop = loop };
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);
    public void SetVolume(int voice, float volume)
    {
        ref var v = ref CollectionsMarshal.GetValueRefOrNullRef(voices, voice);
        if (!Unsafe.IsNullRef(ref v)) v.volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        ref var v = ref CollectionsMarshal.GetValueRefOrNullRef(voices, voice);
        if (!Unsafe.IsNullRef(ref v)) v.pitch = pitch;
    }
    public bool IsPlaying(int voice) => voices.ContainsKey(voice);
    /// The volume a voice plays at now (for tests), or -1 when it is not playing.
    public float VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.volume : -1;
    public float PitchOf(int voice) => voices.TryGetValue(voice, out var v) ? v.pitch : 0;
    public void SetListenerVolume(float volume) => ListenerVolume = volume;

    public void Update(float unscaledDelta)
    {
        if (voices.Count == 0) return;
        ended.Clear();
        foreach (var id in voices.Keys)
        {
            ref var v = ref CollectionsMarshal.GetValueRefOrNullRef(voices, id);
            if (v.loop) continue;
            // `left` is in clip seconds, so a pitch change mid-sound shortens or lengthens the rest.
            v.left -= unscaledDelta * MathF.Max(0.01f, MathF.Abs(v.pitch));
            if (v.left <= 0) ended.Add(id);
        }
        for (int i = 0; i < ended.Count; i++) voices.Remove(ended[i]);
    }

    public void Shutdown() => voices.Clear();
}

/// The world's audio: the global listener volume, the backend and a record of what played.
public sealed class AudioSystem
{
    readonly World world;
    readonly List<AudioSource> sources = new();
    // Sized for its cap at once: growing it would allocate in the middle of a fight.
    readonly List<PlayedSound> history = new(HistoryCap);
    const int HistoryCap = 1000;
    float listenerVolume = 1f;

    internal AudioSystem(World world) => this.world = world;

    IAudioBackend backend = new HeadlessAudioBackend();

    /// Where sounds go; a new backend starts at the current listener volume.
    public IAudioBackend Backend
    {
        get => backend;
        set { backend = value; backend.SetListenerVolume(listenerVolume); }
    }

    /// The one global volume every source is heard through (0 is silent).
    public float ListenerVolume
    {
        get => listenerVolume;
        set { listenerVolume = Math.Clamp(value, 0f, 1f); Backend.SetListenerVolume(listenerVolume); }
    }

    // The player's mix: the master and one volume per channel, each 0 to 1. They are kept
    // apart from the listener volume, which the title's mute controls switch between 0 and 1.
    float masterVolume = 1f;
    readonly float[] channelVolumes = { 1f, 1f, 1f };

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Volume(value);
    }

    public float GetChannelVolume(AudioChannel channel) => channelVolumes[(int)channel];

    /// Playing sounds follow on the next frame.
    public void SetChannelVolume(AudioChannel channel, float volume) => channelVolumes[(int)channel] = Volume(volume);

    /// What a source's own volume is multiplied by before it reaches the backend.
    public float Gain(AudioChannel channel) => masterVolume * channelVolumes[(int)channel];

    static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// Sounds started, oldest first; the newest 1000 are kept.
    public IReadOnlyList<PlayedSound> History => history;

    internal void Record(AudioSource s, AudioClip clip, float volume, float pitch, bool loop, bool oneShot)
    {
        if (history.Count >= HistoryCap) history.RemoveRange(0, HistoryCap / 2);
        history.Add(new PlayedSound(world.Time.timeAsDouble, s.name, clip.name, volume, oneShot, pitch, loop));
    }

    /// Sounds started with this clip name, for traces and tests.
    public int CountPlayed(string clipName)
    {
        int n = 0;
        foreach (var p in history) if (p.clip == clipName) n++;
        return n;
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
/// Volume and pitch changes reach a playing sound on the next frame. An inactive or disabled
/// source plays nothing, and going inactive stops what it plays.
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    /// The volume slider, beside the master, that this source is heard through.
    public AudioChannel channel = AudioChannel.Effects;

    [RuntimeState] int voice;
    // Sized when the source is made: the first sounds of a fight build nothing.
    [RuntimeState] readonly List<int> oneShots = new(16);
    [RuntimeState] float delayLeft = -1;
    [RuntimeState] float appliedVolume, appliedPitch;

    /// True while its own clip plays or waits for its delay; one-shots do not count.
    public bool isPlaying => delayLeft >= 0 || (voice != 0 && World.Audio.Backend.IsPlaying(voice));

    internal override void AttachToSystems() => World.Audio.Register(this);
    internal override void DetachFromSystems() => World.Audio.Unregister(this);

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => StopVoices();

    float Heard(float scale = 1f) => mute ? 0 : Math.Clamp(volume, 0f, 1f) * scale * World.Audio.Gain(channel);

    /// Starts `clip` from its beginning, replacing what this source played.
    public void Play()
    {
        if (!isActiveAndEnabled) return;
        StopOwnVoice();
        if (clip is null) return;
        appliedVolume = Heard();
        appliedPitch = pitch;
        voice = World.Audio.Backend.Play(clip, appliedVolume, pitch, loop);
        World.Audio.Record(this, clip, volume, pitch, loop, oneShot: false);
    }

    /// Starts the clip after `delay` seconds (audio keeps its own clock: a pause does not hold it).
    public void PlayDelayed(float delay)
    {
        if (!isActiveAndEnabled) return;
        if (delay <= 0) { Play(); return; }
        StopOwnVoice();
        delayLeft = delay;
    }

    /// Plays a clip once on top of whatever this source plays (event lists call this one).
    public void PlayOneShot(AudioClip? oneShot) => PlayOneShot(oneShot, 1f);

    public void PlayOneShot(AudioClip? oneShot, float volumeScale)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        if (oneShots.Count >= 16) oneShots.RemoveAt(0);
        oneShots.Add(World.Audio.Backend.Play(oneShot, Heard(volumeScale), pitch, false));
        World.Audio.Record(this, oneShot, volume * volumeScale, pitch, false, oneShot: true);
    }

    /// Stops the source's own clip (and a pending delayed start); one-shots play out.
    public void Stop() => StopOwnVoice();

    void StopOwnVoice()
    {
        delayLeft = -1;
        if (voice != 0) World.Audio.Backend.Stop(voice);
        voice = 0;
    }

    internal void StopVoices()
    {
        StopOwnVoice();
        foreach (var v in oneShots) World.Audio.Backend.Stop(v);
        oneShots.Clear();
    }

    internal void Tick(float unscaledDelta)
    {
        if (delayLeft >= 0)
        {
            delayLeft -= unscaledDelta;
            if (delayLeft < 0) Play();
            return;
        }
        if (voice == 0) return;
        var backend = World.Audio.Backend;
        if (!backend.IsPlaying(voice)) { voice = 0; return; }
        float heard = Heard();
        if (heard != appliedVolume) { appliedVolume = heard; backend.SetVolume(voice, heard); }
        if (pitch != appliedPitch) { appliedPitch = pitch; backend.SetPitch(voice, pitch); }
    }
}
