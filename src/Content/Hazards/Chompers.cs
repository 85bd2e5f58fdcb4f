namespace Rostera.Content.Hazards;

/// Heads that drop in, lunge forward with their jaws working and rise out again, switched on
/// and off together by their pattern's own animation.
public static class Chompers
{
    const float JawAngle = 40, ChompTime = 0.25f;

    /// "IsChomping" works the jaw for as long as it holds.
    public static AnimatorController JawRig(World world) => world.Assets.Get("content/hazards/chomper-rig", () =>
        new AnimatorController("chomper-rig")
            .Bool("IsChomping")
            .State("Shut", new AnimationClip("chomper-shut", 1, loop: true)
                .Track(Blasters.Jaw, TrackProperty.LocalEulerAngles, AnimationCurve.Constant(0, 1, 0)))
            .State("Chomping", new AnimationClip("chomper-chomp", ChompTime, loop: true)
                .Track(Blasters.Jaw, TrackProperty.LocalEulerAngles,
                    new AnimationCurve(new Keyframe(0, 0), new Keyframe(ChompTime / 2, JawAngle), new Keyframe(ChompTime, 0))))
            .Transition("Shut", "Chomping", AnimatorController.If("IsChomping"))
            .Transition("Chomping", "Shut", AnimatorController.IfNot("IsChomping")));

    /// The pattern's own clip: the chompers start as it begins, stop after `attackTime` and
    /// rest until the clip comes round again.
    public static AnimatorController PatternClip(World world, float attackTime, float rest) => world.Assets.Get($"content/hazards/chomper-pattern/{attackTime}/{rest}", () =>
        Hazard.Looping(Hazard.Timeline("chomper-pattern", attackTime + rest,
            (0, nameof(ChomperAttackController.EnableAttack)), (attackTime, nameof(ChomperAttackController.DisableAttack)))));

    /// A chomper in the column at `x`: it drops from `high` to `low` at `fromZ`, lunges to
    /// `toZ` and rises again. Switched off until its group starts it.
    public static SceneObject Chomper(World world, string name, SceneObject parent, float x, float high, float low, float fromZ, float toZ,
        ATTACKCOLOR color, float delay, float damage = 8)
    {
        var paint = Palette.Of(world);
        var chomper = world.Obj(name, new Vector3(x, 0, 0), parent);
        var waypoints = world.Markers("Waypoint", chomper,
            new Vector3(0, high, fromZ), new Vector3(0, low, fromZ), new Vector3(0, low, toZ), new Vector3(0, high, toZ));
        var head = Blasters.Head(world, "Head", waypoints[0].transform.localPosition, chomper, Hazard.Look(world, color), paint.Metal, out _, out _)
            .Facing(MathUtil.Bearing(new Vector3(0, 0, toZ - fromZ)))
            .Hurts(color, new Vector3(1.2f, 0.9f, 1.3f), new Vector3(0, 0.1f, 0), damage);
        var rig = head.AddComponent<Animator>(a => a.runtimeAnimatorController = JawRig(world));
        chomper.AddComponent<QuormChomperController>(q =>
        {
            q.m_BlasterChomper = head;
            q.m_BlasterRigAnim = rig;
            q.m_ChomperWaypoints = waypoints;
            q.m_EnableDelayTime = delay;
            q.m_VerticalAnimationTime = 0.6f;
            q.m_ForwardAnimationTime = 1.2f;
        });
        chomper.SetActive(false);
        return chomper;
    }

    /// A group of chompers on the pattern object, which carries the clip that drives them.
    public static ChomperAttackController Group(World world, SceneObject pattern, SceneObject[] chompers, float attackTime = 10, float rest = 2)
    {
        pattern.Animated(PatternClip(world, attackTime, rest));
        return pattern.AddComponent<ChomperAttackController>(c => c.m_ChomperChild = chompers);
    }
}
