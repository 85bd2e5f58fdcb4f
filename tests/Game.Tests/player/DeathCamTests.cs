/*
 * Checks how DeathCamController turns a camera towards the boss's head. CameraFacingForward places
 * a head and an unrotated camera in a new world, and each test steps that world and measures the
 * rotation left over. The head's height is ignored, so the camera ends level.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Player;

public class DeathCamTests
{
    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The clamp
    /// keeps rounding just above 1 from making Acos return NaN.
    /// </summary>
    static float AngleBetween(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0, 1)) * MathUtil.Rad2Deg;

    static (World world, DeathCamController cam) CameraFacingForward(Vector3 headAt)
    {
        var world = new World(null, 1);
        var head = world.CreateObject("BossHead");
        head.transform.position = headAt;
        var camera = world.CreateObject("DeathCamera");
        camera.transform.position = new Vector3(0, 1.7f, 0);
        var cam = camera.AddComponent<DeathCamController>(c => c.m_EnemyHead = head);
        return (world, cam);
    }

    [Fact]
    public void At_60_frames_per_second_the_camera_covers_five_percent_of_the_remaining_angle_each_frame()
    {
        var (world, cam) = CameraFacingForward(new Vector3(10, 5, 0));
        using var _ = world;
        // The head lies along +X, a quarter turn away, so the remaining angle goes 90, 85.5,
        // 81.225.
        var facingHead = MathUtil.Euler(0, 90, 0);

        world.Step(1f / 60f);
        Assert.Equal(90 * 0.95f, AngleBetween(cam.transform.rotation, facingHead), 2);
        world.Step(1f / 60f);
        Assert.Equal(90 * 0.95f * 0.95f, AngleBetween(cam.transform.rotation, facingHead), 2);
    }

    [Fact]
    public void The_camera_ends_up_level_facing_the_head_and_stops_turning_once_deactivated()
    {
        var (world, cam) = CameraFacingForward(new Vector3(-4, 8, -4));
        using var _ = world;
        cam.transform.rotation = MathUtil.Euler(30, 0, 10);   // looking down and rolled

        world.StepSeconds(5f);

        var e = cam.transform.eulerAngles;
        // The half-degree shift keeps tiny negative angles near zero: 359.99 becomes 0.49 and then
        // -0.01.
        Assert.Equal(0, MathUtil.Wrap360(e.X + 0.5f) - 0.5f, 2);
        Assert.Equal(0, MathUtil.Wrap360(e.Z + 0.5f) - 0.5f, 2);
        Assert.Equal(225, e.Y, 2);

        cam.sceneObject.SetActive(false);
        Assert.False(cam.lookAtEnemy);
        cam.transform.rotation = Quaternion.Identity;
        world.StepSeconds(1f);
        Assert.Equal(Quaternion.Identity, cam.transform.rotation);
    }
}
