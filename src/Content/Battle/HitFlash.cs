namespace Rostera.Content.Battle;

/// Flashes the edge of the screen on the side a hit came from, in the colour of the hazard
/// that landed it: left or right for a hit from the side, the top edge for one from ahead, the
/// bottom edge for one from behind or from under the feet. It sits on the player's body, so
/// the body's trigger contacts tell it what is touching the player.
public sealed class HitFlash : Component
{
    public PlayerStats? stats;
    public Transform? view;
    public Image? left, right, top, bottom;
    public float flashFor = 0.45f;
    public float strength = 0.65f;

    Vector3 sourceAt;
    ATTACKCOLOR sourceColor;
    bool hasSource;
    float lastHope = float.NaN, timer;
    Image? lit;
    Color litColor;

    /// The side of the screen a hit from `source` shows on, for a player at `player` looking along `forward`.
    public enum Side { Left, Right, Top, Bottom }

    protected override void Start()
    {
        foreach (var edge in new[] { left, right, top, bottom })
            if (edge is not null) edge.sceneObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other) => Note(other);

    protected override void OnTriggerStay(Collider other) => Note(other);

    // The hazard whose touch hurts now is the one that hit, whichever side reported first.
    void Note(Collider other)
    {
        if (!other.TryGetComponent<EnemyDamageController>(out var hazard)) return;
        if (!EnemyDamageController.Hurts(hazard.attackColor, Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"))) return;
        sourceAt = other.bounds.center;
        sourceColor = hazard.attackColor;
        hasSource = true;
    }

    protected override void Update()
    {
        if (stats is null) return;
        // Hope falls with every hit, normal or karma, and never with the karma drain.
        if (!float.IsNaN(lastHope) && stats.hope < lastHope - 0.01f && hasSource) Flash();
        lastHope = stats.hope;
        hasSource = false;

        if (lit is null) return;
        timer += Time.deltaTime;
        float fade = 1 - timer / flashFor;
        if (fade <= 0)
        {
            lit.sceneObject.SetActive(false);
            lit = null;
            return;
        }
        lit.color = litColor with { a = strength * fade };
    }

    void Flash()
    {
        var eye = view ?? transform;
        var edge = SideOf(eye.position, eye.forward, sourceAt) switch
        {
            Side.Left => left,
            Side.Right => right,
            Side.Top => top,
            _ => bottom,
        };
        if (edge is null) return;
        if (lit is not null && lit != edge) lit.sceneObject.SetActive(false);
        lit = edge;
        litColor = HazardHues.Of(sourceColor);
        timer = 0;
        edge.color = litColor with { a = strength };
        edge.sceneObject.SetActive(true);
    }

    /// Bearing of the source about the vertical axis, measured from the way the player looks.
    public static Side SideOf(Vector3 eye, Vector3 forward, Vector3 source)
    {
        var to = source - eye;
        var flat = new Vector2(to.X, to.Z);
        // Right under the player: a pillar from the floor, a wall the player stands inside.
        if (flat.Length() < 0.35f) return Side.Bottom;
        float bearing = MathF.Atan2(to.X, to.Z) - MathF.Atan2(forward.X, forward.Z);
        bearing = MathF.IEEERemainder(bearing, 2 * MathF.PI) * MathUtil.Rad2Deg;
        if (bearing is > 45 and < 135) return Side.Right;
        if (bearing is < -45 and > -135) return Side.Left;
        return MathF.Abs(bearing) <= 45 ? Side.Top : Side.Bottom;
    }
}
