namespace Rostera.Content.Sounds;

/// Small sound makers: every clip is computed from a handful of numbers; nothing is recorded.
public static class Synth
{
    public const int Rate = 22050;

    /// Filtered noise with a quick attack and an exponential tail: steps, scuffs, hits.
    /// Lower `brightness` (0..1) gives a duller sound; `decay` is the tail's time constant.
    public static AudioClip NoiseBurst(string name, float seconds, float brightness, float decay, ulong seed, float volume = 0.7f)
    {
        var random = new SeededRandom(seed);
        var samples = new float[(int)(seconds * Rate)];
        float low = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            low += brightness * (random.Value() * 2 - 1 - low);
            samples[i] = low * Envelope(t, 0.003f, decay);
        }
        return new AudioClip(name, Normalized(samples, volume), Rate);
    }

    /// A tone sliding from one pitch to another; `squareness` (0..1) adds a reedy edge.
    public static AudioClip Blip(string name, float fromHz, float toHz, float seconds, float squareness = 0.3f, float volume = 0.5f)
    {
        var samples = new float[(int)(seconds * Rate)];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float k = i / (float)samples.Length;
            phase += 2 * Math.PI * (fromHz + (toHz - fromHz) * k) / Rate;
            float sine = (float)Math.Sin(phase);
            float tone = sine * (1 - squareness) + MathF.Sign(sine) * squareness;
            // Short fade in and a linear fade out, so it neither clicks nor rings.
            samples[i] = tone * MathF.Min(1, i / (0.005f * Rate)) * (1 - k);
        }
        return new AudioClip(name, Normalized(samples, volume), Rate);
    }

    /// A low knock whose pitch falls fast, with a little noise on the attack: landings, thuds.
    public static AudioClip Thump(string name, float fromHz, float toHz, float seconds, ulong seed, float volume = 0.8f)
    {
        var random = new SeededRandom(seed);
        var samples = new float[(int)(seconds * Rate)];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            float hz = toHz + (fromHz - toHz) * MathF.Exp(-t / 0.03f);
            phase += 2 * Math.PI * hz / Rate;
            float body = (float)Math.Sin(phase) * Envelope(t, 0.002f, seconds / 4);
            float grit = (random.Value() * 2 - 1) * Envelope(t, 0.001f, 0.01f) * 0.4f;
            samples[i] = body + grit;
        }
        return new AudioClip(name, Normalized(samples, volume), Rate);
    }

    static float Envelope(float t, float attack, float decay) => MathF.Min(1, t / attack) * MathF.Exp(-t / decay);

    static float[] Normalized(float[] samples, float peak)
    {
        float max = 0;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0)
            for (int i = 0; i < samples.Length; i++) samples[i] *= peak / max;
        return samples;
    }
}
