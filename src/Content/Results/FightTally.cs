namespace Rostera.Content.Results;

/// Counts what happens in a fight for its results: the fight's game time until the fade that
/// ends it, the hits taken, the cupcakes eaten, and the cuts the boss took or dodged. It only
/// watches; the fight plays the same with it or without it.
public sealed class FightTally : Component
{
    public PlayerStats? stats;
    public GameManagerController? gameManager;
    public int bossIndex;
    public string bossName = "";


    public float seconds;
    public int hitsTaken, itemsUsed, cutsLanded, cutsDodged;

    Func<float>? bossLife;
    SceneObject? missBillboard;
    float lastHope = float.NaN, lastBossLife = float.NaN;
    int lastCupcakes = -1;
    bool missShown, over;
    double startedAt;

    protected override void Start()
    {
        startedAt = Time.timeAsDouble;
        bossIndex = World.ActiveScene.buildIndex;
        bossName = World.ActiveScene.name;
        foreach (var b in Menus.Bosses.Available) if (b.Index == bossIndex) bossName = b.Name;
        // The bosses keep their life in fields of their own names; the tally reads whichever is here.
        if (World.FindFirst<BossPawnTemplate>() is { } pawn) { bossLife = () => pawn.currenthealth; missBillboard = pawn.missDisplayBillboard; }
        else if (World.FindFirst<ComicVeskoController>() is { } vesko) { bossLife = () => vesko.m_CurrentLife; missBillboard = vesko.m_MissBillboard; }
        else if (World.FindFirst<TollanController>() is { } tollan) bossLife = () => tollan.m_CurrentLife;
        else if (World.FindFirst<QuormController>() is { } quorm) bossLife = () => quorm.m_CurrentLife;
        else if (World.FindFirst<LirraController>() is { } lirra) bossLife = () => lirra.m_CurrentLife;
        else if (World.FindFirst<RedController>() is { } red) bossLife = () => red.m_CurrentLife;
    }

    protected override void Update()
    {
        if (over || stats is null) return;
        // The fade that ends a won fight stops the clock; the figures stand from then on.
        if (gameManager is { guistate: GUISTATE.TRANSITION })
        {
            over = true;
            var r = Result();
            var records = SessionFightRecords.Of(World);
            var bests = records.Offer(r);
            FightLog.Of(World).Won(r, bests, records.Of(r.BossIndex));
            BossRush.Of(World).FightWon(r);
            // One line a bug report or a trace can be checked against.
            World.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"results: {r.Boss} beaten in {r.Seconds:0.00} s, {r.HitsTaken} hits taken, life {r.LifeLeft}/{r.MaxLife}, {r.ItemsUsed} items used, {r.CutsLanded} cuts landed, {r.CutsDodged} dodged"));
            return;
        }
        // Game time, which stands still while paused.
        seconds = (float)(Time.timeAsDouble - startedAt);

        // Hope falls with every hit, normal or karma, and never with the karma drain.
        if (!float.IsNaN(lastHope) && stats.hope < lastHope - 0.01f) hitsTaken++;
        lastHope = stats.hope;
        if (lastCupcakes >= 0 && stats.cupcakeCounter < lastCupcakes) itemsUsed += lastCupcakes - stats.cupcakeCounter;
        lastCupcakes = stats.cupcakeCounter;

        if (bossLife is not null)
        {
            float life = bossLife();
            if (!float.IsNaN(lastBossLife) && life < lastBossLife) cutsLanded++;
            lastBossLife = life;
        }
        bool miss = missBillboard is { activeInHierarchy: true };
        if (miss && !missShown) cutsDodged++;
        missShown = miss;
    }

    // A fight left without a win (lost, or quit) still spent the rush's time.
    protected override void OnDestroy()
    {
        if (!over && stats is not null) BossRush.Of(World).FightLost(seconds);
    }

    public FightResult Result() => new(bossIndex, bossName, seconds, hitsTaken, stats?.life ?? 0, stats?.MAXLIFE ?? 0, itemsUsed, cutsLanded, cutsDodged);
}
