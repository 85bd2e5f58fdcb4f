/*
 * Assembles a title scene from a `TitleLook`: the look's stage action runs first, then the
 * services, the canvas with its three panels, and the widgets on them. Buttons move between panels
 * with plain `SetActive` listeners, while fights, difficulty and page links call one
 * `TitlesGUIController` by method name. That controller is created early so listeners can target
 * it, but gets its widget references only at the end of `Build`, so nothing may rely on them
 * before then. `SoloStage` and `RosterStage` supply backdrops in the form a look's stage takes.
 */
using Rostera.Content.Menus;

namespace Rostera.Content.Scenes.Menus;

/// An edition's title (build index 0): a start panel, the boss selection with the difficulty,
/// a settings panel with the mute toggle, the mute button, the maker's pages and the way out,
/// over the edition's own stage. The multi-boss edition offers every fight; a single-boss
/// edition its one.
public static class TitleScene
{
    public const string SceneName = "Title";

    /// The multi-boss edition's title.
    public static void Build(World world) => Build(world, TitleLook.Roster);

    /// A title builder for an edition's build list.
    public static Action<World> For(TitleLook look) => world => Build(world, look);

    /// <summary>
    /// These two go to the mute button's controller, which is given one colour for each state.
    /// </summary>
    static readonly Color MutedColor = new(0.75f, 0.25f, 0.25f);
    static readonly Color SoundingColor = new(0.3f, 0.7f, 0.4f);

    /// Maker-page buttons, in the order shown: caption and the operation they call.
    static readonly (string caption, string operation)[] PageButtons =
    {
        ("App store", nameof(TitlesGUIController.OpenPlaystorePage)),
        ("itch", nameof(TitlesGUIController.OpenItchIoPage)),
        ("Game Jolt", nameof(TitlesGUIController.OpenGameJoltPage)),
        ("YouTube", nameof(TitlesGUIController.OpenYoutubeChannel)),
        ("Instagram", nameof(TitlesGUIController.OpenInstagramPage)),
        ("Webtoon", nameof(TitlesGUIController.OpenWebtoonPage)),
        ("Ko-fi", nameof(TitlesGUIController.OpenKofiPage)),
        ("Patreon", nameof(TitlesGUIController.OpenPatreonPage)),
        ("ArtStation", nameof(TitlesGUIController.OpenArtstationPage)),
        ("Our next game", nameof(TitlesGUIController.OpenFeaturedGamePage)),
    };

    /// <summary>
    /// Runs in dependency order: panels before their widgets, widgets before the listeners that
    /// name them, and the controller's references last. A new widget that the controller must know
    /// about needs both its creation here and an assignment in the closing block.
    /// </summary>
    public static void Build(World world, TitleLook look)
    {
        look.Stage(world);
        MenuUi.Services(world);
        world.CreateObject("Cursor").AddComponent<IntroTitlesController>();

        var canvas = MenuUi.Canvas(world);
        // Created before any button, since the page, boss, rush and difficulty listeners all take
        // it as their target.
        var titles = world.CreateObject("TitlesGUI").AddComponent<TitlesGUIController>();

        var start = MenuUi.Panel(world, "StartScreen", canvas);
        var select = MenuUi.Panel(world, "LevelSelectScreen", canvas, MenuUi.Shade);
        var settings = MenuUi.Panel(world, "SettingsPanel", canvas, MenuUi.Shade).With<OptionsPanelController>();
        // Only the start panel is left active, so it is what the scene opens on; the other two
        // wait for a button to show them.
        select.SetActive(false);
        settings.SetActive(false);

        // Start panel: name, the two ways on, and the maker's pages along the bottom.
        MenuUi.Label(world, "GameTitle", start, look.Title, new(640, 110), new(1100, 120), 104);
        MenuUi.Label(world, "Tagline", start, look.Tagline, new(640, 185), new(900, 40), 28, MenuUi.Dim);
        // One click runs both listeners: the start panel goes and the boss selection comes. The
        // BACK button does the exact reverse, so the two must be changed together.
        MenuUi.Button(world, "PlayButton", start, "PLAY", new(640, 300), new(320, 70), 34).onClick
            .On(start, "SetActive", false).On(select, "SetActive", true);
        // Settings opens over the start panel without hiding it, which is why closing it needs
        // only one `SetActive`.
        MenuUi.Button(world, "SettingsButton", start, "SETTINGS", new(640, 385), new(320, 56), 26, quiet: true).onClick
            .On(settings, "SetActive", true);
        var quit = MenuUi.Button(world, "QuitButton", start, "QUIT", new(640, 455), new(320, 50), 24, quiet: true);
        // The link lives on the quit button's own object and names its target scene by string,
        // taken from the scene's constant so the two cannot drift apart.
        var link = quit.sceneObject.AddComponent<SceneLink>(l => l.sceneName = QuitScene.SceneName);
        quit.onClick.On(link, nameof(SceneLink.Follow));
        PageRow(world, start, titles);

        // The mute button sits over every panel, top right.
        var mute = MenuUi.Button(world, "MuteButton", canvas, "SOUND", new(1190, 46), new(140, 48), 22);
        // `MenuUi.Button` puts the face image on the same object as the button, so this lookup
        // finds it; the caption is a separate child.
        var muteImage = mute.sceneObject.GetComponent<Image>()!;
        var muteButton = mute.sceneObject.AddComponent<MainTitlesMuteButtonController>(m =>
        {
            m.m_MuteButtonImage = muteImage;
            // The controller's "on" means muted, not sounding: red is the on colour and green the
            // off colour.
            m.m_MuteButtonOnColor = MutedColor;
            m.m_MuteButtonOffColor = SoundingColor;
        });
        mute.onClick.On(muteButton, nameof(MainTitlesMuteButtonController.ToggleMute));

        // Boss selection.
        var header = MenuUi.Label(world, "LevelTitle", select, "CHOOSE YOUR OPPONENT", new(640, 90), new(900, 60), 48);
        var hint = MenuUi.Label(world, "LevelDescription", select, "Each fight has its own arena. Cut the boss when it stops to talk.",
            new(640, 150), new(1000, 36), 22, MenuUi.Dim);
        // Only 4 units high, so it draws as a gold rule under the hint line. It is also the image
        // handed to the controller as the level thumbnail.
        var thumbnail = MenuUi.Rect(world, "LevelThumbnail", select, new(640, 186), new(360, 4))
            .AddComponent<Image>(i => { i.color = MenuUi.ButtonFace; i.raycastTarget = false; });
        BossButtons(world, select, titles, look.Fights);
        // A title of several fights offers them all back to back; coming back here ends a rush.
        Results.BossRush.Of(world).End();
        if (look.Fights.Count > 1)
        {
            // Made only when there are at least two fights; a single fight has nothing to chain.
            // The caption takes its number from the list, so it follows the edition.
            var rush = MenuUi.Button(world, "RushButton", select, "BOSS RUSH: ALL " + look.Fights.Count, new(640, 640), new(360, 56), 26);
            var starter = rush.sceneObject.AddComponent<Results.RushStarter>(r =>
            {
                r.titles = titles;
                // Keeps the order of `look.Fights`, and uses the same `Index` values that the
                // single boss buttons pass to the controller.
                r.fights = look.Fights.Select(f => f.Index).ToArray();
            });
            rush.onClick.On(starter, nameof(Results.RushStarter.Begin));
        }
        var back = MenuUi.Button(world, "BackButton", select, "BACK", new(110, 46), new(150, 48), 22, quiet: true);
        back.onClick.On(select, "SetActive", false).On(start, "SetActive", true);
        select.GetComponent<Panel>()!.back = back;   // Escape and the pad's B go back too

        MenuUi.Label(world, "DifficultyLabel", select, "Difficulty", new(330, DifficultyTop), new(260, 36), 26, alignment: TextAnchor.MiddleLeft);
        var dropdownObject = MenuUi.Rect(world, "DifficultyDropdown", select, new(330, DifficultyTop + 50), new(260, 44));
        var caption = world.CreateObject("Caption", dropdownObject.transform);
        // The caption is 60 units narrower than the dropdown and shifted 16 to the left, so most
        // of the free space falls on its right side.
        caption.AddComponent<UiRect>(r => { r.Fill(); r.sizeDelta = new Vector2(-60, 0); r.anchoredPosition = new Vector2(-16, 0); });
        var captionText = caption.AddComponent<Text>(t => { t.fontSize = 22; t.color = MenuUi.ButtonInk; t.alignment = TextAnchor.MiddleLeft; });
        var dropdown = dropdownObject.AddComponent<Dropdown>(d =>
        {
            // The options go in before the value is chosen, so the default has an entry to select.
            // Setting it without notifying, and wiring the listener only afterwards, keeps
            // `ChangeDifficultyValue` from running while the controller's references are still
            // unset.
            d.options.AddRange(Difficulties.Names);
            d.captionText = captionText;
            d.SetValueWithoutNotify(Difficulties.Default);
        });
        dropdown.onValueChanged.On(titles, nameof(TitlesGUIController.ChangeDifficultyValue));
        // Left empty here; the controller receives this label below together with the list of
        // description strings.
        var description = MenuUi.Label(world, "DifficultyDescription", select, "", new(800, DifficultyTop + 50), new(560, 110), 22, alignment: TextAnchor.MiddleLeft);

        // Settings: the same global volume as the mute button.
        MenuUi.Rect(world, "SettingsBox", settings, new(640, 330), new(560, 300))
            .AddComponent<Image>(i => { i.color = MenuUi.QuietFace; i.sprite = new Sprite("box", SpriteShape.RoundedRectangle); i.raycastTarget = false; });
        MenuUi.Label(world, "SettingsTitle", settings, "SETTINGS", new(640, 220), new(500, 50), 40);
        // Starts unticked without raising its event, and the listener is added after the
        // controller exists, so building the scene does not itself toggle the sound.
        var toggle = MenuUi.Rect(world, "MuteToggle", settings, new(470, 320), new(40, 40)).AddComponent<Toggle>(t => t.SetIsOnWithoutNotify(false));
        var toggleController = toggle.sceneObject.AddComponent<SettingsMuteToggleController>(s => s.m_MuteToogle = toggle);
        toggle.onValueChanged.On(toggleController, nameof(SettingsMuteToggleController.ToggleMute));
        MenuUi.Label(world, "MuteToggleLabel", settings, "Mute all sound", new(660, 320), new(320, 40), 28, alignment: TextAnchor.MiddleLeft);
        var close = MenuUi.Button(world, "CloseSettingsButton", settings, "CLOSE", new(640, 425), new(200, 52), 24);
        close.onClick.On(settings, "SetActive", false);
        // Makes the panel's back action the same button as CLOSE, so both ways out run the same
        // listener.
        settings.GetComponent<Panel>()!.back = close;

        // From here the controller receives what was built above. These references are assigned by
        // hand, so one left out would stay at its default without any compile error.
        titles.startScreen = start;
        titles.levelSelectScreen = select;
        titles.difficultyDescriptionText = description;
        titles.difficultyDescriptionStringValues = Difficulties.Descriptions;
        titles.difficultyDropdown = dropdown;
        titles.levelTitleText = header;
        titles.levelThumbnailImage = thumbnail;
        titles.levelDescriptionText = hint;
        titles.PVSO = MenuAssets.PersistentValues(world);
        // One entry per fight, matching the number of boss buttons; the loop then puts an instance
        // in each slot so none is left at its default.
        titles.LevelSelectGroups = new SelectedLevelFields[look.Fights.Count];
        for (int i = 0; i < titles.LevelSelectGroups.Length; i++) titles.LevelSelectGroups[i] = new SelectedLevelFields();
        // The link comes from the running edition's settings, so editions can point the
        // featured-game button at different pages.
        titles.featuredGameLink = world.Edition.Setting(MakerPages.FeaturedGame);
    }

    /// Where the difficulty row starts, below two rows of boss buttons.
    const float DifficultyTop = 430;

    /// One wide button per fight, in rows of three centred in the panel (two rows hold six).
    static void BossButtons(World world, SceneObject panel, TitlesGUIController titles, IReadOnlyList<BossEntry> fights)
    {
        // The two rows have centres at y 252 and 352, so the lower one ends at 394, above the
        // difficulty row. A seventh fight would start a third row at 452 and run into it.
        const int perRow = 3;
        const float gap = 24, height = 84, firstRow = 252, rowStep = 100;
        // A lone fight gets a wider button, since nothing shares its row.
        float width = fights.Count == 1 ? 460 : 360;
        for (int i = 0; i < fights.Count; i++)
        {
            var boss = fights[i];
            int row = i / perRow, column = i % perRow;
            // The last row may be short, so it is centred by its own count. With five fights, row
            // 1 holds min(3, 5 - 3) = 2.
            int inRow = Math.Min(perRow, fights.Count - row * perRow);
            // Centre of the row's first button: half the row's full width left of 640, then half a
            // button back. Three buttons give 640 - 564 + 180 = 256, so centres at 256, 640 and
            // 1024; two give 448 and 832; one gives exactly 640.
            float left = 640 - (inRow * width + (inRow - 1) * gap) / 2 + width / 2;
            MenuUi.Button(world, "Boss" + boss.Index, panel, boss.Name, new(left + column * (width + gap), firstRow + row * rowStep), new(width, height), 30).onClick
                .On(titles, nameof(TitlesGUIController.LoadBossBattleWithIndex), boss.Index);
        }
    }

    /// The maker's pages in two rows of five, above the banner's strip.
    static void PageRow(World world, SceneObject panel, TitlesGUIController titles)
    {
        MenuUi.Label(world, "PagesLabel", panel, "More from the maker", new(640, 520), new(600, 30), 22, MenuUi.Dim);
        const float width = 200, gap = 14;
        // Same centring as the boss rows, but always for five columns: 640 - 528 + 100 = 212, so
        // the centres run 212, 426, 640, 854, 1068.
        float left = 640 - (5 * width + 4 * gap) / 2 + width / 2;
        for (int i = 0; i < PageButtons.Length; i++)
        {
            var (caption, operation) = PageButtons[i];
            // The ten entries fill rows at y 564 and 614 exactly. An eleventh would open a third
            // row at 664, and a row left short would sit to the left, not centred.
            int row = i / 5, column = i % 5;
            // Cutting four characters drops the "Open" that every operation in the table starts
            // with, so `OpenKofiPage` names its object "PageKofiPage". An operation without that
            // prefix would lose the start of its own name.
            MenuUi.Button(world, "Page" + operation[4..], panel, caption, new(left + column * (width + gap), 564 + row * 50), new(width, 40), 20, quiet: true)
                .onClick.On(titles, operation);
        }
    }

    /// A single-boss edition's stage: its boss waits beside the knife under the edition's own
    /// sky, on a stage of its own colours.
    public static Action<World> SoloStage(Color sky, Color floor, Color rim, Func<World, Vector3, float, SceneObject> boss, float scale = 1) => world =>
    {
        // Nothing is built when `SoloStage` is called. This body runs when the returned action is
        // given a world, so the materials and the boss are made for that world.
        var steel = new Material("title-steel", new Color(0.75f, 0.8f, 0.85f), emission: new Color(0.1f, 0.12f, 0.15f));
        world.Obj("Sun", new(0, 20, 0)).With<Light>(l => { l.intensity = 1f; l.ambient = new Color(0.32f, 0.3f, 0.38f); })
            .transform.rotation = MathUtil.Euler(55, -25, 0);
        var cam = world.Obj("Camera", new(0, 2.4f, -9)).Tagged("MainCamera");
        cam.AddComponent<Camera>(c => { c.fieldOfView = 55; c.backgroundColor = sky; });
        // Aiming at y 1.4 from a height of 2.4 and 9 units back tilts the view down by about 6
        // degrees.
        cam.transform.LookAt(new Vector3(0, 1.4f, 0));

        // Half a unit thick and centred at -0.25, so the top surface lies at y 0, where the figure
        // stands.
        world.Prop("Stage", Shape.Cylinder, new(0, -0.25f, 0), new(12, 0.5f, 12), new Material("title-solo-stage", floor));
        // Its top is 0.1 lower than the stage's and it is 0.6 wider, so it shows as a ring 0.3
        // wide around the edge.
        world.Prop("StageRim", Shape.Cylinder, new(0, -0.35f, 0), new(12.6f, 0.5f, 12.6f), new Material("title-solo-rim", rim));
        // Left of the panels' column, turned a little towards the camera.
        var figure = boss(world, new Vector3(-5.4f, 0, 4.5f), 158);
        // Replaces the root scale the boss builder left, so an edition sizes its boss through
        // `scale` alone; 1 means unscaled.
        figure.transform.localScale = new Vector3(scale);
        figure.AddComponent<TitlePose>(pose => pose.Hold());
        world.Prop("Knife", Shape.Box, new(3.6f, 0.6f, 0), new(0.12f, 1.1f, 0.04f), steel).transform.localRotation = MathUtil.Euler(0, 30, 10);
    };

    /// A round stage under a dusk sky: the jester and Vesko waiting either side of a knife.
    internal static void RosterStage(World world)
    {
        var sky = new Color(0.1f, 0.09f, 0.17f);
        var stage = new Material("title-stage", new Color(0.3f, 0.24f, 0.3f));
        var rim = new Material("title-rim", new Color(0.55f, 0.4f, 0.2f));
        var motley = new Material("title-motley", new Color(0.6f, 0.2f, 0.6f));
        var gold = new Material("title-gold", new Color(0.95f, 0.75f, 0.2f), emission: new Color(0.15f, 0.1f, 0f));
        var bone = new Material("title-bone", new Color(0.9f, 0.88f, 0.8f));
        var steel = new Material("title-steel", new Color(0.75f, 0.8f, 0.85f), emission: new Color(0.1f, 0.12f, 0.15f));
        var eye = new Material("title-eye", new Color(0.3f, 0.7f, 1f), emission: new Color(0.2f, 0.5f, 1f), unlit: true);

        // Light, camera and floor repeat the solo stage's placing; the ambient colour and the
        // materials differ.
        world.Obj("Sun", new(0, 20, 0)).With<Light>(l => { l.intensity = 1f; l.ambient = new Color(0.3f, 0.28f, 0.4f); })
            .transform.rotation = MathUtil.Euler(55, -25, 0);
        var cam = world.Obj("Camera", new(0, 2.4f, -9)).Tagged("MainCamera");
        cam.AddComponent<Camera>(c => { c.fieldOfView = 55; c.backgroundColor = sky; });
        cam.transform.LookAt(new Vector3(0, 1.4f, 0));

        world.Prop("Stage", Shape.Cylinder, new(0, -0.25f, 0), new(12, 0.5f, 12), stage);
        world.Prop("StageRim", Shape.Cylinder, new(0, -0.35f, 0), new(12.6f, 0.5f, 12.6f), rim);

        // The parts that follow are placed relative to this root, so moving or turning it carries
        // the whole figure. The jester and Vesko mirror each other in x and in facing.
        var jester = world.Obj("Jester", new(-4.2f, 0, 1.5f)).Facing(25);
        world.Prop("Body", Shape.Capsule, new(0, 1, 0), new(0.9f, 1, 0.9f), motley, jester);
        world.Prop("Head", Shape.Sphere, new(0, 2.25f, 0), new(0.6f, 0.6f, 0.6f), bone, jester);
        // The tilts of 35 and -35 lean the two points outwards, away from each other.
        world.Prop("HatLeft", Shape.Cone, new(-0.3f, 2.7f, 0), new(0.3f, 0.7f, 0.3f), gold, jester).transform.localRotation = MathUtil.Euler(0, 0, 35);
        world.Prop("HatRight", Shape.Cone, new(0.3f, 2.7f, 0), new(0.3f, 0.7f, 0.3f), motley, jester).transform.localRotation = MathUtil.Euler(0, 0, -35);

        var vesko = world.Obj("Vesko", new(4.2f, 0, 1.5f)).Facing(-25);
        world.Prop("Body", Shape.Capsule, new(0, 1, 0), new(0.7f, 1, 0.7f), bone, vesko);
        world.Prop("Skull", Shape.Sphere, new(0, 2.25f, 0), new(0.65f, 0.65f, 0.65f), bone, vesko);
        // Set to one side and on the skull's negative z side, which is the side towards the
        // camera.
        world.Prop("Eye", Shape.Sphere, new(0.14f, 2.3f, -0.28f), new(0.12f, 0.12f, 0.12f), eye, vesko);
        // Both bones share one centre in front of the body and differ only in the sign of their 40
        // degree tilt, so they form an X.
        world.Prop("BoneA", Shape.Cylinder, new(0, 1.2f, -0.5f), new(0.12f, 1.6f, 0.12f), bone, vesko).transform.localRotation = MathUtil.Euler(0, 0, 40);
        world.Prop("BoneB", Shape.Cylinder, new(0, 1.2f, -0.5f), new(0.12f, 1.6f, 0.12f), bone, vesko).transform.localRotation = MathUtil.Euler(0, 0, -40);

        // At z -1 it stands nearer the camera than both figures, in the gap between them.
        world.Prop("Knife", Shape.Box, new(0, 0.6f, -1), new(0.12f, 1.1f, 0.04f), steel).transform.localRotation = MathUtil.Euler(0, 30, 10);
    }
}
