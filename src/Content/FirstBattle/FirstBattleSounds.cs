using Rostera.Content.Sounds;

namespace Rostera.Content.FirstBattle;

/// The first battle's own sounds: Vesko's blip and blink, and its three songs, each written
/// here as a short loop of notes.
public sealed class FirstBattleSounds
{
    public readonly AudioClip Voice = Synth.Blip("first-battle-vesko", 210, 180, 0.05f, squareness: 0.45f, volume: 0.4f);
    public readonly AudioClip Narrator = Synth.Blip("first-battle-narrator", 300, 280, 0.05f, squareness: 0.2f, volume: 0.35f);
    public readonly AudioClip Blink = Synth.Blip("first-battle-blink", 1200, 1800, 0.18f, squareness: 0.1f, volume: 0.5f);
    public readonly AudioClip BonesClose = Synth.NoiseBurst("first-battle-bones-close", 0.5f, 0.6f, 0.18f, seed: 81);
    public readonly AudioClip BlasterDrop = Synth.Blip("first-battle-blaster-drop", 300, 900, 1.1f, squareness: 0.5f, volume: 0.35f);

    /// The fight's song: brisk, in a minor key.
    public readonly AudioClip Borvalis = Song("borvalis", 150, 0.32f,
        "A3 C4 E4 A4 G4 E4 C4 E4 F3 A3 C4 F4 E4 C4 A3 C4 G3 B3 D4 G4 F4 D4 B3 D4 E3 G#3 B3 E4 D4 B3 G#3 B3");
    /// The long talk's song: slow and low.
    public readonly AudioClip TheChoice = Song("the-choice", 70, 0.25f,
        "D3 - F3 - A3 - - - C4 - A3 - F3 - - - Bb2 - D3 - F3 - - - A2 - C#3 - E3 - - -");
    /// The last round's song: fast.
    public readonly AudioClip FennoTune = Song("fenno-tune", 190, 0.32f,
        "E4 E4 B4 E4 D5 E4 B4 E4 C5 C5 G4 C5 B4 C5 G4 C5 A4 A4 E4 A4 G4 A4 E4 A4 B4 B4 F#4 B4 D#5 B4 F#4 B4");

    FirstBattleSounds() { }

    public static FirstBattleSounds Of(World world) => world.Assets.Get("content/first-battle/sounds", () => new FirstBattleSounds());

    /// Eighth notes at `bpm`, a reedy lead over a bass an octave and a fifth below; "-" holds.
    static AudioClip Song(string name, float bpm, float volume, string notes)
    {
        var steps = notes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int stepSamples = (int)(Synth.Rate * 30f / bpm);
        var samples = new float[steps.Length * stepSamples];
        double lead = 0, bass = 0;
        float hz = 0;
        int sinceOnset = 0;
        for (int s = 0; s < steps.Length; s++)
        {
            if (steps[s] != "-")
            {
                hz = Pitch(steps[s]);
                sinceOnset = 0;
            }
            for (int i = 0; i < stepSamples; i++, sinceOnset++)
            {
                lead += 2 * Math.PI * hz / Synth.Rate;
                bass += 2 * Math.PI * hz / 3 / Synth.Rate;
                float t = sinceOnset / (float)Synth.Rate;
                float envelope = MathF.Min(1, t / 0.01f) * MathF.Exp(-t / 0.35f);
                float tone = 0.6f * MathF.Sign((float)Math.Sin(lead)) * 0.5f + 0.4f * (float)Math.Sin(lead);
                samples[s * stepSamples + i] = volume * (envelope * tone + 0.35f * (float)Math.Sin(bass));
            }
        }
        return new AudioClip(name, samples, Synth.Rate);
    }

    static readonly string[] Names = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    /// "A4" is 440 Hz; flats are written "Bb".
    static float Pitch(string note)
    {
        string name = note[..^1].Replace("Bb", "A#").Replace("Eb", "D#");
        int octave = note[^1] - '0';
        int semitone = Array.IndexOf(Names, name);
        if (semitone < 0) throw new ArgumentException($"Unknown note '{note}'.");
        return 440f * MathF.Pow(2, (semitone - 9 + 12 * (octave - 4)) / 12f);
    }
}
