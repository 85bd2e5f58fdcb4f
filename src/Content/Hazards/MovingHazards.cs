namespace Rostera.Content.Hazards;

/// Saw blades, a path traveller, pillars that rise and fall, and heads that watch the player.
public static class MovingHazards
{
    /// An upright blade spinning about its own forward; teeth round the rim show the spin.
    public static SceneObject SawBlade(World world, string name, SceneObject parent, Vector3 at, float facing, float diameter,
        ATTACKCOLOR color, float degreesPerSecond = 360, float damage = 6)
    {
        var look = Hazard.Look(world, color);
        var saw = world.Obj(name, at, parent).Facing(facing);
        var blade = world.Obj("Blade", Vector3.Zero, saw).With<SpinningSawBladeController>(s =>
        {
            s.m_RotationSpeed = degreesPerSecond;
            s.AxisRotation = SpinningSawBladeController.AXISROTATION.Z;
        });
        // The cylinder stands along Y; turned a quarter about X it becomes a disc facing forward.
        var disc = world.Obj("Disc", Vector3.Zero, blade).Drawn(Shape.Cylinder, new Vector3(diameter, 0.1f, diameter), look);
        disc.transform.localRotation = MathUtil.Euler(90, 0, 0);
        const int teeth = 8;
        for (int i = 0; i < teeth; i++)
        {
            var tooth = world.Obj("Tooth", Vector3.Zero, blade);
            tooth.transform.localRotation = MathUtil.Euler(0, 0, i * 360f / teeth);
            tooth.Drawn(Shape.Box, new Vector3(0.18f, 0.3f, 0.12f), Palette.Of(world).Metal, new Vector3(0, diameter / 2, 0));
        }
        blade.Hurts(color, new Vector3(diameter * 0.8f, diameter * 0.8f, 0.2f), damage: damage);
        return saw;
    }

    /// Carries `rider` round a closed path of `path` points, a fixed time per leg and a fixed wait.
    public static WaypointPathTravelingController Traveller(World world, string name, SceneObject parent, Vector3[] path,
        SceneObject rider, float legTime = 1.5f, float wait = 0.3f)
    {
        var markers = world.Markers($"{name}Waypoint", parent, path);
        var carriage = world.Obj(name, path[0], parent);
        rider.transform.SetParent(carriage.transform, false);
        rider.transform.localPosition = Vector3.Zero;
        var waypoints = new Transform[markers.Length];
        for (int i = 0; i < markers.Length; i++) waypoints[i] = markers[i].transform;
        return carriage.AddComponent<WaypointPathTravelingController>(t =>
        {
            t.m_Waypoints = waypoints;
            t.m_MaxMovingTime = legTime;
            t.m_MaxWaitingTime = wait;
        });
    }

    // The curves add to the pace: a fast start that settles into the top, a slow start on the
    // way down; both end at 0 so the pillar stops on its end point.
    static AnimationCurve Rising(float time) => AnimationCurve.Linear(0, 1.5f, time, 0);
    static AnimationCurve Sinking(float time) => AnimationCurve.Linear(0, -0.5f, time, 0);

    /// A pillar hidden under the floor that its own clip raises at `riseAt` and lowers
    /// `holdFor` seconds later, once every `cycle` seconds.
    public static RaisingLoweringPlatformController RisingPillar(World world, string name, SceneObject parent, Vector3 foot, float height,
        ATTACKCOLOR color, float riseAt, float holdFor, float cycle, float moveTime = 0.5f)
    {
        var low = world.Obj($"{name}Low", foot - new Vector3(0, height + 0.1f, 0), parent);
        var high = world.Obj($"{name}High", foot, parent);
        var size = new Vector3(0.9f, height, 0.9f);
        var center = new Vector3(0, height / 2, 0);
        var pillar = world.Obj(name, low.transform.localPosition, parent)
            .Drawn(Shape.Box, size, Hazard.Look(world, color), center)
            .Hurts(color, size, center, 5);
        var clipName = $"pillar-{riseAt}-{holdFor}-{cycle}";
        pillar.Animated(world.Assets.Get($"content/hazards/{clipName}", () =>
            Hazard.Looping(Hazard.Timeline(clipName, cycle, (riseAt, "RaisePlatform"), (riseAt + holdFor, "LowerPlatform")))));
        return pillar.AddComponent<RaisingLoweringPlatformController>(p =>
        {
            p.platformState = RaisingLoweringPlatformController.PLATFORMSTATE.LOWERED;
            p.raisingAnimCurve = Rising(moveTime);
            p.loweringAnimCurve = Sinking(moveTime);
            p.startingTransform = low.transform;
            p.goalTransform = high.transform;
            p.maxAnimationTime = moveTime;
        });
    }

    /// A head on a post that keeps turning to the player, its gaze a beam of `gaze` units.
    public static SceneObject Watcher(World world, string name, SceneObject parent, Vector3 at, ATTACKCOLOR color, float gaze, float damage = 3)
    {
        var paint = Palette.Of(world);
        var look = Hazard.Look(world, color);
        world.Obj($"{name}Post", new Vector3(at.X, 0, at.Z), parent).Drawn(Shape.Cylinder, new Vector3(0.3f, at.Y, 0.3f), paint.Metal, new Vector3(0, at.Y / 2, 0));
        var head = world.Obj(name, at, parent).Drawn(Shape.Box, new Vector3(0.9f, 0.9f, 0.9f), paint.Metal).With<LookAtPlayerController>();
        world.Obj("LEye", new Vector3(-0.2f, 0.15f, 0.45f), head).Drawn(Shape.Sphere, new Vector3(0.2f), look);
        world.Obj("REye", new Vector3(0.2f, 0.15f, 0.45f), head).Drawn(Shape.Sphere, new Vector3(0.2f), look);
        world.Slab("Gaze", Vector3.Zero, new Vector3(0.2f, 0.2f, gaze), color, head, new Vector3(0, 0.15f, 0.5f + gaze / 2), damage, karma: true);
        return head;
    }
}
