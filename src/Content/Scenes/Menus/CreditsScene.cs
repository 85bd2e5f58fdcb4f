using Rostera.Content.Menus;

namespace Rostera.Content.Scenes.Menus;

/// The credits after a won battle (loaded by name): a short roll of pages, then the way back
/// to the title; the scene returns there on its own 7 s after it starts.
public static class CreditsScene
{
    public const string SceneName = "Credits";

    /// When each page shows; the roll ends, and the back button appears, at `RollLength`.
    public const float PageSeconds = 1.3f;
    public const float RollLength = 5.5f;

    /// The multi-boss edition's credits.
    public static void Build(World world) => Build(world, TitleLook.Roster);

    /// A credits builder for an edition's build list: its name heads the roll, its fights star.
    public static Action<World> For(TitleLook look) => world => Build(world, look);

    public static void Build(World world, TitleLook look)
    {
        MenuUi.Services(world);
        MenuUi.PlainCamera(world, new Color(0.05f, 0.04f, 0.08f));

        var canvas = MenuUi.Canvas(world);
        var roll = MenuUi.Panel(world, "Roll", canvas);
        var pages = new (string heading, string body)[]
        {
            (look.Title, "Thank you for playing"),
            ("Design, code and sound", "the Rostera team"),
            ("Starring", BossNames(look.Fights)),
            ("Made with", "a small engine of our own"),
            ("THE END", "See you at the next show"),
        };
        var clip = new AnimationClip("credits-roll", RollLength);
        for (int i = 0; i < pages.Length; i++)
        {
            var page = MenuUi.Panel(world, "Page" + i, roll);
            MenuUi.Label(world, "Heading", page, pages[i].heading, new(640, 300), new(1000, 90), i == 0 || i == pages.Length - 1 ? 80 : 52);
            MenuUi.Label(world, "Body", page, pages[i].body, new(640, 390), new(1000, 60), 30, MenuUi.Dim);
            bool last = i == pages.Length - 1;
            clip.Track(page.name, TrackProperty.Active, Shown(i * PageSeconds, last ? float.PositiveInfinity : (i + 1) * PageSeconds));
            page.SetActive(i == 0);
        }
        clip.Event(RollLength, nameof(EndTitlesController.EndCredits));

        var back = MenuUi.Button(world, "BackToTitleButton", canvas, "BACK TO TITLE", new(640, 560), new(300, 60), 26);
        back.sceneObject.SetActive(false);
        var endTitles = roll.AddComponent<EndTitlesController>(e => e._Quit2MenuButton = back.sceneObject);
        back.onClick.On(endTitles, nameof(EndTitlesController.ReturnToMainMenu));
        roll.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorController("credits").State("Roll", clip));

        world.CreateObject("Credits").AddComponent<CreditsController>();
    }

    static string BossNames(IReadOnlyList<BossEntry> fights)
    {
        var names = new string[fights.Count];
        for (int i = 0; i < names.Length; i++) names[i] = fights[i].Name;
        return string.Join("  ·  ", names);
    }

    /// Active from `from` until `to`, inactive before and after.
    static AnimationCurve Shown(float from, float to)
    {
        const float edge = 0.001f;
        var keys = new List<Keyframe> { new(from - edge, 0), new(from, 1) };
        if (float.IsFinite(to)) { keys.Add(new(to, 1)); keys.Add(new(to + edge, 0)); }
        return new AnimationCurve(keys.ToArray());
    }
}
