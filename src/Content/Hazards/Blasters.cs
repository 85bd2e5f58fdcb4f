namespace Rostera.Content.Hazards;

/// Blaster heads: the waypoint blaster with its own beam, and the two- and three-head sets whose
/// translator animation opens each head, fires a laser from it, closes it and resets it.
public static class Blasters
{
    public const string Jaw = "Jaw";
    const float OpenTime = 0.4f, CloseTime = 0.3f, JawAngle = 35;
    /// Per head of a set: open at this time of its slot, close the eyes, then reset.
    const float FireAt = 0.3f, EndAfter = 1.0f, ResetAfter = 1.3f, SlotLength = 2f;

    /// A head: a skull, a jaw hinged at the back (the rigs open it) and two eyes.
    internal static SceneObject Head(World world, string name, Vector3 at, SceneObject parent, Material skull, Material eyes, out SceneObject leftEye, out SceneObject rightEye)
    {
        var head = world.Obj(name, at, parent).Drawn(Shape.Box, new Vector3(1.2f, 0.6f, 1.3f), skull, new Vector3(0, 0.2f, 0));
        world.Obj(Jaw, new Vector3(0, -0.12f, -0.6f), head).Drawn(Shape.Box, new Vector3(1.1f, 0.2f, 1.2f), skull, new Vector3(0, -0.1f, 0.6f));
        leftEye = world.Obj("LEye", new Vector3(-0.3f, 0.3f, 0.66f), head).Drawn(Shape.Sphere, new Vector3(0.24f), eyes);
        rightEye = world.Obj("REye", new Vector3(0.3f, 0.3f, 0.66f), head).Drawn(Shape.Sphere, new Vector3(0.24f), eyes);
        return head;
    }

    /// The rig of a set's head: "IsDown" opens the jaw and fires at the end of the opening,
    /// "Reset" closes it and resets the eyes.
    public static AnimatorController HeadRig(World world) => world.Assets.Get("content/hazards/blaster-rig", () =>
        new AnimatorController("blaster-rig")
            .Trigger("IsDown").Trigger("Reset")
            .State("Rest", new AnimationClip("blaster-rest", 1, loop: true))
            .State("Open", new AnimationClip("blaster-open", OpenTime)
                .Track(Jaw, TrackProperty.LocalEulerAngles, AnimationCurve.EaseInOut(0, 0, OpenTime, JawAngle))
                .Event(OpenTime, "StartAttack"))
            .State("Close", new AnimationClip("blaster-close", CloseTime)
                .Track(Jaw, TrackProperty.LocalEulerAngles, AnimationCurve.EaseInOut(0, JawAngle, CloseTime, 0))
                .Event(CloseTime, "ResetAttack"))
            .Transition("Rest", "Open", AnimatorController.When("IsDown"))
            .Transition("Open", "Close", AnimatorController.When("Reset"))
            .TransitionAtEnd("Close", "Rest"));

    /// The beam flares up, and near the end of its clip removes itself through its controller.
    static AnimatorController LaserRig(World world) => world.Assets.Get("content/hazards/blaster-laser", () =>
        Hazard.Looping(new AnimationClip("laser-fire", 1.2f)
            .Track("Beam", TrackProperty.LocalScale, AnimationCurve.EaseInOut(0, 0.2f, 0.12f, 1), AnimationCurve.EaseInOut(0, 0.2f, 0.12f, 1))
            .Event(0.85f, "DestroyLaser")));

    /// The laser a set creates for each shot: a beam along its forward, and a flare at its root
    /// that outlives the beam a little.
    public static SceneObject LaserTemplate(World world, string name, ATTACKCOLOR color, float length, float damage = 4)
    {
        var look = Hazard.Look(world, color);
        var laser = world.CreateTemplate(name);
        world.Obj("Flare", Vector3.Zero, laser).Drawn(Shape.Sphere, new Vector3(0.7f), look);
        var beam = world.Obj("Beam", Vector3.Zero, laser);
        var size = new Vector3(0.4f, 0.4f, length);
        var center = new Vector3(0, 0, length / 2);
        beam.Drawn(Shape.Box, size, look, center).Hurts(color, size, center, damage, karma: true);
        laser.AddComponent<LaserController>(c =>
        {
            c.laserSpawn = laser;
            c.laserVisual = beam;
        });
        laser.Animated(LaserRig(world));
        return laser;
    }

    /// A head that travels a closed path at `height`, its own beam pointing the way it faces.
    /// It fires on the move while heading for waypoint `shootOnTheWayTo` and stands to fire at
    /// the end of its wait at `shootStandingAt` (-1 for neither).
    public static BlasterAttackController Waypoint(World world, string name, SceneObject parent, Vector3[] path, float facing,
        ATTACKCOLOR color, float beamLength, float legTime = 2, float wait = 0.5f, float shootingTime = 1.5f,
        int shootOnTheWayTo = -1, int shootStandingAt = -1)
    {
        var paint = Palette.Of(world);
        var markers = world.Markers($"{name}Waypoint", parent, path);
        var head = Head(world, name, path[0], parent, paint.Metal, paint.HazardBlue, out _, out _).Facing(facing);
        var size = new Vector3(0.35f, 0.35f, beamLength);
        var center = new Vector3(0, 0, 0.7f + beamLength / 2);
        var beam = world.Obj("Laser", Vector3.Zero, head).Drawn(Shape.Box, size, Hazard.Look(world, color), center).Hurts(color, size, center, 4, karma: true);
        beam.SetActive(false);

        var blaster = head.AddComponent<BlasterAttackController>();
        blaster.blasterLaser = beam;
        blaster.delayStartTime = 0.5f;
        blaster.maxShootingTime = shootingTime;
        blaster.blasterType = BlasterAttackController.BLASTERTYPE.DYNAMIC;
        blaster.waypointFieldGroup = new BlasterAttackController.WaypointFields[path.Length];
        for (int i = 0; i < path.Length; i++)
        {
            var start = new EventList();
            var end = new EventList();
            if (i == shootOnTheWayTo) start.On(blaster, nameof(BlasterAttackController.ShootLaser), false);
            if (i == shootStandingAt) end.On(blaster, nameof(BlasterAttackController.ShootLaser), true);
            blaster.waypointFieldGroup[i] = new BlasterAttackController.WaypointFields
            {
                waypointTransform = markers[i],
                maxAnimationTime = legTime,
                maxWaitingTime = wait,
                waypointStartTriggeredEvents = start,
                endWaitTriggeredEvents = end,
            };
        }
        return blaster;
    }

    /// One head of a set: its rig, its eyes and the point its lasers leave from.
    sealed record SetHead(Animator rig, SceneObject spawner);

    static SetHead RigHead(World world, string name, Vector3 at, SceneObject set, int index)
    {
        var paint = Palette.Of(world);
        var head = Head(world, name, at, set, paint.Metal, paint.HazardWhite, out var leftEye, out var rightEye);
        var spawner = world.Obj("LaserSpawner", new Vector3(0, 0.1f, 0.9f), head);
        var rig = head.AddComponent<Animator>(a => a.runtimeAnimatorController = HeadRig(world));
        head.AddComponent<BlasterAnimEvents>(e =>
        {
            e.m_Blaster = set;
            e.m_BlasterLEye = leftEye;
            e.m_BlasterREye = rightEye;
            e.m_WhiteEyesMat = paint.HazardWhite;
            e.m_BlueEyesMat = paint.HazardBlue;
            e.m_BlasterIndex = index;
        });
        return new SetHead(rig, spawner);
    }

    /// The translator: the set sweeps from side to side on its rail while the heads take turns,
    /// each opening, firing, closing its eyes and resetting within its own slot.
    public static AnimatorController Translator(World world, string name, string[] heads, float sweep) => world.Assets.Get($"content/hazards/{name}/{sweep}", () =>
    {
        float length = SlotLength * heads.Length;
        var clip = new AnimationClip(name, length, loop: true)
            .Track("", TrackProperty.LocalPosition, new AnimationCurve(new Keyframe(0, -sweep), new Keyframe(length / 2, sweep), new Keyframe(length, -sweep)));
        for (int i = 0; i < heads.Length; i++)
        {
            float slot = i * SlotLength;
            clip.Event(slot + FireAt, "PlayBlasterAudio")
                .Event(slot + FireAt, $"Start{heads[i]}BlastAnimation")
                .Event(slot + EndAfter, $"End{heads[i]}BlasterAttack")
                .Event(slot + ResetAfter, $"Reset{heads[i]}Blaster");
        }
        return Hazard.Looping(clip);
    });

    /// A rail at `at` facing `facing` with the set on it: the set slides along the rail, so the
    /// translator's track moves it about the rail's origin.
    static SceneObject Rail(World world, string name, SceneObject parent, Vector3 at, float facing, out SceneObject set)
    {
        var rail = world.Obj($"{name}Rail", at, parent).Facing(facing);
        set = world.Obj(name, Vector3.Zero, rail);
        return rail;
    }

    public static DualBlastersController Dual(World world, string name, SceneObject parent, Vector3 at, float facing, SceneObject laser, float speed = 1, float sweep = 3)
    {
        Rail(world, name, parent, at, facing, out var set);
        var left = RigHead(world, "BlasterL", new Vector3(-1.5f, 0, 0), set, 0);
        var right = RigHead(world, "BlasterR", new Vector3(1.5f, 0, 0), set, 1);
        set.Animated(Translator(world, "dual-blasters", new[] { "L", "R" }, sweep));
        return set.AddComponent<DualBlastersController>(d =>
        {
            d.m_LLaserSpawner = left.spawner;
            d.m_RLaserSpawner = right.spawner;
            d.m_RBlasterRigAnim = right.rig;
            d.m_LBlasterRigAnim = left.rig;
            d.m_DualBlastersAnimationSpeed = speed;
            d.m_BlasterLaser = laser;
        });
    }

    public static TripleBlasterController Triple(World world, string name, SceneObject parent, Vector3 at, float facing, SceneObject laser, float speed = 1, float sweep = 2)
    {
        Rail(world, name, parent, at, facing, out var set);
        var middle = RigHead(world, "BlasterM", new Vector3(0, 0.8f, 0), set, 0);
        var left = RigHead(world, "BlasterL", new Vector3(-2, 0, 0), set, 1);
        var right = RigHead(world, "BlasterR", new Vector3(2, 0, 0), set, 2);
        set.Animated(Translator(world, "triple-blasters", new[] { "M", "L", "R" }, sweep));
        return set.AddComponent<TripleBlasterController>(t =>
        {
            t.m_MLaserSpawner = middle.spawner;
            t.m_LLaserSpawner = left.spawner;
            t.m_RLaserSpawner = right.spawner;
            t.m_MBlasterRigAnim = middle.rig;
            t.m_LBlasterRigAnim = left.rig;
            t.m_RBlasterRigAnim = right.rig;
            t.m_DualBlastersAnimationSpeed = speed;
            t.m_BlasterLaser = laser;
        });
    }
}
