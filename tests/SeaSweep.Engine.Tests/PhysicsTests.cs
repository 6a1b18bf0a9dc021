/*
 * Checks rigid bodies, contacts and raycasts as game code sees them. Most tests place a ball with
 * Ball, often a wall with Wall, set a velocity, step frames, and read back positions, velocities
 * and the hits that ContactLog recorded. Bodies move in the XZ plane, and their height stays
 * whatever the transform says. The expected distances rest on 60 steps to a second, so 30 frames
 * at speed 3 cover 1.5 units. Ball goes through Runtime.Current, so a TestEngine must exist before
 * it is called.
 */
using System.Numerics;

namespace SeaSweep.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Must sit on the same object as the collider whose contacts it records, which is why both
    /// Ball and Wall add one.
    /// </summary>
    private sealed class ContactLog : Component, ICollisionHandler
    {
        public readonly List<(Collision collision, int frame)> Hits = new();
        public void OnCollisionEnter(Collision collision) => Hits.Add((collision, Time.FrameCount));
    }

    private static Rigidbody Ball(Vector3 at, float bounciness = 0.6f, float radius = 0.5f)
    {
        return Runtime.Current.Build(() =>
        {
            var go = new GameObject("ball");
            go.Transform.Position = at;
            go.AddComponent<SphereCollider>(c => { c.Radius = radius; c.Bounciness = bounciness; });
            var rb = go.AddComponent<Rigidbody>();
            // Without drag the speed stays constant, so tests can work out positions as speed
            // times time.
            rb.Drag = 0f;
            go.AddComponent<ContactLog>();
            return rb;
        });
    }

    /// <summary>A static wall whose face toward -x is at x = 2.5.</summary>
    private static BoxCollider Wall(float bounciness = 0.6f)
    {
        var go = new GameObject("wall");
        go.Transform.Position = new Vector3(3f, 0f, 0f);
        go.AddComponent<ContactLog>();
        // There is no Rigidbody, so the wall stays put. It reaches from -3 to 3 in z, and a ball
        // of radius 0.5 touches it when its centre reaches x = 2.
        return go.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1f, 2f, 6f); b.Bounciness = bounciness; });
    }

    [Theory]
    [InlineData(1f, 2f, 0f)]
    [InlineData(4f, 2f, -6f)]
    [InlineData(0.25f, -0.5f, 1f)]
    public void AnImpulseChangesVelocityByImpulseOverMass(float mass, float jx, float jz)
    {
        using var e = new TestEngine();
        var rb = Ball(new Vector3(0, 1, 0));
        rb.Mass = mass;
        rb.Velocity = new Vector3(1f, 0, 0);
        // The upward part of the impulse is dropped, so the expected y velocity is 0. With mass 4
        // and an impulse of 2 and -6, the velocity becomes 1 + 0.5 in x and -1.5 in z.
        rb.AddForce(new Vector3(jx, 5f, jz), ForceMode.Impulse);
        Vec.Near(new Vector3(1f + jx / mass, 0, jz / mass), rb.Velocity, 1e-4f);

        e.Steps(1); // no drag: the speed stays
        Vec.Near(new Vector3(1f + jx / mass, 0, jz / mass), rb.Velocity, 1e-4f);
        Assert.Equal(mass, rb.Mass, 4);
    }

    [Fact]
    public void AVelocityChangeIgnoresMass()
    {
        using var e = new TestEngine();
        var rb = Ball(Vector3.Zero);
        rb.Mass = 5f;
        // As an impulse on mass 5 this would add just 0.6 in x; here the whole 3 must arrive.
        rb.AddForce(new Vector3(3f, 0, 1f), ForceMode.VelocityChange);
        Vec.Near(new Vector3(3f, 0, 1f), rb.Velocity, 1e-4f);
    }

    [Fact]
    public void TheMassSurvivesSwitchingKinematicOffAgain()
    {
        using var e = new TestEngine();
        var rb = Ball(Vector3.Zero);
        rb.Mass = 2f;
        rb.IsKinematic = true;
        rb.IsKinematic = false;
        // An impulse of 4 gives a speed of 2 only if the mass is still 2 after the switch to
        // kinematic and back.
        rb.AddForce(new Vector3(4f, 0, 0), ForceMode.Impulse);
        Vec.Near(new Vector3(2f, 0, 0), rb.Velocity, 1e-4f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    [InlineData(ForceMode.Force)]
    public void KinematicBodiesAreNotMovedByForces(ForceMode mode)
    {
        using var e = new TestEngine();
        var rb = Ball(new Vector3(1, 0.5f, 2));
        rb.IsKinematic = true;
        rb.AddForce(new Vector3(10f, 0, 10f), mode);
        // Frames are run so that a force kept for the next step would show up as movement too.
        e.Steps(10);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(new Vector3(1, 0.5f, 2), rb.Transform.Position);
    }

    [Fact]
    public void AKinematicBodyMovesWithTheVelocityItIsGiven()
    {
        using var e = new TestEngine();
        var rb = Ball(Vector3.Zero);
        rb.IsKinematic = true;
        rb.Velocity = new Vector3(0, 0, 3f);
        // Forces leave a kinematic body alone, but a velocity set directly still moves it: 30
        // frames at 3 units a second make 1.5.
        e.Steps(30);
        Vec.Near(new Vector3(0, 0, 1.5f), rb.Transform.Position, 1e-3f);
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void ABallThrownAtAWallBouncesBackAndHearsTheContact(float bounciness)
    {
        using var e = new TestEngine();
        // The wall has no bounce of its own, yet the ball is expected back at its full share: 5
        // times 0.8 gives -4. An average of the two values would give -2.
        var wall = Wall(bounciness: 0f);
        var rb = Ball(new Vector3(0, 1.5f, 0.2f), bounciness);
        rb.Velocity = new Vector3(5f, 0, 0);
        var ballLog = rb.GetComponent<ContactLog>()!;
        var wallLog = wall.GetComponent<ContactLog>()!;

        // The centre has 2 units to travel at speed 5, about 24 frames, so 120 leaves ample room.
        // The ten frames after it would reveal a contact reported twice, which Assert.Single
        // rejects.
        Assert.True(e.Rt.RunUntil(() => ballLog.Hits.Count > 0, 120));
        e.Steps(10);

        var (hit, _) = Assert.Single(ballLog.Hits);
        Assert.Same(wall, hit.Collider);
        Assert.Same(wall.GameObject, hit.GameObject);
        Assert.True(hit.ContactCount >= 1);
        var c = hit.GetContact(0);
        Assert.InRange(c.Point.X, 2.4f, 2.6f);   // on the wall face
        Assert.InRange(c.Point.Z, 0.1f, 0.3f);
        // The wall's box ends at y = 1, below this point: contacts are found in the plane and
        // given the ball's height.
        Assert.Equal(1.5f, c.Point.Y);           // at the ball's height
        Vec.Near(new Vector3(-1, 0, 0), c.Normal, 1e-3f); // away from the wall

        // The wall gets its own view of the same contact: the other collider is now the ball's,
        // and the normal is reversed.
        var (wallHit, _) = Assert.Single(wallLog.Hits);
        Assert.Same(rb.GetComponent<SphereCollider>(), wallHit.Collider);
        Vec.Near(new Vector3(1, 0, 0), wallHit.GetContact(0).Normal, 1e-3f);

        Assert.True(rb.Velocity.X < 0, $"no bounce: {rb.Velocity}");
        // Compared to one decimal place.
        Assert.Equal(-5f * bounciness, rb.Velocity.X, 1);
        Assert.Equal(1.5f, rb.Transform.Position.Y);
        Assert.True(rb.Transform.Position.X < 2f);
    }

    [Fact]
    public void WithoutBouncinessTheBallStopsAtTheWall()
    {
        using var e = new TestEngine();
        Wall(bounciness: 0f);
        var rb = Ball(new Vector3(0, 0, 0), bounciness: 0f);
        rb.Velocity = new Vector3(5f, 0, 0);
        e.Steps(60);
        Assert.InRange(rb.Velocity.X, -0.05f, 0.05f);
        // The centre should rest at 2.5 less the radius of 0.5, which is 2; the range leaves room
        // for slight overlap or a small gap.
        Assert.InRange(rb.Transform.Position.X, 1.9f, 2.05f);
    }

    public enum WallOff { ColliderDisabled, ObjectInactive }

    [Theory]
    [InlineData(WallOff.ColliderDisabled)]
    [InlineData(WallOff.ObjectInactive)]
    public void ASwitchedOffWallGetsNoContacts(WallOff how)
    {
        using var e = new TestEngine();
        var wall = Wall();
        // The wall takes part in one frame first, so this covers switching off a collider already
        // in the world, not one that never entered it.
        e.Steps(1);
        if (how == WallOff.ColliderDisabled) wall.Enabled = false; else wall.GameObject.SetActive(false);
        var rb = Ball(Vector3.Zero);
        rb.Velocity = new Vector3(5f, 0, 0);
        // One second at speed 5 carries the ball about 5 units, right through where the wall
        // stands.
        e.Steps(60);

        Assert.Empty(rb.GetComponent<ContactLog>()!.Hits);
        Assert.Empty(wall.GetComponent<ContactLog>()!.Hits);
        Assert.True(rb.Transform.Position.X > 4f);

        // switched back on, it stops the next ball again
        if (how == WallOff.ColliderDisabled) wall.Enabled = true; else wall.GameObject.SetActive(true);
        // Starts at z = 2, still within the wall's reach of 3, and clear of the first ball, which
        // is already past x = 4.
        var second = Ball(new Vector3(0, 0, 2f));
        second.Velocity = new Vector3(5f, 0, 0);
        e.Steps(60);
        Assert.NotEmpty(second.GetComponent<ContactLog>()!.Hits);
        Assert.True(second.Transform.Position.X < 2.5f);
    }

    [Fact]
    public void AColliderAddedBeforeTheRigidbodyMovesWithIt()
    {
        using var e = new TestEngine();
        var go = new GameObject("late body");
        // Until the Rigidbody arrives this collider is fixed. The Rigidbody has to take it over,
        // or the ball would leave a fixed body behind at its starting point.
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.Drag = 0;
        rb.Velocity = new Vector3(6f, 0, 0);
        var wall = Wall();
        e.Steps(60);
        Assert.NotEmpty(wall.GetComponent<ContactLog>()!.Hits);
        Assert.True(go.Transform.Position.X < 2.5f);
        Assert.Equal(2, e.Rt.Physics.BodyCount); // the ball and the wall, no fixed body left behind
    }

    [Fact]
    public void MovingTheTransformInCodeTeleportsTheBody()
    {
        using var e = new TestEngine();
        var rb = Ball(new Vector3(0, 0.75f, 0));
        rb.Velocity = new Vector3(0, 0, 1f);
        e.Steps(1);
        // The new position is taken up before the step moves the body, and the velocity survives:
        // z ends at 5 plus one step at speed 1.
        rb.Transform.Position = new Vector3(-4f, 3f, 5f);
        e.Steps(1);
        Vec.Near(new Vector3(-4f, 3f, 5f + TestEngine.Dt), rb.Position, 1e-4f);
        Vec.Near(new Vector3(-4f, 3f, 5f + TestEngine.Dt), rb.Transform.Position, 1e-4f);
        Vec.Near(new Vector3(0, 0, 1f), rb.Velocity, 1e-4f);
    }

    [Fact]
    public void HeightsStayWithTheTransform()
    {
        using var e = new TestEngine();
        var rb = Ball(new Vector3(0, 2.5f, 0));
        rb.Velocity = new Vector3(1f, 0, 2f);
        // Spin is added on top of the movement to show that neither disturbs the height, which is
        // compared exactly.
        rb.AddTorque(3f);
        e.Steps(30);
        Assert.Equal(2.5f, rb.Transform.Position.Y);
        Assert.Equal(2.5f, rb.Position.Y);
        Vec.Near(new Vector3(0.5f, 2.5f, 1f), rb.Transform.Position, 1e-3f);
    }

    [Fact]
    public void AnInactiveBodyStaysWhereItIs()
    {
        using var e = new TestEngine();
        var rb = Ball(Vector3.Zero);
        rb.Velocity = new Vector3(3f, 0, 0);
        e.Steps(1);
        rb.GameObject.SetActive(false);
        var at = rb.Transform.Position;
        e.Steps(30);
        Assert.Equal(at, rb.Transform.Position);

        // moved while away, it comes back where it was put and goes on at its old speed
        rb.Transform.Position = new Vector3(-2f, 0, 1f);
        e.Steps(1);
        rb.GameObject.SetActive(true);
        // From x = -2, half a second at speed 3 adds 1.5 and ends at -0.5. The frames spent
        // inactive add nothing.
        e.Steps(30);
        Vec.Near(new Vector3(-0.5f, 0, 1f), rb.Transform.Position, 1e-3f);
        Vec.Near(new Vector3(3f, 0, 0), rb.Velocity, 1e-4f);
    }

    [Fact]
    public void DestroyedBodiesLeaveTheWorld()
    {
        using var e = new TestEngine();
        var before = e.Rt.Physics.BodyCount;
        var rb = Ball(Vector3.Zero);
        var wall = Wall();
        Assert.Equal(before + 2, e.Rt.Physics.BodyCount);
        GameObject.Destroy(rb.GameObject);
        GameObject.Destroy(wall.GameObject);
        // Destroy takes effect at the end of a frame, so the count drops only after this step.
        e.Steps(1);
        Assert.Equal(before, e.Rt.Physics.BodyCount);
    }

    [Fact]
    public void RaycastFindsTheNearestColliderAndSkipsSwitchedOffOnes()
    {
        using var e = new TestEngine();
        // The default box is one unit wide, so the box centred at -5 has its near face at -4.5,
        // the distance expected below. No frame is stepped in this test: new colliders and
        // switches count for raycasts at once.
        BoxCollider Box(string name, float z)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(0, 0, z);
            return go.AddComponent<BoxCollider>();
        }
        var near = Box("near", -5f);
        var far = Box("far", -10f);
        var ray = new Ray(new Vector3(0, 0, 0), -Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Vec.Near(new Vector3(0, 0, -4.5f), hit.Point, 1e-4f);
        Vec.Near(Vector3.UnitZ, hit.Normal, 1e-4f);

        near.Enabled = false;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(far, hit.Collider);

        // The far box begins 9.5 away, just beyond the limit of 9.
        Assert.False(Physics.Raycast(ray, out _, maxDistance: 9f));

        far.GameObject.SetActive(false);
        Assert.False(Physics.Raycast(ray, out _));
    }

    /// <summary>
    /// The default radius is 0.5, so a ray starting 5 away hits after 4.5. A negative distance
    /// marks a row that must miss.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, 4.5f)]      // straight down onto the top
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, 4.5f)]      // from the side
    [InlineData(0f, 5f, 3f, 0f, -1f, 0f, -1f)]       // passes beside
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, -1f)]        // points away
    public void SphereRaycasts(float ox, float oy, float oz, float dx, float dy, float dz, float expectedDistance)
    {
        using var e = new TestEngine();
        var go = new GameObject("buoy");
        go.AddComponent<SphereCollider>();
        var ok = Physics.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var hit);
        Assert.Equal(expectedDistance >= 0, ok);
        if (ok) Assert.Equal(expectedDistance, hit.Distance, 4);
    }
}
