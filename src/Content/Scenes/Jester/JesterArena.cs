namespace Rostera.Content.Jester;

/// The ring the jester plays in: a sand floor inside a low wall, bleachers with a crowd on
/// three sides, the stage with its curtains on the fourth, and a truss of lamps over the spot
/// where Zindra stands.
public static class JesterArena
{
    public const float HalfSize = 20;
    public const float WallHeight = 2.2f;
    public const float StageFront = 12;

    /// The key light and the red one that replaces it when the fight turns.
    public sealed record Lights(SceneObject key, SceneObject red);

    public static Lights Build(World world, Vector3 spot)
    {
        var paint = Palette.Of(world);
        var look = JesterLooks.Of(world);

        var key = world.Obj("KeyLight", new(0, 30, 0));
        key.transform.rotation = MathUtil.Euler(52, 20, 0);
        key.AddComponent<Light>(l =>
        {
            l.color = new Color(1f, 0.95f, 0.85f);
            l.intensity = 1.05f;
            l.ambient = new Color(0.38f, 0.34f, 0.42f);
        });
        var red = world.Obj("RedLight", new(0, 30, 0));
        red.transform.rotation = MathUtil.Euler(60, -30, 0);
        red.AddComponent<Light>(l =>
        {
            l.color = new Color(1f, 0.45f, 0.4f);
            l.intensity = 1.1f;
            l.ambient = new Color(0.42f, 0.2f, 0.25f);
        });
        red.SetActive(false);

        // The floor's top is y = 0.
        world.Box("Floor", new(0, -0.5f, 0), new(2 * HalfSize + 16, 1, 2 * HalfSize + 16), look.Sand);
        world.Prop("Ring", Shape.Cylinder, new(0, 0.005f, -1), new(30, 0.01f, 30), paint.Floor);
        world.Prop("Rug", Shape.Cylinder, new(spot.X, 0.012f, spot.Z), new(3.4f, 0.012f, 3.4f), look.Rug);
        world.WallRing("Walls", Vector3.Zero, HalfSize, WallHeight, thickness: 1, paint.Wall);
        Fence(world);

        Bleachers(world, "EastStand", new(HalfSize + 1, 0, 0), facing: 270);
        Bleachers(world, "WestStand", new(-HalfSize - 1, 0, 0), facing: 90);
        Bleachers(world, "SouthStand", new(0, 0, -HalfSize - 1), facing: 0);
        Stage(world, look);
        Truss(world, spot, paint, look);
        return new Lights(key, red);
    }

    /// The ring's wall is low enough to jump over; unseen panes above it keep the player in.
    static void Fence(World world)
    {
        const float height = 12, thick = 1;
        float length = 2 * (HalfSize + thick), offset = HalfSize + thick / 2;
        var fence = world.Obj("Fence", Vector3.Zero);
        void Pane(string name, Vector3 at, Vector3 size) =>
            world.Obj(name, at, fence).OnLayer(GameLayers.Ground).AddComponent<BoxCollider>(c => c.size = size);
        Pane("North", new(0, height / 2, offset), new(length, height, thick));
        Pane("South", new(0, height / 2, -offset), new(length, height, thick));
        Pane("East", new(offset, height / 2, 0), new(thick, height, length));
        Pane("West", new(-offset, height / 2, 0), new(thick, height, length));
    }

    /// Four tiers rising away from the ring, each with a row of spectators.
    static void Bleachers(World world, string name, Vector3 front, float facing)
    {
        var look = JesterLooks.Of(world);
        var stand = world.Obj(name, front).Facing(facing);
        const int tiers = 4;
        const float depth = 1.6f, width = 2 * HalfSize;
        for (int t = 0; t < tiers; t++)
        {
            float top = 1.4f + 0.9f * t;
            // Built along local -Z so the stand climbs away from the ring.
            float z = -(t + 0.5f) * depth;
            world.Box($"Tier{t + 1}", new(0, top / 2, z), new(width, top, depth), look.Bench, stand);
            for (int s = 0; s < 16; s++)
            {
                if ((s * 7 + t * 3) % 5 == 0) continue;   // empty seats, so the rows do not look stamped
                float x = -width / 2 + 1.5f + s * (width - 3) / 15;
                var fan = world.Prop("Fan", Shape.Capsule, new(x, top + 0.45f, z + 0.1f), new(0.45f, 0.45f, 0.45f), look.Crowd[(s + 2 * t) % look.Crowd.Length], stand);
                world.Prop("Head", Shape.Sphere, new(0, 0.6f, 0), new(0.35f), look.CrowdSkin, fan);
            }
        }
    }

    static void Stage(World world, JesterLooks look)
    {
        var stage = world.Obj("Stage", new(0, 0, StageFront));
        world.Box("Boards", new(0, 0.6f, 3.5f), new(18, 1.2f, 7), look.Boards, stage);
        world.Box("Backdrop", new(0, 4.5f, 7.3f), new(20, 9, 0.6f), look.Curtain, stage);
        world.Box("LeftCurtain", new(-8.6f, 4.2f, 6.6f), new(2.8f, 7.2f, 0.6f), look.Curtain, stage);
        world.Box("RightCurtain", new(8.6f, 4.2f, 6.6f), new(2.8f, 7.2f, 0.6f), look.Curtain, stage);
        world.Prop("Valance", Shape.Box, new(0, 8.2f, 6.6f), new(20, 1.2f, 0.7f), look.Magenta, stage);
        for (int i = 0; i < 9; i++)
            world.Prop("Tassel", Shape.Sphere, new(-8 + 2 * i, 7.5f, 6.3f), new(0.35f), look.Gold, stage);
        world.Sign("Banner", "ZINDRA'S ROYAL JEST", new(0, 6.2f, 6.9f), 1.1f, look.Gold, stage);
    }

    /// A truss over the jester's spot with two lamps, their beams reaching down to the rug.
    static void Truss(World world, Vector3 spot, Palette paint, JesterLooks look)
    {
        const float height = 9.5f;
        var truss = world.Obj("Truss", new(0, 0, spot.Z));
        world.Box("LeftTower", new(-11, height / 2, 0), new(0.5f, height, 0.5f), paint.Metal, truss);
        world.Box("RightTower", new(11, height / 2, 0), new(0.5f, height, 0.5f), paint.Metal, truss);
        world.Prop("Beam", Shape.Box, new(0, height, 0), new(22.5f, 0.4f, 0.4f), paint.Metal, truss);
        foreach (var x in new[] { -1.4f, 1.4f })
        {
            world.Prop("Lamp", Shape.Cylinder, new(spot.X + x, height - 0.5f, 0), new(0.6f, 0.6f, 0.6f), paint.Glow, truss);
            // The cone stands on its base with its point up, which is a beam falling from the lamp.
            world.Prop("LightBeam", Shape.Cone, new(spot.X + x * 0.3f, (height - 0.8f) / 2, 0), new(3.2f, height - 0.8f, 3.2f), look.Beam, truss)
                .GetComponent<Visual>()!.castShadow = false;
        }
        foreach (var x in new[] { -11f, 11f })
            world.Prop("TowerLamp", Shape.Sphere, new(x, height + 0.5f, 0), new(0.8f), paint.Glow, truss);
    }
}
