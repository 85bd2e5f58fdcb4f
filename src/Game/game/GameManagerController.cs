using System.Globalization;

namespace Rostera.Game;

/// GUI states; scenes store the numbers, so they never change.
public enum GUISTATE
{
    FREE = 0,
    PAUSED = 1,
    OPTIONS = 2,
    TRANSITION = 3,
    DEAD = 4,
}

/// The battle scene's one game manager: HUD, item text box, pause and options panels, scene
/// changes and the player's freedom of movement.
public class GameManagerController : Component
{
    // No game manager may outlive the load of this scene.
    const int NoGameManagerSceneIndex = 4;

    static readonly Color LifeWhite = new(1, 1, 1, 1);
    static readonly Color LifeKarma = new(0.93f, 0.2f, 1, 1);

    static readonly Slot<GameManagerController> slot = new();
    public static GameManagerController? instance { get => slot.Value; set => slot.Value = value; }

    public RenderPipelineAsset m_RenderSettingsAsset = null!;
    public PersistenValues_SO persistenValuesSO = null!;
    public Transform playerResetPostion = null!;
    public SceneObject playerInstance = null!;
    public SceneObject playerCam = null!;
    public Slider cameraSensitivitySlider = null!;
    public Slider m_RenderResolutionSlider = null!;
    public Text m_CharacterDisplayTextGUI = null!;
    public Text m_LevelDisplayTextGUI = null!;
    public Text m_ItemDisplayTextGUI = null!;
    public Text m_PlayerLifeTexter = null!;
    public float m_PlayerMaxLife = 0;
    public Image m_HPBar = null!;
    public Image m_KRBar = null!;
    public bool m_IsDialogueBoxEmpty = true;
    public DIALOGUELINES_SO interactionLines_SO = null!;
    public Text m_DialogueTexter = null!;
    public SceneObject m_DialogueBox = null!;
    public Image crosshair = null!;
    public Sprite defaultCrosshair = null!;
    public Sprite interactiveCrosshair = null!;
    public SceneObject pausePanel = null!;
    public SceneObject optionsPanel = null!;
    public SceneObject screenFader = null!;
    public float m_Time2HideItemDialogueBox = 1.0f;
    public string creditsSceneLabel = "";
    public string gameoverSceneLabel = "";
    public GUISTATE guistate = GUISTATE.FREE;

    // The life label is rebuilt only when one of its numbers changes.
    float shownLife = float.NaN, shownMaxLife = float.NaN;
    // The item box and the dialogue box share the text area and never show at once.
    bool dialogueOpen;
    int pendingItemBoxHides;
    Action<Scene>? onSceneLoaded;

    protected override void Awake()
    {
        if (instance is null) instance = this;
        else World.Destroy(sceneObject);

        m_RenderResolutionSlider.value = m_RenderSettingsAsset.renderScale;

        onSceneLoaded = OnSceneLoaded;
        World.SceneLoaded += onSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (onSceneLoaded is not null) World.SceneLoaded -= onSceneLoaded;
    }

    protected override void Start()
    {
        playerInstance = World.FindWithTag("Player")!;
        playerCam = World.FindWithTag("MainCamera")!;

        cameraSensitivitySlider.maxValue = persistenValuesSO.maxTouchCameraSensitivity;
        cameraSensitivitySlider.minValue = persistenValuesSO.minTouchCameraSensitivity;
        cameraSensitivitySlider.value = persistenValuesSO.storedTouchSensitivity;

        playerCam.SendMessage("SetCameraSensitivity", persistenValuesSO.storedTouchSensitivity);

        // A battle started on its own (tests, the headless runner) has no ads manager to tell.
        if (AdsManager.Instance is { } ads)
        {
            if (!ads.isAdsEnabled) ads.InitializeAds();
            ads.HideBannerAd();
        }
    }

    protected override void Update()
    {
        switch (guistate)
        {
            case GUISTATE.OPTIONS:
                if (Input.GetButtonDown("Cancel")) ToggleOptions();
                break;
            case GUISTATE.FREE:
            case GUISTATE.PAUSED:
                if (Input.GetButtonDown("Cancel")) TogglePause();
                break;
        }
    }

    void OnSceneLoaded(Scene scene)
    {
        if (scene.buildIndex == NoGameManagerSceneIndex) World.Destroy(sceneObject);
    }

    // HUD

    public void GetPlayerStats(string m_CharacterName, int m_CharacterLevel, float m_MaxLife, string m_EquippedItem)
    {
        m_CharacterDisplayTextGUI.text = m_CharacterName;
        m_LevelDisplayTextGUI.text = m_CharacterLevel.ToString(CultureInfo.InvariantCulture);
        m_PlayerMaxLife = m_MaxLife;
        ShowLife(m_MaxLife, m_MaxLife);
        m_ItemDisplayTextGUI.text = m_EquippedItem;
    }

    public void PlayerChangeHealthValue(float m_Hope, float m_CurrentPlayerLife)
    {
        ShowLife(m_CurrentPlayerLife, m_PlayerMaxLife);
        m_HPBar.fillAmount = Fill(m_Hope / m_PlayerMaxLife);
        m_KRBar.fillAmount = Fill(m_CurrentPlayerLife / m_PlayerMaxLife);
    }

    void ShowLife(float life, float maxLife)
    {
        if (life.Equals(shownLife) && maxLife.Equals(shownMaxLife)) return;
        shownLife = life;
        shownMaxLife = maxLife;
        m_PlayerLifeTexter.text = LifeText(life, maxLife);
    }

    // Life goes up and down through the same few values: each text is built once.
    // Keyed by the bits, so 0 and -0 (which compare equal but print apart) keep their own texts;
    // kept per thread, so the next fight's HUD (and a test world on another thread) finds them.
    [ThreadStatic] static Dictionary<(int, int), string>? lifeTexts;

    static string LifeText(float life, float maxLife)
    {
        lifeTexts ??= new Dictionary<(int, int), string>();
        var key = (BitConverter.SingleToInt32Bits(life), BitConverter.SingleToInt32Bits(maxLife));
        if (lifeTexts.TryGetValue(key, out var text)) return text;
        if (lifeTexts.Count >= 1024) lifeTexts.Clear();
        return lifeTexts[key] = string.Concat(NumberText.Of(life), "/", NumberText.Of(maxLife));
    }

    // Also turns a fill of no number (a maximum of 0) into an empty bar.
    static float Fill(float amount) => amount >= 0 ? (amount <= 1 ? amount : 1) : 0;

    public void SetLifeTexterColor(int m_ColorIndex)
    {
        if (m_ColorIndex == 0) m_PlayerLifeTexter.color = LifeWhite;
        else if (m_ColorIndex == 1) m_PlayerLifeTexter.color = LifeKarma;
    }

    // Item text box

    public bool CanTextItem() => m_IsDialogueBoxEmpty;

    /// A conversation opens: an item message still showing gives way to it.
    public void DialogueBoxOccupied()
    {
        dialogueOpen = true;
        m_IsDialogueBoxEmpty = false;
        if (m_DialogueBox.activeSelf)
        {
            m_DialogueTexter.text = "";
            m_DialogueBox.SetActive(false);
        }
    }

    public void DialogueBoxEmpty()
    {
        dialogueOpen = false;
        m_IsDialogueBoxEmpty = true;
    }

    public void GetItem(int m_ItemIndex)
    {
        m_IsDialogueBoxEmpty = false;
        m_DialogueBox.SetActive(true);
        pendingItemBoxHides++;
        Invoke(nameof(HideTextBox), m_Time2HideItemDialogueBox);
        int line = m_ItemIndex switch
        {
            1 => 2,
            2 => 3,
            10 => 4,
            _ => 1,
        };
        m_DialogueTexter.text = interactionLines_SO.dialogueLines[line];
    }

    public void HideTextBox()
    {
        // The hide of a box a conversation already closed must not cut short a newer box.
        if (pendingItemBoxHides > 0 && --pendingItemBoxHides > 0) return;
        // An item box timing out under an open conversation leaves the area the conversation's.
        m_IsDialogueBoxEmpty = !dialogueOpen;
        m_DialogueTexter.text = "";
        m_DialogueBox.SetActive(false);
    }

    // Pause and options

    public void TogglePause()
    {
        switch (guistate)
        {
            case GUISTATE.FREE:
                guistate = GUISTATE.PAUSED;
                crosshair.sceneObject.SetActive(false);
                pausePanel.SetActive(true);
                playerCam.SendMessage("PreventInputReception");
                Time.timeScale = 0;
                break;
            case GUISTATE.PAUSED:
                guistate = GUISTATE.FREE;
                crosshair.sceneObject.SetActive(true);
                pausePanel.SetActive(false);
                playerCam.SendMessage("AllowInputReception");
                // A sensitivity changed in the options reaches the camera here.
                playerCam.SendMessage("SetCameraSensitivity", persistenValuesSO.storedTouchSensitivity);
                Time.timeScale = 1;
                break;
        }
    }

    public void ToggleOptions()
    {
        switch (guistate)
        {
            case GUISTATE.PAUSED:
                guistate = GUISTATE.OPTIONS;
                pausePanel.SetActive(false);
                optionsPanel.SetActive(true);
                break;
            case GUISTATE.OPTIONS:
                guistate = GUISTATE.PAUSED;
                pausePanel.SetActive(true);
                optionsPanel.SetActive(false);
                break;
        }
    }

    public void GetCameraSensitivity() => persistenValuesSO.storedTouchSensitivity = cameraSensitivitySlider.value;

    public void ChangeGameResolution() => m_RenderSettingsAsset.renderScale = m_RenderResolutionSlider.value;

    public void HideCrosshair() => crosshair.sceneObject.SetActive(false);

    public void ShowCrosshair() => crosshair.sceneObject.SetActive(true);

    public void SetCrosshair(int crosshairIndex)
    {
        if (crosshairIndex == 0) crosshair.sprite = defaultCrosshair;
        else if (crosshairIndex == 1) crosshair.sprite = interactiveCrosshair;
    }

    // Scene changes

    public void PlayerDead() => World.LoadScene(gameoverSceneLabel);

    public void QuitToMenu()
    {
        Time.timeScale = 1;
        World.LoadScene(0);
        World.Destroy(sceneObject);
    }

    public void LoadLevel(int scene2Load) => World.LoadScene(scene2Load);

    public void LoadCreditsScene() => World.LoadScene(creditsSceneLabel);

    public void EnableFader()
    {
        guistate = GUISTATE.TRANSITION;
        screenFader.SetActive(true);
    }

    public void ResetGUI() => guistate = GUISTATE.FREE;

    // Player restriction

    public void HoldPlayerInPlace()
    {
        PlayerMovementController.Instance!.canReceiveMovementInput = false;
        playerInstance.SendMessage("HoldAttack");
    }

    public void CompletelyRestrictPlayer()
    {
        HoldPlayerInPlace();
        playerCam.SendMessage("CameraLock");
    }

    public void FreePlayerMovement()
    {
        playerInstance.SendMessage("FreeAttack");
        PlayerMovementController.Instance!.canReceiveMovementInput = true;
        playerCam.SendMessage("ResetCameraRotation");
        playerCam.SendMessage("AllowInputReception");
    }

    public void ResetPlayerPos()
    {
        var mover = playerInstance.GetComponent<CharacterController>()!;
        mover.enabled = false;
        playerInstance.transform.position = playerResetPostion.position;
        playerInstance.transform.rotation = playerResetPostion.rotation;
        mover.enabled = true;
    }
}
