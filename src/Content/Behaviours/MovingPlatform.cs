namespace Rostera.Content.Behaviours;

/// Carries a platform from `from` to `to` and back, resting a moment at each end.
/// Runs on scaled time, so it stands still during pause.
public sealed class MovingPlatform : Component
{
    public Vector3 from;
    public Vector3 to;
    public float travelTime = 4;
    public float restTime = 1;

    [RuntimeState] float clock;

    protected override void Start() => transform.localPosition = from;

    protected override void Update()
    {
        clock = (clock + Time.deltaTime) % (2 * (travelTime + restTime));
        transform.localPosition = Vector3.Lerp(from, to, Progress(clock));
    }

    /// 0 at `from`, 1 at `to`: rest, travel out, rest, travel back.
    float Progress(float t)
    {
        if (t < restTime) return 0;
        t -= restTime;
        if (t < travelTime) return Ease(t / travelTime);
        t -= travelTime;
        if (t < restTime) return 1;
        t -= restTime;
        return 1 - Ease(t / travelTime);
    }

    static float Ease(float x) => x * x * (3 - 2 * x);
}
