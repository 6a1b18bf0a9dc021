using System.Numerics;
using SeaSweep.Game.Environment;

namespace SeaSweep.Game.Tests.Environment;

/// <summary>Clouds, shooting stars, star lines and spins, on the fixed step of a bare runtime.</summary>
public class SkyObjectTests
{
    [Fact]
    public void A_cloud_starting_left_of_the_line_flies_one_step_and_is_put_back_and_switched_off()
    {
        using var rt = new Runtime();
        var c = new GameObject("Cloud").AddComponent<Cloud>();
        c.transform.localPosition = new Vector3(10.5f, 2, 15);
        rt.Step();
        c.isActivated = true;
        c.MoveCloud();
        rt.Step();
        Assert.False(c.isActivated);
        Assert.False(c.gameObject.activeSelf);
        Assert.Equal(new Vector3(10.5f, 2, 15), c.transform.localPosition);
    }

    [Fact]
    public void A_cloud_drifts_along_minus_x_plus_z_by_its_speed_times_the_frame_each_step()
    {
        using var rt = new Runtime();
        var c = new GameObject("Cloud").AddComponent<Cloud>();
        c.transform.localPosition = new Vector3(20, 2, 15);
        rt.Step();
        rt.random.Force(0.5);
        c.isActivated = true;
        c.MoveCloud();
        Assert.Equal(0.65f, c.speed, 4);
        rt.Run(1f);
        var p = c.transform.localPosition;
        // A step every 0.05 s, each of one frame's time: 20 steps a second at 60 fps.
        Assert.InRange(20 - p.X, 0.65f / 60 * 19, 0.65f / 60 * 21.01f);
        Assert.Equal(20 - p.X, p.Z - 15, 4);
    }

    [Fact]
    public void The_cloud_set_sends_an_animal_cloud_in_the_last_slot_and_reset_puts_everyone_home()
    {
        using var rt = new Runtime();
        var set = new GameObject("Clouds").AddComponent<Clouds>();
        for (var i = 0; i < set.clouds.Length; i++)
        {
            var go = new GameObject($"c{i}");
            go.transform.localPosition = new Vector3(20 + i, 2, 15);
            set.clouds[i] = go.AddComponent<Cloud>();
        }
        for (var k = 0; k < set.cloudsAnimals.Length; k++)
        {
            var go = new GameObject($"a{k}");
            go.transform.localPosition = new Vector3(19, 3, 15);
            go.AddComponent<Animator>();
            set.cloudsAnimals[k] = go.AddComponent<MiddleCloud>();
        }
        rt.Step();
        rt.random.Force(0.6);
        set.StartMoving();
        Assert.Same(set.cloudsAnimals[2], set.clouds[^1]);
        Assert.All(set.clouds, c => Assert.True(c!.isActivated));
        rt.Run(2f);
        set.Reset();
        Assert.All(set.clouds, c =>
        {
            Assert.False(c!.isActivated);
            Assert.False(c.gameObject.activeSelf);
            Assert.Equal(c.originPoint, c.transform.localPosition);
        });
    }

    [Fact]
    public void An_animal_cloud_bounces_past_15_5_and_lands_past_11()
    {
        using var rt = new Runtime();
        var go = new GameObject("animal");
        go.transform.localPosition = new Vector3(15.52f, 3, 15);
        var ani = go.AddComponent<Animator>();
        var c = go.AddComponent<MiddleCloud>();
        rt.Step();
        c.isActivated = true;
        c.MoveCloud();
        Assert.Equal(0f, ani.speed);
        rt.Run(1f);
        Assert.True(ani.GetBool(MiddleCloud.BouncingKey));
        Assert.Equal(MiddleCloud.BounceSpeed, ani.speed);
        c.transform.localPosition = new Vector3(11.001f, 3, 15);
        rt.Run(0.2f);
        Assert.False(ani.GetBool(MiddleCloud.BouncingKey));
        Assert.False(go.activeSelf);
    }

    [Theory]
    [InlineData(0.95, 0.1, true)]   // x 19.4, z 14.6: a random height
    [InlineData(0.95, 0.3, false)]  // x 19.4, z 14.8
    [InlineData(0.85, 0.1, false)]  // x 19.2, z 14.6
    public void A_shooting_star_starts_at_height_5_except_in_the_far_corner(double fx, double fz, bool lower)
    {
        using var rt = new Runtime();
        var s = new GameObject("Star").AddComponent<ShootingStar>();
        rt.random.Force(fx, fz, 0.0);
        s.SetStartPosition();
        Assert.Equal(lower ? 3.5f : 5f, s.startPosition.Y, 4);
        Assert.Equal(s.startPosition, s.transform.localPosition);
    }

    [Fact]
    public void A_falling_star_covers_5_percent_then_9_75_percent_of_the_way()
    {
        using var rt = new Runtime();
        var s = new GameObject("Star").AddComponent<ShootingStar>();
        s.isActivated = true;
        // start x, z, (no low corner), target x, y, z, then the falling speed 0.05
        rt.random.Force(0, 0, 0, 0, 0, 0.4);
        s.StartFalling();
        Assert.Equal(0.05f, s.fallingSpeed, 4);
        var start = s.startPosition;
        var target = s.targetPosition;
        var total = Vector3.Distance(start, target);
        Assert.Equal(0.05f, Vector3.Distance(start, s.transform.localPosition) / total, 3);
        rt.Run(0.034f);
        Assert.InRange(Vector3.Distance(start, s.transform.localPosition) / total, 0.0974f, 0.0976f);
    }

    [Fact]
    public void The_star_spawner_makes_one_to_three_stars_that_are_gone_after_7_seconds()
    {
        using var rt = new Runtime();
        var spawner = new GameObject("Stars").AddComponent<ShootingStars>();
        spawner.star = new Template("star", p => { var go = new GameObject("star", p); go.AddComponent<ShootingStar>(); return go; });
        rt.random.Force(0.99);
        spawner.StartFalling();
        Assert.Equal(3, spawner.shootingStars.Count(s => s != null));
        var stars = spawner.shootingStars.ToArray();
        rt.Run(6.9f);
        Assert.All(stars, s => Assert.False(s!.gameObject.isDestroyed));
        rt.Run(0.2f);
        Assert.All(stars, s => Assert.True(s!.gameObject.isDestroyed));
        spawner.Reset();
        Assert.All(spawner.shootingStars, Assert.Null);
    }

    [Fact]
    public void The_star_line_runs_through_its_stars_in_order()
    {
        using var rt = new Runtime();
        var root = new GameObject("Constellation");
        var line = root.AddComponent<LineRenderer>();
        var stars = new[] { new Vector3(0, 1, 0), new Vector3(2, 3, 0), new Vector3(-1, 4, 1) }
            .Select((p, i) => { var go = new GameObject($"s{i}", root.transform); go.transform.localPosition = p; return go; }).ToList();
        root.AddComponent<StarLineRenderer>(s => { s.line = line; s.star = stars; });
        rt.Step();
        Assert.Equal(3, line.positionCount);
        Assert.Equal(StarLineRenderer.LineWidth, line.startWidth);
        Assert.Equal(new Vector3(2, 3, 0), line.GetPosition(1));
    }

    [Fact]
    public void A_spin_of_90_degrees_a_second_turns_a_quarter_turn_in_a_second()
    {
        using var rt = new Runtime();
        var r = new GameObject("Spinner").AddComponent<Rotate>(x => x.rotateSpeed = 90);
        rt.Run(1f);
        var right = Vector3.Transform(Vector3.UnitX, r.transform.localRotation);
        Assert.True(Vector3.Distance(Vector3.UnitY, right) < 0.05f, $"x axis turned to {right}");
    }
}
