/*
 * Scatters the objects of a hunt over the positions of an ItemCollector, lets bodies touch them,
 * and checks how the manager counts the hunt down to its completion. The constructor gives each
 * test its own host and manager. Configure starts a hunt under a name, Touch brings in a body for
 * a moment, and Live returns the objects that are left. Both helpers step the host, so each check
 * sees the state after a step.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.World.Missions;

namespace Kelvorn.Game.Tests.World.Missions;

/// <summary>Collectible hunts on a headless host with its physics: where the objects go, who takes them, when a hunt is complete.</summary>
public sealed class CollectibleTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineOptions { ContentRoot = Path.GetTempPath() });
    private readonly CollectibleManager _manager;

    public CollectibleTests()
    {
        _host.MakeCurrent();
        _manager = new SceneObject("Collectibles", host: _host).AddComponent<CollectibleManager>();
    }

    public void Dispose() => _host.Dispose();

    private static ItemCollector Source(params Vector2[] positions) => new()
    {
        animations = [new AnimatorController("a"), new AnimatorController("b")],
        instantiatePositions = positions.ToList(),
    };

    /// <summary>
    /// Places lie 3 apart on the x axis, so no two are equal: Grid(3) gives x = 0, 3 and 6.
    /// </summary>
    private static ItemCollector Grid(int count) => Source(Enumerable.Range(0, count).Select(i => new Vector2(i * 3, 0)).ToArray());

    private List<CollectibleController> Live()
    {
        _host.StepFrames(1, 0.02f);
        return _host.Scenes.FindAllActive<CollectibleController>().Where(c => !c.IsDestroyed).ToList();
    }

    /// <summary>A body that walks onto a place for a physics step; tagged as the player's fighter or not.</summary>
    private void Touch(Vector2 at, bool player = true)
    {
        var o = new SceneObject(player ? "fighter" : "stone", host: _host) { Tag = player ? "Player" : "Untagged" };
        o.Transform.Position = at;
        o.AddComponent<RigidBody2D>().BodyType = RigidBodyType.Kinematic;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        // The body stays for two steps so that physics can meet it, then is destroyed with one
        // more step, so that it is not still standing there at the next touch.
        _host.StepFrames(2, 0.02f);
        SceneObject.Destroy(o);
        _host.StepFrames(1, 0.02f);
    }

    [Theory]
    [InlineData(15, 20, 15)]
    [InlineData(15, 10, 10)] // all of them, once each
    [InlineData(0, 10, 0)]
    public void AHuntPutsItsObjectsAtDistinctPlacesOfItsSource(int amount, int places, int made)
    {
        _manager.Configure("orbs", Grid(places), amount);
        var live = Live();
        Assert.Equal(made, live.Count);
        // As many different positions as objects means that no place was used twice.
        Assert.Equal(made, live.Select(c => c.Transform.Position).Distinct().Count());
        Assert.All(live, c => Assert.Contains(c.animator!.Controller!.Name, new[] { "a", "b" }));
        Assert.False(_manager.IsComplete("orbs")); // a hunt without objects never completes
    }

    [Fact]
    public void OnlyThePlayersFighterTakesTheObjectsAndTheHuntCompletesOnceWhenTheLastGoes()
    {
        int completions = 0;
        // The first two lie close enough for one touch: a body 1 wide at x = 0.15 reaches from
        // -0.35 to 0.65 and covers both 0 and 0.3, but not 6.
        var source = Source(new Vector2(0, 0), new Vector2(0.3f, 0), new Vector2(6, 0));
        _manager.Configure("orbs", source, 3);
        _manager.GetCollectible("orbs")!.collectibleHandler.OnCompleteEvent += () => completions++;

        Touch(new Vector2(6, 0), player: false);
        Assert.Equal(3, Live().Count);
        Touch(new Vector2(6, 0));
        Assert.Equal(2, Live().Count);
        Assert.False(_manager.IsComplete("orbs"));
        // The last two are taken in one step: each goes, and the hunt completes once.
        Touch(new Vector2(0.15f, 0));
        Assert.Empty(Live());
        Assert.True(_manager.IsComplete("orbs"));
        Assert.Equal(1, completions);
    }

    [Fact]
    public void HuntsAreFoundByTheirFirstNameAndDisposedOneAtATime()
    {
        // An unknown name is allowed: it reads as not complete, and disposing it does nothing and
        // throws nothing.
        Assert.False(_manager.IsComplete("none"));
        _manager.Dispose("none");
        _manager.Configure("orbs", Grid(2), 2);
        _manager.Configure("orbs", Grid(1), 1);
        Assert.Equal(3, Live().Count);
        // Both hunts have their objects out, yet the name leads to the first one, with two
        // objects, not to the later one.
        Assert.Equal(2, _manager.GetCollectible("orbs")!.collectibleHandler.collectibleControllers.Count);

        // Takes away the first hunt with its two objects; the second one moves up and is what the
        // name finds from now on.
        _manager.Dispose("orbs");
        Assert.Single(_manager.collectibles);
        Assert.Single(Live());
        Assert.Single(_manager.GetCollectible("orbs")!.collectibleHandler.collectibleControllers);
    }
}
