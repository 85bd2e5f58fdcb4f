namespace Rostera.Content.Battle;

/// Keeps a text that is feedback (a dodge's MISS) readable wherever the player stands: the same
/// height on screen at any distance, pulled a little towards the player so the boss's body
/// cannot hide it, and never higher above the eye line than the view reaches at cutting distance.
public sealed class FeedbackBillboard : Component
{
    public Visual? text;
    /// Height of the text as a share of the view's height.
    public float screenShare = 0.1f;
    public float maxElevation = 10f;
    public float towardViewer = 0.9f;

    Transform? view;
    Camera? lens;
    Vector3 anchor;

    protected override void Awake() => anchor = transform.localPosition;

    protected override void Update()
    {
        if (text is null) return;
        if (view is null)
        {
            lens = World.FindWithTag("MainCamera")?.GetComponent<Camera>();
            view = lens?.transform;
            if (view is null) return;
        }
        var eye = view.position;
        var at = transform.parent is { } parent ? parent.TransformPoint(anchor) : anchor;
        var flat = new Vector2(at.X - eye.X, at.Z - eye.Z);
        float across = flat.Length();
        if (across > 0.01f)
        {
            float pull = MathF.Min(towardViewer, across * 0.5f);
            at.X -= flat.X / across * pull;
            at.Z -= flat.Y / across * pull;
            across -= pull;
        }
        float highest = eye.Y + across * MathF.Tan(maxElevation * MathUtil.Deg2Rad);
        if (at.Y > highest) at.Y = highest;
        transform.position = at;

        float distance = Vector3.Distance(at, eye);
        float fov = lens?.fieldOfView ?? 60;
        float scale = MathF.Max(0.001f, transform.lossyScale.Y);
        text.textHeight = 2 * distance * MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad) * screenShare / scale;
    }
}
