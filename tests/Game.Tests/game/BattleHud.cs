using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.game;

/// Records the camera-look messages the game manager sends.
class CameraDouble : Component
{
    public List<string> log = new();

    void PreventInputReception() => log.Add("PreventInputReception");
    void AllowInputReception() => log.Add("AllowInputReception");
    void ResetCameraRotation() => log.Add("ResetCameraRotation");
    void SetCameraSensitivity(float value) => log.Add($"SetCameraSensitivity({value})");
}

/// Records the knife messages the game manager sends to the player.
class KnifeDouble : Component
{
    public List<string> log = new();

    void HoldAttack() => log.Add("HoldAttack");
    void FreeAttack() => log.Add("FreeAttack");
}

/// A battle scene's HUD wired as designers wire it, with doubles on the player and camera.
/// Like every fixture here it lives in the test's own world: class-wide slots keep one value
/// per world (read through the thread's current world), so xunit's parallel test classes never
/// see each other's game manager, dialogue box or player.
sealed class BattleHud
{
    public const float Dt = 1f / 60f;

    public GameManagerController gm = null!;
    public SceneObject player = null!, camera = null!, resetMarker = null!;
    public CameraDouble cam = null!;
    public KnifeDouble knife = null!;
    public PlayerMovementController movement = null!;
    public readonly List<string> log = new();

    public static DIALOGUELINES_SO ItemLines() => new()
    {
        dialogueLines = new[] { "unused", "* Nothing happens.", "* You eat the pie.", "* You drink the tea.", "* No items left." },
    };

    /// The shared data assets, made once per world as Content does.
    public static PersistenValues_SO Values(World w) => w.Assets.Get("PersistentValues", () => new PersistenValues_SO());

    /// `withPlayer` false leaves the player and camera to the caller (a fixture with the real rig pieces).
    public static BattleHud Build(World w, Action<GameManagerController>? configure = null, bool withPlayer = true)
    {
        var hud = new BattleHud();

        if (withPlayer)
        {
            hud.player = w.CreateObject("Player");
            hud.player.tag = "Player";
            var mover = hud.player.AddComponent<CharacterController>();
            // No floor here: the held-in-place tests keep gravity out of the way.
            hud.movement = hud.player.AddComponent<PlayerMovementController>(m => { m.m_LirraCtrl = mover; m.m_GroundCheck = hud.player.transform; m.m_Gravity = 0; });
            hud.knife = hud.player.AddComponent<KnifeDouble>(k => k.log = hud.log);

            hud.camera = w.CreateObject("PlayerCamera");
            hud.camera.tag = "MainCamera";
            hud.cam = hud.camera.AddComponent<CameraDouble>(c => c.log = hud.log);
        }

        hud.resetMarker = w.CreateObject("ResetMarker");
        hud.resetMarker.transform.position = new Vector3(3, 1, -7);
        hud.resetMarker.transform.rotation = Quaternion.CreateFromYawPitchRoll(1.2f, 0, 0);

        var canvas = w.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        Text Label(string name) => w.CreateObject(name, canvas.transform).AddComponent<Text>();
        Image Bar(string name) => w.CreateObject(name, canvas.transform).AddComponent<Image>(i => i.type = ImageType.Filled);

        var pause = w.CreateObject("PausePanel", canvas.transform);
        pause.SetActive(false);
        var options = w.CreateObject("OptionsPanel", canvas.transform);
        options.SetActive(false);
        var sensitivity = w.CreateObject("Sensitivity", options.transform).AddComponent<Slider>();
        var resolution = w.CreateObject("Resolution", options.transform).AddComponent<Slider>(s => { s.minValue = 0.5f; s.maxValue = 1f; });
        var box = w.CreateObject("ItemBox", canvas.transform);
        var boxText = w.CreateObject("ItemText", box.transform).AddComponent<Text>();
        box.SetActive(false);
        var fader = w.CreateObject("Fader", canvas.transform);
        fader.SetActive(false);

        hud.gm = w.CreateObject("GameManager").AddComponent<GameManagerController>(gm =>
        {
            gm.m_RenderSettingsAsset = w.App.RenderPipeline;
            gm.persistenValuesSO = Values(w);
            gm.playerResetPostion = hud.resetMarker.transform;
            gm.cameraSensitivitySlider = sensitivity;
            gm.m_RenderResolutionSlider = resolution;
            gm.m_CharacterDisplayTextGUI = Label("Name");
            gm.m_LevelDisplayTextGUI = Label("Level");
            gm.m_ItemDisplayTextGUI = Label("Item");
            gm.m_PlayerLifeTexter = Label("Life");
            gm.m_HPBar = Bar("HP");
            gm.m_KRBar = Bar("KR");
            gm.interactionLines_SO = ItemLines();
            gm.m_DialogueTexter = boxText;
            gm.m_DialogueBox = box;
            gm.crosshair = w.CreateObject("Crosshair", canvas.transform).AddComponent<Image>();
            gm.defaultCrosshair = new Sprite("default", SpriteShape.Crosshair);
            gm.interactiveCrosshair = new Sprite("interactive", SpriteShape.Circle);
            gm.pausePanel = pause;
            gm.optionsPanel = options;
            gm.screenFader = fader;
            gm.creditsSceneLabel = "Credits";
            gm.gameoverSceneLabel = "GameOver";
            configure?.Invoke(gm);
        });
        // The designers bind the sliders to the game manager.
        sensitivity.onValueChanged.On(hud.gm, nameof(GameManagerController.GetCameraSensitivity));
        resolution.onValueChanged.On(hud.gm, nameof(GameManagerController.ChangeGameResolution));
        return hud;
    }
}
