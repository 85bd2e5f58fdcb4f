/*
 * Builds the shared stage for first battle tests: a small edition of empty scenes, frame and key
 * helpers, and a fixture with Vesko, the script and the typer on one object. Everything these
 * controllers signal is either a MessageLog that writes down message names or an object whose
 * active flag can be read. Constructing the fixture creates the tagged objects first, then the
 * controllers, then runs one frame. Tests then move time with Seconds, Press or CloseTalk and read
 * the logs, On and MissTexts. Disposing the fixture disposes its world.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.FirstBattle;

/// Writes down every message the first battle sends to the object it sits on, in order.
public sealed class MessageLog : Component
{
    /// <summary>
    /// Kept in order of arrival, so tests can compare the whole sequence, or use Count when the
    /// order does not matter.
    /// </summary>
    public readonly List<string> received = new();

    /// <summary>
    /// These handlers are found by name when a message is sent, so each name has to match the
    /// message exactly. They stay private because nothing calls them directly.
    /// </summary>
    void StopMove() => received.Add("StopMove");
    void HoldAttack() => received.Add("HoldAttack");
    void FreeAttack() => received.Add("FreeAttack");
    void MovementUnlock() => received.Add("MovementUnlock");
    void CameraUnlock() => received.Add("CameraUnlock");
    void DoPushBack() => received.Add("DoPushBack");
    void DialogueBoxxerOccupied() => received.Add("DialogueBoxxerOccupied");
    void BoneKill() => received.Add("BoneKill");
    void Win() => received.Add("Win");

    public int Count(string what) => received.Count(r => r == what);
}

/// An edition of placeholder scenes in the first battle's numbering: menu, battle, game over, win.
static class FirstBattleEdition
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// The scene bodies are empty, so a scene change can be observed by name or number without
    /// building anything.
    /// </summary>
    public static Edition New() => new("first-battle-test", new[]
    {
        new SceneDefinition(0, "Menu", _ => { }),
        new SceneDefinition(1, "Battle", _ => { }),
        new SceneDefinition(2, "GameOver", _ => { }),
        new SceneDefinition(3, "Win", _ => { }),
    });

    public static void Frames(this World w, int n)
    {
        for (int i = 0; i < n; i++) w.Step(Dt);
    }

    /// A key down for one frame and up the next.
    public static void Press(this World w, Key key = Key.Space)
    {
        w.Input.Device.Press(key);
        w.Step(Dt);
        w.Input.Device.Release(key);
        w.Step(Dt);
    }
}

/// Vesko's object as the first battle builds it: Vesko, the script and the typer side by side,
/// tagged "Vesko", with every pattern, the bone killer, the player and the game manager logged.
sealed class FirstBattleFixture : IDisposable
{
    public const float Dt = FirstBattleEdition.Dt;
    public const int Hit = 40;

    public readonly World world = new(FirstBattleEdition.New(), 3);
    public readonly VeskoController vesko;
    public readonly NarrativeProgressionController script;
    public readonly LegacyDialogueController typer;
    public readonly SceneObject model, evadeMarker, eye, box, missTemplate;
    public readonly MessageLog player, boneKiller, gameManager;
    public readonly SceneObject[] attacks;
    public readonly AudioSource music;
    public readonly AudioClip borvalis = Clip("borvalis"), theChoice = Clip("the-choice"), fennoTune = Clip("fenno-tune");
    public readonly Text label;

    static AudioClip Clip(string name) => new(name, new float[2205], 22050);

    /// <summary>
    /// The optional configure runs after the default Vesko settings and can override them. The
    /// optional lines replace the 80 default ones, and must then still cover the line numbers given
    /// to the script.
    /// </summary>
    public FirstBattleFixture(Action<VeskoController>? configure = null, string? lines = null)
    {
        var w = world;
        player = w.CreateObject("Player").AddComponent<MessageLog>();
        player.tag = "Player";
        player.transform.position = new Vector3(4, 0, -6);
        gameManager = w.CreateObject("GameManager").AddComponent<MessageLog>();
        gameManager.tag = "GameManager";
        boneKiller = w.CreateObject("BoneKiller").AddComponent<MessageLog>();
        var audio = w.CreateObject("AudioManager");
        audio.tag = "AudioManager";
        music = audio.AddComponent<AudioSource>();

        label = w.CreateObject("Typer").AddComponent<Text>();
        label.tag = "Typer";
        box = w.CreateObject("TextBox");

        // Eight objects: the first to seventh attack, then the mid-battle attack.
        attacks = new SceneObject[8];
        for (int i = 0; i < attacks.Length; i++)
        {
            attacks[i] = w.CreateObject(i < 7 ? $"Attack{i + 1}" : "MidBattleAttack");
            // Switched off at the start, so that whatever On reports later was switched on by the
            // battle itself.
            attacks[i].SetActive(false);
        }

        missTemplate = w.CreateTemplate("MissText");
        evadeMarker = w.CreateObject("EvadeMarker");
        evadeMarker.transform.position = new Vector3(3, 0, 10);

        var root = w.CreateObject("Vesko");
        root.tag = "Vesko";
        root.transform.position = new Vector3(0, 0, 10);
        model = w.CreateObject("Model", root.transform);
        model.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorController("vesko").Trigger("Evade").Trigger("PushBack").State("Idle", null));
        model.AddComponent<AudioSource>();
        eye = w.CreateObject("LBlueEye", root.transform);

        // The player, manager, audio, typer and marker objects above exist with their tags before
        // any controller is added, so the controllers can find them when they start.
        vesko = root.AddComponent<VeskoController>(v =>
        {
            v.veskoAnim = model;
            v.veskoEvadePos = evadeMarker;
            v.lBlueEye = eye;
            v.evadeDelay = 0.25f;
            v.missTexter = missTemplate;
            v.blinkSfx = Clip("blink");
            configure?.Invoke(v);
        });
        script = root.AddComponent<NarrativeProgressionController>(n =>
        {
            n.firstDialogueStarts = 0; n.firstDialogueEnds = 1;
            n.secondDialogueStarts = 2; n.secondDialogueEnds = 2;
            n.thirdDialogueStarts = 3; n.thirdDialogueEnds = 4;
            n.hitDialogue = Hit;
            n.firstAttack = attacks[0]; n.secondAttack = attacks[1]; n.thirdAttack = attacks[2]; n.fourthAttack = attacks[3];
            n.fifthAttack = attacks[4]; n.sixthAttack = attacks[5]; n.seventhAttack = attacks[6];
            n.midBattleAttack = attacks[7];
            n.boneKiller = boneKiller.sceneObject;
            n.borvalis = borvalis; n.theChoice = theChoice; n.fennoTune = fennoTune;
        });
        root.AddComponent<AudioSource>();
        typer = root.AddComponent<LegacyDialogueController>(t =>
        {
            // Line i reads "line i", so the text on the label tells which line number is showing.
            t.textDialogueFile = lines ?? string.Join("\n", Enumerable.Range(0, 80).Select(i => $"line {i}"));
            t.textBoxxer = box;
            t.maxVoiceCounter = 0.05f;
            t.veskoVoice = Clip("vesko-voice");
        });
        // One frame lets the components start, so a test begins with a running battle that is
        // already 1/60 s old.
        world.Step(Dt);
    }

    public Animator Anim => model.GetComponent<Animator>()!;

    /// <summary>
    /// Rounds to whole frames, since a plain cast would lose a frame whenever the division lands
    /// just below a whole number. For example, 0.25 s gives 15 frames.
    /// </summary>
    public void Seconds(float seconds) => world.Frames((int)MathF.Round(seconds / Dt));

    /// The attacks switched on right now, by name.
    public string[] On() => attacks.Where(a => a.activeSelf).Select(a => a.name).ToArray();

    /// Presses until the open talk has closed.
    public void CloseTalk()
    {
        // Does nothing if the typer is already idle. The limit of 400 presses, or 800 frames,
        // turns a talk that does not close into a failed assertion instead of an endless loop.
        for (int i = 0; i < 400 && typer.state != LegacyDialogueController.STATE.IDLE; i++) world.Press();
        Assert.Equal(LegacyDialogueController.STATE.IDLE, typer.state);
    }

    /// <summary>
    /// Matches by the start of the name and skips the template, which bears the same name, so the
    /// count covers live copies alone.
    /// </summary>
    public int MissTexts() => world.Objects.Count(o => o.IsAlive && o.name.StartsWith("MissText", StringComparison.Ordinal) && !o.IsTemplate);

    public void Dispose() => world.Dispose();
}
