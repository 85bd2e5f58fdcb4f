namespace Rostera.Content.Battle;

/// A mark on the floor in a hazard's colour where that hazard will hurt: dim while its pattern
/// runs, bright from `Warn` (an animation event shortly before the hazard strikes) until `Rest`.
public sealed class Telegraph : Component
{
    public ATTACKCOLOR color;
    public Visual? mark;
    public Material? resting, warning;
    /// The space the warned-of hazard will fill, about the mark's own position.
    public Vector3 areaCenter, areaSize = Vector3.One;

    public bool IsLit { get; private set; }

    /// The warned-of space in the world.
    public Bounds Area => new(transform.TransformPoint(areaCenter), areaSize / 2);

    protected override void OnEnable() => Rest();

    public void Warn() => Show(true);

    public void Rest() => Show(false);

    void Show(bool lit)
    {
        IsLit = lit;
        if (mark is not null && (lit ? warning : resting) is { } look) mark.material = look;
    }
}
