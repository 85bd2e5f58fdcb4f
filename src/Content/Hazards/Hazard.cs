namespace Rostera.Content.Hazards;

/// What every hazard shares: the look of its attack colour and the damaging volume.
public static class Hazard
{
    /// White hurts always, blue while the player moves, orange while the player stands still.
    public static Material Look(World world, ATTACKCOLOR color)
    {
        var paint = Palette.Of(world);
        return color switch
        {
            ATTACKCOLOR.Blue => paint.HazardBlue,
            ATTACKCOLOR.Orange => paint.HazardOrange,
            _ => paint.HazardWhite,
        };
    }

    /// Gives the object something to draw, offset from its origin.
    public static SceneObject Drawn(this SceneObject o, Shape shape, Vector3 size, Material material, Vector3 offset = default)
    {
        o.AddComponent<Visual>(v =>
        {
            v.shape = shape;
            v.size = size;
            v.offset = offset;
            v.material = material;
        });
        return o;
    }

    /// Makes the object hurt by the colour rule through a trigger box. The damage sits on the
    /// collider's own object because trigger reports reach only that object.
    public static SceneObject Hurts(this SceneObject o, ATTACKCOLOR color, Vector3 size, Vector3 center = default,
        float damage = 5, bool karma = false, float invulnerability = 0.8f)
    {
        o.layer = GameLayers.Hazard;
        o.AddComponent<BoxCollider>(c =>
        {
            c.isTrigger = true;
            c.size = size;
            c.center = center;
        });
        o.AddComponent<EnemyDamageController>(d =>
        {
            d.m_DamageValue = damage;
            d.m_time2ReceiveDamage = invulnerability;
            d.m_IsKarma = karma;
            d.attackColor = color;
        });
        return o;
    }

    /// A box drawn in its attack colour that hurts exactly where it is drawn.
    public static SceneObject Slab(this World world, string name, Vector3 at, Vector3 size, ATTACKCOLOR color, SceneObject parent,
        Vector3 offset = default, float damage = 5, bool karma = false) =>
        world.Obj(name, at, parent).Drawn(Shape.Box, size, Look(world, color), offset).Hurts(color, size, offset, damage, karma);

    /// A looping clip that only calls operations at set times, for patterns driven by animation events.
    public static AnimationClip Timeline(string name, float length, params (float time, string operation)[] events)
    {
        var clip = new AnimationClip(name, length, loop: true);
        foreach (var (time, operation) in events) clip.Event(time, operation);
        return clip;
    }

    /// An animator controller of one looping state.
    public static AnimatorController Looping(AnimationClip clip) => new AnimatorController(clip.name).State("Play", clip);

    public static SceneObject Animated(this SceneObject o, AnimatorController controller)
    {
        o.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        return o;
    }

    /// Waypoint markers under `parent`, one per position.
    public static SceneObject[] Markers(this World world, string name, SceneObject parent, params Vector3[] positions)
    {
        var markers = new SceneObject[positions.Length];
        for (int i = 0; i < positions.Length; i++) markers[i] = world.Obj($"{name}{i}", positions[i], parent);
        return markers;
    }
}
