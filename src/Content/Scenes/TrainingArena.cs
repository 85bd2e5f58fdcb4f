namespace Rostera.Content;

/// A walkable test bed for the player rig: an open floor inside four walls, a flight of steps
/// up to a ledge, a low tunnel to crouch through, a platform that shuttles across the north
/// end, and coloured corner pillars to steer by.
public static class TrainingArena
{
    public const string SceneName = "TrainingArena";
    public const float HalfSize = 20;
    public static readonly Vector3 PlayerStart = new(0, 0.05f, -14);

    public static void Build(World world)
    {
        GameLayers.Name();
        var paint = Palette.Of(world);

        var sun = world.Obj("Sun", new(0, 30, 0));
        sun.transform.rotation = MathUtil.Euler(50, 30, 0);
        sun.AddComponent<Light>(l => l.intensity = 1.1f);

        // The floor's top is y = 0; everything below stands on it.
        world.Box("Floor", new(0, -0.5f, 0), new(2 * HalfSize, 1, 2 * HalfSize), paint.Floor);
        world.WallRing("Walls", Vector3.Zero, HalfSize, height: 3, thickness: 1, paint.Wall);

        // East: six steps of a quarter unit (under the mover's step height) up to a ledge at 1.5.
        world.Stairs("Steps", new(10, 0, -6), count: 6, rise: 0.25f, run: 0.8f, width: 4, paint.Stone);
        world.Box("Ledge", new(10, 0.75f, 1.8f), new(8, 1.5f, 6), paint.Ledge);
        world.Prop("Beacon", Shape.Sphere, new(10, 2.1f, 3.5f), new(0.6f, 0.6f, 0.6f), paint.Glow);

        // West: a tunnel whose roof is lower than a standing player and higher than a crouching one.
        var tunnel = world.Obj("CrouchTunnel", new(-10, 0, 0));
        world.Box("LeftSide", new(-2.25f, 0.75f, 0), new(0.5f, 1.5f, 8), paint.Wall, tunnel);
        world.Box("RightSide", new(2.25f, 0.75f, 0), new(0.5f, 1.5f, 8), paint.Wall, tunnel);
        world.Box("LowCeiling", new(0, 1.5f + 0.25f, 0), new(5, 0.5f, 8), paint.Ceiling, tunnel, GameLayers.Ceiling);
        world.Sign("CrouchSign", "CROUCH (C)", new(0, 2.6f, -4.2f), 0.5f, paint.SignText, tunnel);

        // North: a platform shuttling east and west; its zone marks it as rideable.
        var platform = world.Box("MovingPlatform", new(-7, 0.25f, 13), new(3, 0.5f, 3), paint.Platform)
            .With<MovingPlatform>(m =>
            {
                m.from = new(-7, 0.25f, 13);
                m.to = new(7, 0.25f, 13);
                m.travelTime = 5;
                m.restTime = 1.5f;
            });
        world.Obj("RideZone", new(0, 0.6f, 0), platform).Tagged("Platform").Zone(new(2.8f, 0.7f, 2.8f));

        // Landmarks to steer by.
        world.CornerPillars("CornerPillars", HalfSize - 1.5f, height: 6, paint.Red, paint.Green, paint.Blue, paint.Yellow);
        world.Box("Pillar", new(0, 1, 6), new(1, 2, 1), paint.Orange);
        world.Sign("Title", "TRAINING ARENA", new(0, 4.2f, HalfSize - 0.2f), 1.2f, paint.SignText);

        PlayerRig.Build(world, PlayerStart);
    }
}
