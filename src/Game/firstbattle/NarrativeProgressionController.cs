namespace Rostera.Game;

/// The first battle's script: it opens the line ranges of each talk, switches the seven attack
/// patterns and the mid-battle attack on and off in a fixed order, plays the music and pushes
/// the player back after each talk.
public class NarrativeProgressionController : Component
{
    public int firstDialogueStarts, firstDialogueEnds;
    public int secondDialogueStarts, secondDialogueEnds;
    public int thirdDialogueStarts, thirdDialogueEnds;
    public int hitDialogue;
    public SceneObject? firstAttack, secondAttack, thirdAttack, fourthAttack, fifthAttack, sixthAttack, seventhAttack;
    public SceneObject? midBattleAttack;
    public SceneObject? boneKiller;
    public int dialogueCounter;
    public LegacyDialogueController? DCtrl;
    public VeskoController? SNSC;
    public SceneObject? fpsLIRRA;
    public AudioClip? borvalis, theChoice, fennoTune;
    public AudioSource? audioMngr;

    // The long talk's song comes in a hair late, two samples after the stop.
    const int TheChoiceDelaySamples = 2;

    protected override void Start()
    {
        DCtrl = GetComponent<LegacyDialogueController>();
        SNSC = GetComponent<VeskoController>();
        audioMngr = World.FindWithTag("AudioManager")?.GetComponent<AudioSource>();
        audioMngr?.Stop();
        fpsLIRRA = World.FindWithTag("Player");
    }

    public void FirstDialogue() => Dialogue(firstDialogueStarts, firstDialogueEnds);

    public void SecondDialogue() => Dialogue(secondDialogueStarts, secondDialogueEnds);

    public void EndFirstAttack()
    {
        SNSC?.Shrug();
        Dialogue(thirdDialogueStarts, thirdDialogueEnds);
    }

    public void PlayerEscaping()
    {
        SNSC?.PushBack();
        SetPushBack();
    }

    /// The talk after cut number `tHit`; it switches off the pattern that cut interrupted.
    public void DoDialogue(int tHit)
    {
        int h = hitDialogue;
        switch (tHit)
        {
            case 1: Talk(h, h, null, 1); break;
            case 2: Talk(h, h + 1, secondAttack, 2); break;
            case 3: Talk(h, h, thirdAttack, 1); break;
            case 4: Talk(h, h + 1, fourthAttack, 2); break;
            case 5: Talk(h, h, fifthAttack, 1); break;
            case 6: Talk(h, h + 1, sixthAttack, 2); break;
            case 7: Talk(h, h, seventhAttack, 1); break;
            case 8: Talk(h, h, thirdAttack, 1); break;
            case 9: Talk(h, h + 1, fifthAttack, 2); break;
            case 10: Talk(h, h + 1, secondAttack, 2); break;
            case 11: Talk(h, h + 1, sixthAttack, 2); break;
            case 12: Talk(h, h + 1, seventhAttack, 2); break;
            case 13:
                Talk(h, h + 15, fourthAttack, 17);
                PlayMusic(theChoice, TheChoiceDelaySamples);
                break;
            case 14:
                Talk(h, h, midBattleAttack, 2);
                PlayMusic(fennoTune, 0);
                break;
        }
    }

    // The lines open before the attack goes off, and the next talk's line moves on after both.
    void Talk(int start, int end, SceneObject? attackOff, int advance)
    {
        Dialogue(start, end);
        attackOff?.SetActive(false);
        hitDialogue += advance;
    }

    void PlayMusic(AudioClip? song, int delaySamples)
    {
        if (audioMngr is null) return;
        audioMngr.Stop();
        audioMngr.clip = song;
        if (delaySamples > 0 && song is not null) audioMngr.PlayDelayed(delaySamples / (float)song.frequency);
        else audioMngr.Play();
    }

    /// Called by the typer when the player closes a talk.
    public void EndDialogue()
    {
        int k = dialogueCounter;
        dialogueCounter += 1;
        // The older rig stays locked after "StopMove" until told otherwise, and nothing else
        // tells it: without this the player could never walk again after the first talk.
        ReleaseRig();
        switch (k)
        {
            case 1:
                PushBackInto(firstAttack);
                PlayMusic(borvalis, 0);
                break;
            case 3: case 11: PushBackInto(secondAttack); break;
            case 4: case 9: PushBackInto(thirdAttack); break;
            case 5: case 14: PushBackInto(fourthAttack); break;
            case 6: case 10: PushBackInto(fifthAttack); break;
            case 7: case 12: PushBackInto(sixthAttack); break;
            case 8: case 13: PushBackInto(seventhAttack); break;
            case 15:
                fpsLIRRA?.SendMessage("FreeAttack");
                midBattleAttack?.SetActive(true);
                break;
            case 16: Hit(); break;
        }
    }

    void PushBackInto(SceneObject? attack)
    {
        SNSC?.PushBack();
        Invoke(nameof(SetPushBack), 0.3f);
        attack?.SetActive(true);
    }

    void SetPushBack()
    {
        fpsLIRRA?.SendMessage("DoPushBack");
        fpsLIRRA?.SendMessage("FreeAttack");
    }

    void ReleaseRig()
    {
        fpsLIRRA?.SendMessage("MovementUnlock");
        fpsLIRRA?.SendMessage("CameraUnlock");
    }

    /// Vesko was cut: the player stands still and the knife waits.
    public void Hit()
    {
        fpsLIRRA?.SendMessage("StopMove");
        fpsLIRRA?.SendMessage("HoldAttack");
    }

    /// Vesko's eye went out: the knife may cut again.
    public void HitReset() => fpsLIRRA?.SendMessage("FreeAttack");

    void Dialogue(int start, int end)
    {
        boneKiller?.SendMessage("BoneKill");
        DCtrl?.DialogueStart(start, end);
        fpsLIRRA?.SendMessage("StopMove");
        fpsLIRRA?.SendMessage("DialogueBoxxerOccupied");
    }
}
