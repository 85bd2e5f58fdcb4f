/*
 * Builds the screen shown after a lost battle in one pass: services and camera first, then a
 * canvas with a fixed heading and an empty text area, then a table of speakers. `Build` types
 * nothing itself; it hands the table, the lines asset, the persistent values and the text area to
 * one controller component, which works from them. The speakers share that text area and a single
 * audio source, and differ in their line range, font, size limit and blip.
 */
using Rostera.Content.Menus;
using Rostera.Content.Scenes.Quorm;
using Rostera.Content.Scenes.Tollan;

namespace Rostera.Content.Scenes.Menus;

/// The multi-boss edition's game-over screen (loaded by name): the boss who won types a few
/// lines in its own voice, then its battle starts again.
public static class GameOverScene
{
    public const string SceneName = "GameOver";

    public static void Build(World world)
    {
        MenuUi.Services(world);
        MenuUi.PlainCamera(world, new Color(0.02f, 0.02f, 0.03f));
        var sounds = MenuSounds.Of(world);
        var voice = world.CreateObject("Voice").AddComponent<AudioSource>(s => { s.volume = 0.8f; s.channel = AudioChannel.Voice; });

        var canvas = MenuUi.Canvas(world);
        MenuUi.Label(world, "Heading", canvas, "GAME OVER", new(640, 150), new(1000, 120), 96, new Color(0.85f, 0.15f, 0.2f));
        var lines = MenuUi.Rect(world, "Lines", canvas, new(640, 420), new(860, 260)).AddComponent<Text>(t =>
        {
            t.color = MenuUi.Ink;
            t.alignment = TextAnchor.UpperLeft;
            // Only the lower size limit is set here; the upper one differs by speaker, from 34 to
            // 46, and travels in the speaker's `maxFontSize`.
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = 18;
            t.lineSpacing = 1.3f;
            t.raycastTarget = false;
        });

        var narrator = Speaker("narrator", GameOverLines.Narrator, MenuSounds.NarratorFont, 34, 0.05f, voice, sounds.NarratorBlip);
        // Slots are looked up by boss index, so the array needs one more than the highest: a
        // highest index of 6 gives seven slots, 0 to 6.
        var characters = new CharacterGroup[Bosses.HighestIndex + 1];
        // Indices without a boss of their own (the title's 0 among them) get the narrator.
        for (int i = 0; i < characters.Length; i++) characters[i] = narrator;
        // These must come after the narrator fill, which would overwrite them. A new boss without
        // a line here keeps the narrator's voice and lines.
        characters[Bosses.Jester.Index] = Speaker(Bosses.Jester.Name, GameOverLines.Jester, MenuSounds.JesterFont, 40, 0.04f, voice, sounds.JesterBlip);
        characters[Bosses.Vesko.Index] = Speaker(Bosses.Vesko.Name, GameOverLines.Vesko, MenuSounds.VeskoFont, 46, 0.06f, voice, sounds.VeskoBlip);
        characters[Bosses.Tollan.Index] = Speaker(Bosses.Tollan.Name, GameOverLines.Tollan, TollanLines.Font, 38, 0.07f, voice, TollanLines.Voice(world));
        characters[Bosses.Quorm.Index] = Speaker(Bosses.Quorm.Name, GameOverLines.Quorm, QuormSounds.Font, 36, 0.07f, voice, QuormSounds.Of(world).Voice);
        characters[Bosses.Red.Index] = Speaker(Bosses.Red.Name, GameOverLines.Red, MenuSounds.RedFont, 44, 0.055f, voice, sounds.RedBlip);
        characters[Bosses.Lirra.Index] = Speaker(Bosses.Lirra.Name, GameOverLines.Lirra, MenuSounds.LirraFont, 42, 0.05f, voice, LirraBlip(world));

        world.CreateObject("GameOverScreen").AddComponent<RosteraGameOverScreenController>(g =>
        {
            g.PVSO = MenuAssets.PersistentValues(world);
            g.GODLSO = GameOverLines.Of(world);
            g.characterValues = new CharacterValuesGroup { character = characters };
            g.dialogueTexter = lines;
        });
    }

    // Hers, kept here with her lines: clear and a little cold.
    static AudioClip LirraBlip(World world) => world.Assets.Get("content/menus/lirra-blip", () => Synth.Blip("voice-lirra-gameover", 560, 470, 0.05f, squareness: 0.3f, volume: 0.35f));

    /// <summary>
    /// `range` holds positions in the lines asset the controller receives, so the two must change
    /// together. The blip is bound as the argument of `PlayOneShot` on the shared source, which
    /// must therefore exist before any speaker is made.
    /// </summary>
    static CharacterGroup Speaker(string label, (int start, int end) range, Font font, int maxFontSize, float blipEvery, AudioSource voice, AudioClip blip) => new()
    {
        characterLabel = label,
        startAtLine = range.start,
        endAtLine = range.end,
        time2PlayAudio = blipEvery,
        dialogueFont = font,
        maxFontSize = maxFontSize,
        audioPlayTriggeredEvents = new EventList().OnObject(voice, nameof(AudioSource.PlayOneShot), blip),
    };
}
