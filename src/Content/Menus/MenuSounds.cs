namespace Rostera.Content.Menus;

/// The bosses' voice blips for the game-over screen, and the fonts their lines are typed in.
public sealed class MenuSounds
{
    /// Bright and reedy, rising: the jester chatters.
    public readonly AudioClip JesterBlip = Synth.Blip("voice-jester", 620, 760, 0.05f, squareness: 0.6f, volume: 0.35f);
    /// Low and hollow, falling: a rattle more than a voice.
    public readonly AudioClip VeskoBlip = Synth.Blip("voice-vesko", 210, 150, 0.06f, squareness: 0.15f, volume: 0.45f);
    /// Low and clipped: Red does not waste words.
    public readonly AudioClip RedBlip = Synth.Blip("voice-red", 260, 230, 0.055f, squareness: 0.5f, volume: 0.4f);
    /// Plain and soft for lines no boss owns.
    public readonly AudioClip NarratorBlip = Synth.Blip("voice-narrator", 400, 380, 0.04f, squareness: 0.05f, volume: 0.3f);

    // Families from the fonts-urw-base35 and fonts-dejavu-core packages; a missing one draws the plain face.
    /// A chancery hand that swings: the jester performs every line.
    public static readonly Font JesterFont = new("jester", 0.62f, "Z003");
    /// Round and hollow geometric capitals, like letters cut in bone.
    public static readonly Font VeskoFont = new("vesko", 0.5f, "URW Gothic");
    /// Tall and narrow: Red keeps it short.
    public static readonly Font RedFont = new("red", 0.52f, "Nimbus Sans Narrow");
    /// A plain book serif for lines no boss owns.
    public static readonly Font NarratorFont = new("narrator", 0.55f, "DejaVu Serif");
    /// An old-style serif, calm and a little formal.
    public static readonly Font LirraFont = new("lirra", 0.56f, "P052");

    /// Every speaker's font, so the window can load their faces before the first frame.
    public static IReadOnlyList<Font> SpeakerFonts => new[]
    {
        JesterFont, VeskoFont, Scenes.Tollan.TollanLines.Font, Scenes.Quorm.QuormSounds.Font, RedFont, LirraFont, NarratorFont,
    };

    MenuSounds() { }

    public static MenuSounds Of(World world) => world.Assets.Get("content/sounds/menus", () => new MenuSounds());
}
