/*
 * Tests the moving sky objects one at a time on a bare Runtime, with no scene loaded and every
 * object built by hand. A test places an object, usually runs one step, starts the movement, then
 * runs a stretch of simulated time and compares positions and flags. Where a result depends on
 * chance, Random.Force sets the draws beforehand, and several forced values are used up in the
 * order in which the code draws them. Changing that order in the game code therefore breaks these
 * tests even if the movement stays the same.
 */
using System.Numerics;
using SeaSweep.Game.Environment;

namespace SeaSweep.Game.Tests.Environment;

/// <summary>Clouds, shooting stars, star lines and spins, on the fixed step of a bare runtime.</summary>
public class SkyObjectTests
{
    [Fact]
    public void ACloudStartingLeftOfTheLineFliesOneStepAndIsPutBackAndSwitchedOff()
    {
        using var rt = new Runtime();
        var c = new GameObject("Cloud").AddComponent<Cloud>();
        // Clouds fly towards smaller x, and 10.5 is already beyond the line where a flight ends,
        // so the first step must finish it and restore this exact position.
        c.Transform.LocalPosition = new Vector3(10.5f, 2, 15);
        rt.Step();
        c.IsActivated = true;
        c.MoveCloud();
        rt.Step();
        Assert.False(c.IsActivated);
        Assert.False(c.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(10.5f, 2, 15), c.Transform.LocalPosition);
    }

    [Fact]
    public void ACloudDriftsAlongMinusXPlusZByItsSpeedTimesTheFrameEachStep()
    {
        using var rt = new Runtime();
        var c = new GameObject("Cloud").AddComponent<Cloud>();
        c.Transform.LocalPosition = new Vector3(20, 2, 15);
        rt.Step();
        // The speed is drawn inside MoveCloud, so the value has to be forced before that call; 0.5
        // gives a speed of 0.65.
        rt.Random.Force(0.5);
        c.IsActivated = true;
        c.MoveCloud();
        Assert.Equal(0.65f, c.Speed, 4);
        // Twenty steps of 0.65 / 60 come to about 0.217, so x goes from 20 to about 19.78. The
        // range allows for one step more or less at the edges of the second.
        rt.Run(1f);
        var p = c.Transform.LocalPosition;
        // A step every 0.05 s, each of one frame's time: 20 steps a second at 60 fps.
        Assert.InRange(20 - p.X, 0.65f / 60 * 19, 0.65f / 60 * 21.01f);
        // The drift is diagonal: z gains exactly what x loses.
        Assert.Equal(20 - p.X, p.Z - 15, 4);
    }

    [Fact]
    public void TheCloudSetSendsAnAnimalCloudInTheLastSlotAndResetPutsEveryoneHome()
    {
        using var rt = new Runtime();
        var set = new GameObject("Clouds").AddComponent<Clouds>();
        for (var i = 0; i < set.CloudObjects.Length; i++)
        {
            var go = new GameObject($"c{i}");
            // The clouds start at x 20 and beyond, far enough out that none ends its flight during
            // the two seconds below.
            go.Transform.LocalPosition = new Vector3(20 + i, 2, 15);
            set.CloudObjects[i] = go.AddComponent<Cloud>();
        }
        for (var k = 0; k < set.CloudsAnimals.Length; k++)
        {
            var go = new GameObject($"a{k}");
            go.Transform.LocalPosition = new Vector3(19, 3, 15);
            go.AddComponent<Animator>();
            set.CloudsAnimals[k] = go.AddComponent<MiddleCloud>();
        }
        rt.Step();
        // The forced 0.6 makes the set choose animal 2. StartMoving writes it into the last slot
        // of CloudObjects, replacing the plain cloud there, so the loops below cover the animal
        // too.
        rt.Random.Force(0.6);
        set.StartMoving();
        Assert.Same(set.CloudsAnimals[2], set.CloudObjects[^1]);
        Assert.All(set.CloudObjects, c => Assert.True(c!.IsActivated));
        // The clouds need time to leave their places, otherwise Reset would have nothing to put
        // back.
        rt.Run(2f);
        set.Reset();
        Assert.All(set.CloudObjects, c =>
        {
            Assert.False(c!.IsActivated);
            Assert.False(c.GameObject.ActiveSelf);
            Assert.Equal(c.OriginPoint, c.Transform.LocalPosition);
        });
    }

    [Fact]
    public void AnAnimalCloudBouncesPast155AndLandsPast11()
    {
        using var rt = new Runtime();
        var go = new GameObject("animal");
        // This is only 0.02 short of the 15.5 mark, so a second of drift carries the cloud across
        // it.
        go.Transform.LocalPosition = new Vector3(15.52f, 3, 15);
        var ani = go.AddComponent<Animator>();
        var c = go.AddComponent<MiddleCloud>();
        rt.Step();
        c.IsActivated = true;
        c.MoveCloud();
        // The animation is held still at first and gets its speed only when the bounce begins.
        Assert.Equal(0f, ani.Speed);
        rt.Run(1f);
        Assert.True(ani.GetBool(MiddleCloud.BouncingKey));
        Assert.Equal(MiddleCloud.BounceSpeed, ani.Speed);
        // The cloud is moved by hand to just before x 11 to save the long drift. The 0.2 s that
        // follow hold about four steps, enough to cross the line, end the bounce and switch the
        // object off.
        c.Transform.LocalPosition = new Vector3(11.001f, 3, 15);
        rt.Run(0.2f);
        Assert.False(ani.GetBool(MiddleCloud.BouncingKey));
        Assert.False(go.ActiveSelf);
    }

    [Theory]
    [InlineData(0.95, 0.1, true)]   // x 19.4, z 14.6: a random height
    [InlineData(0.95, 0.3, false)]  // x 19.4, z 14.8
    [InlineData(0.85, 0.1, false)]  // x 19.2, z 14.6
    public void AShootingStarStartsAtHeight5ExceptInTheFarCorner(double fx, double fz, bool lower)
    {
        using var rt = new Runtime();
        var s = new GameObject("Star").AddComponent<ShootingStar>();
        // The draws are x, z and then height. The height is drawn only when both x and z lie in
        // the far corner, where 0.0 gives the lowest value, 3.5; the second and third cases each
        // miss the corner on one axis and stay at 5.
        rt.Random.Force(fx, fz, 0.0);
        s.SetStartPosition();
        Assert.Equal(lower ? 3.5f : 5f, s.StartPosition.Y, 4);
        Assert.Equal(s.StartPosition, s.Transform.LocalPosition);
    }

    [Fact]
    public void AFallingStarCovers5PercentThen975PercentOfTheWay()
    {
        using var rt = new Runtime();
        var s = new GameObject("Star").AddComponent<ShootingStar>();
        s.IsActivated = true;
        // start x, z, (no low corner), target x, y, z, then the falling speed 0.05
        rt.Random.Force(0, 0, 0, 0, 0, 0.4);
        s.StartFalling();
        Assert.Equal(0.05f, s.FallingSpeed, 4);
        var start = s.StartPosition;
        var target = s.TargetPosition;
        var total = Vector3.Distance(start, target);
        // StartFalling already makes the first move, so 5% is covered before the runtime has run
        // at all.
        Assert.Equal(0.05f, Vector3.Distance(start, s.Transform.LocalPosition) / total, 3);
        // One more step fits into this time. Each step covers 5% of the way that is left, not of
        // the whole: 0.05 + 0.95 * 0.05 = 0.0975.
        rt.Run(0.034f);
        Assert.InRange(Vector3.Distance(start, s.Transform.LocalPosition) / total, 0.0974f, 0.0976f);
    }

    [Fact]
    public void TheStarSpawnerMakesOneToThreeStarsThatAreGoneAfter7Seconds()
    {
        using var rt = new Runtime();
        var spawner = new GameObject("Stars").AddComponent<ShootingStars>();
        spawner.Star = new Template("star", p => { var go = new GameObject("star", p); go.AddComponent<ShootingStar>(); return go; });
        // A draw close to 1 gives the largest shower, three stars.
        rt.Random.Force(0.99);
        spawner.StartFalling();
        Assert.Equal(3, spawner.Stars.Count(s => s != null));
        // The copy keeps hold of the stars themselves, whatever happens to the spawner's slots.
        var stars = spawner.Stars.ToArray();
        rt.Run(6.9f);
        Assert.All(stars, s => Assert.False(s!.GameObject.IsDestroyed));
        rt.Run(0.2f);
        Assert.All(stars, s => Assert.True(s!.GameObject.IsDestroyed));
        // The stars are already destroyed here, so Reset must cope with that and still leave each
        // slot null.
        spawner.Reset();
        Assert.All(spawner.Stars, Assert.Null);
    }

    [Fact]
    public void TheStarLineRunsThroughItsStarsInOrder()
    {
        using var rt = new Runtime();
        var root = new GameObject("Constellation");
        var line = root.AddComponent<LineRenderer>();
        var stars = new[] { new Vector3(0, 1, 0), new Vector3(2, 3, 0), new Vector3(-1, 4, 1) }
            .Select((p, i) => { var go = new GameObject($"s{i}", root.Transform); go.Transform.LocalPosition = p; return go; }).ToList();
        // The line and its stars are handed over in the callback, and the step below then builds
        // the line from them. The root stands at the origin, so a star's local position is also
        // its world position.
        root.AddComponent<StarLineRenderer>(s => { s.Line = line; s.Star = stars; });
        rt.Step();
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(StarLineRenderer.LineWidth, line.StartWidth);
        Assert.Equal(new Vector3(2, 3, 0), line.GetPosition(1));
    }

    [Fact]
    public void ASpinOf90DegreesASecondTurnsAQuarterTurnInASecond()
    {
        using var rt = new Runtime();
        var r = new GameObject("Spinner").AddComponent<Rotate>(x => x.RotateSpeed = 90);
        rt.Run(1f);
        // A positive speed turns the x axis towards y. The allowed 0.05 is about 2.9 degrees, a
        // little under two frames at 1.5 degrees each.
        var right = Vector3.Transform(Vector3.UnitX, r.Transform.LocalRotation);
        Assert.True(Vector3.Distance(Vector3.UnitY, right) < 0.05f, $"x axis turned to {right}");
    }
}
