using System.Numerics;

namespace SeaSweep.Engine.Tests;

public class PhysicsTests
{
    private sealed class ContactLog : Component, ICollisionHandler
    {
        public readonly List<(Collision collision, int frame)> hits = new();
        public void OnCollisionEnter(Collision collision) => hits.Add((collision, Time.frameCount));
    }

    private static Rigidbody Ball(Vector3 at, float bounciness = 0.6f, float radius = 0.5f)
    {
        return Runtime.Current.Build(() =>
        {
            var go = new GameObject("ball");
            go.transform.position = at;
            go.AddComponent<SphereCollider>(c => { c.radius = radius; c.bounciness = bounciness; });
            var rb = go.AddComponent<Rigidbody>();
            rb.drag = 0f;
            go.AddComponent<ContactLog>();
            return rb;
        });
    }

    /// <summary>A static wall whose face toward -x is at x = 2.5.</summary>
    private static BoxCollider Wall(float bounciness = 0.6f)
    {
        var go = new GameObject("wall");
        go.transform.position = new Vector3(3f, 0f, 0f);
        go.AddComponent<ContactLog>();
        return go.AddComponent<BoxCollider>(b => { b.size = new Vector3(1f, 2f, 6f); b.bounciness = bounciness; });
    }

    [Theory]
    [InlineData(1f, 2f, 0f)]
    [InlineData(4f, 2f, -6f)]
    [InlineData(0.25f, -0.5f, 1f)]
    public void An_impulse_changes_velocity_by_impulse_over_mass(float mass, float jx, float jz)
    {
        using var e = new TestEngine();
        var rb = Ball(new Vector3(0, 1, 0));
        rb.mass = mass;
        rb.velocity = new Vector3(1f, 0, 0);
        rb.AddForce(new Vector3(jx, 5f, jz), ForceMode.Impulse);
        Vec.Near(new Vector3(1f + jx / mass, 0, jz / mass), rb.velocity, 1e-4f);

        e.Steps(1); // no drag: the speed stays
        Vec.Near(new Vector3(1f + jx / mass, 0, jz / mass), rb.velocity, 1e-4f);
        Assert.Equal(mass, rb.mass, 4);
    }

    [Fact]
    public void A_velocity_change_ignores_mass()
    {
        using var e = new TestEngine();
        var rb = Ball(Vector3.Zero);
        rb.mass = 5f;
        rb.AddForce(new Vector3(3f, 0, 1f), ForceMode.VelocityChange);
        Vec.Near(new Vector3(3f, 0, 1f), rb.velocity, 1e-4f);
    }

    [Fact]
    public void The_mass_survives_switching_kinematic_off_again()
    {
        using var e = new TestEngine();
        var rb = Ball(Vector3.Zero);
        rb.mass = 2f;
        rb.isKinematic = true;
        rb.isKinematic = false;
        rb.AddForce(new Vector3(4f, 0, 0), ForceMode.Impulse);
        Vec.Near(new Vector3(2f, 0, 0), rb.velocity, 1e-4f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    [InlineData(ForceMode.Force)]
    public void Kinematic_bodies_are_not_moved_by_forces(ForceMode mode)
    {
        using var e = new TestEngine();
        var rb = Ball(new Vector3(1, 0.5f, 2));
        rb.isKinematic = true;
        rb.AddForce(new Vector3(10f, 0, 10f), mode);
        e.Steps(10);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(new Vector3(1, 0.5f, 2), rb.transform.position);
    }

    [Fact]
    public void A_kinematic_body_moves_with_the_velocity_it_is_given()
    {
        using var e = new TestEngine();
        var rb = Ball(Vector3.Zero);
        rb.isKinematic = true;
        rb.velocity = new Vector3(0, 0, 3f);
        e.Steps(30);
        Vec.Near(new Vector3(0, 0, 1.5f), rb.transform.position, 1e-3f);
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void A_ball_thrown_at_a_wall_bounces_back_and_hears_the_contact(float bounciness)
    {
        using var e = new TestEngine();
        var wall = Wall(bounciness: 0f);
        var rb = Ball(new Vector3(0, 1.5f, 0.2f), bounciness);
        rb.velocity = new Vector3(5f, 0, 0);
        var ballLog = rb.GetComponent<ContactLog>()!;
        var wallLog = wall.GetComponent<ContactLog>()!;

        Assert.True(e.rt.RunUntil(() => ballLog.hits.Count > 0, 120));
        e.Steps(10);

        var (hit, _) = Assert.Single(ballLog.hits);
        Assert.Same(wall, hit.collider);
        Assert.Same(wall.gameObject, hit.gameObject);
        Assert.True(hit.contactCount >= 1);
        var c = hit.GetContact(0);
        Assert.InRange(c.point.X, 2.4f, 2.6f);   // on the wall face
        Assert.InRange(c.point.Z, 0.1f, 0.3f);
        Assert.Equal(1.5f, c.point.Y);           // at the ball's height
        Vec.Near(new Vector3(-1, 0, 0), c.normal, 1e-3f); // away from the wall

        var (wallHit, _) = Assert.Single(wallLog.hits);
        Assert.Same(rb.GetComponent<SphereCollider>(), wallHit.collider);
        Vec.Near(new Vector3(1, 0, 0), wallHit.GetContact(0).normal, 1e-3f);

        Assert.True(rb.velocity.X < 0, $"no bounce: {rb.velocity}");
        Assert.Equal(-5f * bounciness, rb.velocity.X, 1);
        Assert.Equal(1.5f, rb.transform.position.Y);
        Assert.True(rb.transform.position.X < 2f);
    }

    [Fact]
    public void Without_bounciness_the_ball_stops_at_the_wall()
    {
        using var e = new TestEngine();
        Wall(bounciness: 0f);
        var rb = Ball(new Vector3(0, 0, 0), bounciness: 0f);
        rb.velocity = new Vector3(5f, 0, 0);
        e.Steps(60);
        Assert.InRange(rb.velocity.X, -0.05f, 0.05f);
        Assert.InRange(rb.transform.position.X, 1.9f, 2.05f);
    }

    public enum WallOff { ColliderDisabled, ObjectInactive }

    [Theory]
    [InlineData(WallOff.ColliderDisabled)]
    [InlineData(WallOff.ObjectInactive)]
    public void A_switched_off_wall_gets_no_contacts(WallOff how)
    {
        using var e = new TestEngine();
        var wall = Wall();
        e.Steps(1);
        if (how == WallOff.ColliderDisabled) wall.enabled = false; else wall.gameObject.SetActive(false);
        var rb = Ball(Vector3.Zero);
        rb.velocity = new Vector3(5f, 0, 0);
        e.Steps(60);

        Assert.Empty(rb.GetComponent<ContactLog>()!.hits);
        Assert.Empty(wall.GetComponent<ContactLog>()!.hits);
        Assert.True(rb.transform.position.X > 4f);

        // switched back on, it stops the next ball again
        if (how == WallOff.ColliderDisabled) wall.enabled = true; else wall.gameObject.SetActive(true);
        var second = Ball(new Vector3(0, 0, 2f));
        second.velocity = new Vector3(5f, 0, 0);
        e.Steps(60);
        Assert.NotEmpty(second.GetComponent<ContactLog>()!.hits);
        Assert.True(second.transform.position.X < 2.5f);
    }

    [Fact]
    public void A_collider_added_before_the_rigidbody_moves_with_it()
    {
        using var e = new TestEngine();
        var go = new GameObject("late body");
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.drag = 0;
        rb.velocity = new Vector3(6f, 0, 0);
        var wall = Wall();
        e.Steps(60);
        Assert.NotEmpty(wall.GetComponent<ContactLog>()!.hits);
        Assert.True(go.transform.position.X < 2.5f);
        Assert.Equal(2, e.rt.physics.BodyCount); // the ball and the wall, no fixed body left behind
    }

    [Fact]
    public void Moving_the_transform_in_code_teleports_the_body()
    {
        using var e = new TestEngine();
        var rb = Ball(new Vector3(0, 0.75f, 0));
        rb.velocity = new Vector3(0, 0, 1f);
        e.Steps(1);
        rb.transform.position = new Vector3(-4f, 3f, 5f);
        e.Steps(1);
        Vec.Near(new Vector3(-4f, 3f, 5f + TestEngine.Dt), rb.position, 1e-4f);
        Vec.Near(new Vector3(-4f, 3f, 5f + TestEngine.Dt), rb.transform.position, 1e-4f);
        Vec.Near(new Vector3(0, 0, 1f), rb.velocity, 1e-4f);
    }

    [Fact]
    public void Heights_stay_with_the_transform()
    {
        using var e = new TestEngine();
        var rb = Ball(new Vector3(0, 2.5f, 0));
        rb.velocity = new Vector3(1f, 0, 2f);
        rb.AddTorque(3f);
        e.Steps(30);
        Assert.Equal(2.5f, rb.transform.position.Y);
        Assert.Equal(2.5f, rb.position.Y);
        Vec.Near(new Vector3(0.5f, 2.5f, 1f), rb.transform.position, 1e-3f);
    }

    [Fact]
    public void An_inactive_body_stays_where_it_is()
    {
        using var e = new TestEngine();
        var rb = Ball(Vector3.Zero);
        rb.velocity = new Vector3(3f, 0, 0);
        e.Steps(1);
        rb.gameObject.SetActive(false);
        var at = rb.transform.position;
        e.Steps(30);
        Assert.Equal(at, rb.transform.position);

        // moved while away, it comes back where it was put and goes on at its old speed
        rb.transform.position = new Vector3(-2f, 0, 1f);
        e.Steps(1);
        rb.gameObject.SetActive(true);
        e.Steps(30);
        Vec.Near(new Vector3(-0.5f, 0, 1f), rb.transform.position, 1e-3f);
        Vec.Near(new Vector3(3f, 0, 0), rb.velocity, 1e-4f);
    }

    [Fact]
    public void Destroyed_bodies_leave_the_world()
    {
        using var e = new TestEngine();
        var before = e.rt.physics.BodyCount;
        var rb = Ball(Vector3.Zero);
        var wall = Wall();
        Assert.Equal(before + 2, e.rt.physics.BodyCount);
        GameObject.Destroy(rb.gameObject);
        GameObject.Destroy(wall.gameObject);
        e.Steps(1);
        Assert.Equal(before, e.rt.physics.BodyCount);
    }

    [Fact]
    public void Raycast_finds_the_nearest_collider_and_skips_switched_off_ones()
    {
        using var e = new TestEngine();
        BoxCollider Box(string name, float z)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(0, 0, z);
            return go.AddComponent<BoxCollider>();
        }
        var near = Box("near", -5f);
        var far = Box("far", -10f);
        var ray = new Ray(new Vector3(0, 0, 0), -Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.collider);
        Assert.Equal(4.5f, hit.distance, 4);
        Vec.Near(new Vector3(0, 0, -4.5f), hit.point, 1e-4f);
        Vec.Near(Vector3.UnitZ, hit.normal, 1e-4f);

        near.enabled = false;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(far, hit.collider);

        Assert.False(Physics.Raycast(ray, out _, maxDistance: 9f));

        far.gameObject.SetActive(false);
        Assert.False(Physics.Raycast(ray, out _));
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, 4.5f)]      // straight down onto the top
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, 4.5f)]      // from the side
    [InlineData(0f, 5f, 3f, 0f, -1f, 0f, -1f)]       // passes beside
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, -1f)]        // points away
    public void Sphere_raycasts(float ox, float oy, float oz, float dx, float dy, float dz, float expectedDistance)
    {
        using var e = new TestEngine();
        var go = new GameObject("buoy");
        go.AddComponent<SphereCollider>();
        var ok = Physics.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var hit);
        Assert.Equal(expectedDistance >= 0, ok);
        if (ok) Assert.Equal(expectedDistance, hit.distance, 4);
    }
}
