/*
 * Checks which enter, stay and exit callbacks physics raises, in what order and with what contact
 * data. A nested behaviour logs the calls it receives; tests attach it to the mover, the zone, the
 * ground or the box, move things between steps and compare the log. Callbacks come out of
 * stepping, so a change to a position, layer or collider shows in the log after the next step.
 */
using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Physics;

public class ContactCallbackTests
{
    /// <summary>
    /// Handles triggers and solid collisions alike. Enters and exits go into one ordered log, with
    /// different words for the two kinds, while stays are just counted because their number grows
    /// with the steps.
    /// </summary>
    private sealed class Recorder : Behaviour, ITriggerHandler, ICollisionHandler
    {
        public readonly List<string> Log = new();
        public readonly List<Vector2> EnterNormals = new();
        public readonly List<Vector2> EnterPoints = new();
        public int Stays;
        public bool InsideSolverCall;

        public void OnTriggerEnter(Collider2D other) => Log.Add("enter " + other.Name);
        public void OnTriggerStay(Collider2D other) => Stays++;
        public void OnTriggerExit(Collider2D other) => Log.Add("exit " + other.Name);

        public void OnCollisionEnter(Collision2D c)
        {
            Log.Add("hit " + c.Other.Name);
            EnterNormals.Add(c.Normal);
            // Copies the points out during the callback, so the test can read them after the step
            // has ended.
            for (int i = 0; i < c.ContactCount; i++) EnterPoints.Add(c.GetContact(i).Point);
            // Changing the world here must be safe: the solver is not running.
            InsideSolverCall = PhysicsWorld.Current.World.IsLocked;
        }

        public void OnCollisionStay(Collision2D c) => Stays++;
        public void OnCollisionExit(Collision2D c) => Log.Add("left " + c.Other.Name);
    }

    /// <summary>
    /// The box is 2 units wide around x: A at 0 covers -1 to 1, and B at 2.5 covers 1.5 to 3.5,
    /// which leaves a gap of 0.5 between them.
    /// </summary>
    private static SceneObject Zone(PhysicsFixture f, string name, float x)
    {
        var o = new SceneObject(name, host: f.Host);
        o.Transform.Position = new Vector2(x, 0);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 2);
        box.IsTrigger = true;
        return o;
    }

    // Positions the mover takes, one per step: "-" far away, "A" inside A, "B" inside B, "AB" in both.
    [Theory]
    [InlineData("- A A -", "enter A|exit A", 1)]
    [InlineData("- A B -", "enter A|exit A|enter B|exit B", 0)]
    [InlineData("A B A", "enter A|exit A|enter B|exit B|enter A", 0)]
    [InlineData("- AB A -", "enter A|enter B|exit B|exit A", 1)]
    [InlineData("A A A", "enter A", 2)]
    [InlineData("- - -", "", 0)]
    public void TriggerEnterAndExitOrder(string moves, string expected, int stays)
    {
        using var f = new PhysicsFixture();
        Zone(f, "A", 0);
        Zone(f, "B", 2.5f);
        var mover = new SceneObject("mover", host: f.Host);
        var rb = mover.AddComponent<RigidBody2D>();
        rb.BodyType = RigidBodyType.Kinematic;
        mover.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        var rec = mover.AddComponent<Recorder>();
        // The mover is 0.5 wide. At 1.25 it spans 1.0 to 1.5 and just touches the edges of both
        // zones, so this case relies on touching edges counting as an overlap.
        var spots = new Dictionary<string, Vector2> { ["-"] = new(-20, 0), ["A"] = new(-0.5f, 0), ["B"] = new(3, 0), ["AB"] = new(1.25f, 0) };
        mover.Transform.Position = spots["-"];
        // One step far from both zones first, so a sequence that begins with A still sees a real
        // entry.
        f.Steps(1);
        foreach (var m in moves.Split(' '))
        {
            mover.Transform.Position = spots[m];
            f.Steps(1);
        }
        Assert.Equal(expected, string.Join("|", rec.Log));
        // The step that raises enter does not count as a stay: "A A A" gives one enter and two
        // stays.
        Assert.Equal(stays, rec.Stays);
    }

    [Fact]
    public void ZoneHearsTheMoverAndDisablingInsideRaisesExit()
    {
        using var f = new PhysicsFixture();
        var zone = Zone(f, "A", 0);
        var zoneRec = zone.AddComponent<Recorder>();
        // Without gravity the mover stays inside the zone, so the exit can come only from
        // disabling its collider.
        var (mover, _) = f.Box(new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), gravityScale: 0, name: "mover");
        f.Steps(2);
        mover.GetComponent<BoxCollider2D>()!.Enabled = false;
        f.Steps(2);
        Assert.Equal(new[] { "enter mover", "exit mover" }, zoneRec.Log);
    }

    [Fact]
    public void TriggersRespectTheLayerMatrix()
    {
        using var f = new PhysicsFixture();
        f.World.Layers.IgnoreCollision(0, 5);
        Zone(f, "A", 0);
        var (mover, _) = f.Box(Vector2.Zero, new Vector2(0.5f, 0.5f), gravityScale: 0, name: "mover");
        // The layer is set before the first step, so the overlap is filtered from the start and no
        // enter slips through.
        mover.Layer = 5;
        var rec = mover.AddComponent<Recorder>();
        f.Steps(3);
        Assert.Empty(rec.Log);
        // The mover has not moved; lifting the layer filter over an existing overlap is enough to
        // raise enter at the next step.
        mover.Layer = 0;
        f.Steps(1);
        Assert.Equal(new[] { "enter A" }, rec.Log);
    }

    [Fact]
    public void LandingRaisesOneEnterWithUpwardNormalThenStaysThenExit()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground(new Vector2(0, -0.5f), new Vector2(10, 1));
        var groundRec = ground.AddComponent<Recorder>();
        var (box, rb) = f.Box(new Vector2(0, 1), Vector2.One, name: "box");
        var rec = box.AddComponent<Recorder>();
        // The box's bottom starts 0.5 above the ground's top at y = 0. The 1.2 s covers the fall
        // and leaves more than 30 steps of resting contact for the stay count.
        f.Steps(60);
        Assert.Equal(new[] { "hit ground" }, rec.Log);
        Assert.Equal(new[] { "hit box" }, groundRec.Log);
        Assert.False(rec.InsideSolverCall);
        Assert.Equal(0f, rec.EnterNormals[0].X, 2);
        Assert.Equal(1f, rec.EnterNormals[0].Y, 2);
        // The normal points from the other collider towards the receiver, so the two sides of one
        // contact get opposite signs: up for the box, down for the ground.
        Assert.Equal(-1f, groundRec.EnterNormals[0].Y, 2);
        Assert.NotEmpty(rec.EnterPoints);
        Assert.All(rec.EnterPoints, p => Assert.InRange(p.Y, -0.05f, 0.05f));
        Assert.True(rec.Stays > 30);

        // Made kinematic so that gravity does not pull it back while the test lifts it off the
        // ground.
        rb.BodyType = RigidBodyType.Kinematic;
        box.Transform.Position = new Vector2(0, 5);
        f.Steps(2);
        Assert.Equal(new[] { "hit ground", "left ground" }, rec.Log);
    }
}
