namespace Rostera.Content.Battle;

/// Tells the colour rule the first time each hazard colour shows up in the fight: a short line
/// on the HUD in that colour. Colours that show up together are told one after another.
public sealed class ColourHint : Component
{
    public static readonly string[] Lines =
    {
        "WHITE always hurts: keep out of it, or jump it.",
        "BLUE hurts while you move: stand still and let it pass.",
        "ORANGE hurts while you stand still: keep moving through it.",
    };

    public Text? label;
    public SceneObject? panel;
    public float showFor = 4.5f;
    /// How often the arena is looked over for hazards, in seconds of game time.
    public float lookEvery = 0.2f;

    readonly bool[] told = new bool[3];
    readonly int[] queue = new int[3];
    int queued, showing = -1;
    float timer, lookTimer;

    protected override void Start() => panel?.SetActive(false);

    protected override void Update()
    {
        lookTimer += Time.deltaTime;
        if (lookTimer >= lookEvery)
        {
            lookTimer = 0;
            LookForNewColours();
        }

        if (showing >= 0)
        {
            timer += Time.deltaTime;
            if (timer < showFor) return;
            showing = -1;
            panel?.SetActive(false);
        }
        if (queued > 0) Show(Dequeue());
    }

    /// A hazard counts once it is switched on and reaches above the floor.
    void LookForNewColours()
    {
        if (told[0] && told[1] && told[2]) return;
        var objects = World.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.activeInHierarchy || !o.TryGetComponent<EnemyDamageController>(out var hazard)) continue;
            int c = (int)hazard.attackColor;
            if (c is < 0 or > 2 || told[c]) continue;
            if (!o.TryGetComponent<Collider>(out var volume) || !volume.IsLiveVolume || volume.bounds.max.Y <= 0.05f) continue;
            told[c] = true;
            queue[queued++] = c;
        }
    }

    int Dequeue()
    {
        int first = queue[0];
        for (int i = 1; i < queued; i++) queue[i - 1] = queue[i];
        queued--;
        return first;
    }

    void Show(int colour)
    {
        showing = colour;
        timer = 0;
        if (label is not null)
        {
            label.text = Lines[colour];
            label.color = HazardHues.Of((ATTACKCOLOR)colour);
        }
        panel?.SetActive(true);
    }
}
