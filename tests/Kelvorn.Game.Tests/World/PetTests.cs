using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Tests.Fighter;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Tests.World;

/// <summary>Pets that follow a target, on a fixed clock of 0.02 s frames.</summary>
public sealed class PetTests
{
    private const float Frame = 0.02f;

    private static (EngineHost Host, Transform Target, Pet Pet) PetFollowing(Vector2 targetAt)
    {
        var host = new EngineHost();
        var target = new SceneObject("target").Transform;
        target.Position = targetAt;
        var pet = PetController.Ensure().RequestPet(0, 0, target);
        return (host, target, pet);
    }

    private static float Distance(Pet pet, Transform target) => Vector2.Distance(pet.Transform.Position, target.Position);

    [Fact]
    public void A_pet_walks_after_its_target_at_its_speed_and_hops_near_it_until_the_target_moves_away_again()
    {
        // The hop points are drawn at random, and one drawn past the follow distance sets the pet walking
        // the step back: a seeded draw keeps the frames below the same from run to run.
        var drawn = KelvornMath.Random;
        KelvornMath.Random = new Random(5);
        try
        {
            Follows();
        }
        finally
        {
            KelvornMath.Random = drawn;
        }
    }

    private static void Follows()
    {
        var (host, target, pet) = PetFollowing(new Vector2(3, 0));
        using var _ = host;
        // Configure took the first step: the pet is walking, facing the target on the right.
        Assert.True(pet.Following);
        Assert.Equal(1, pet.spriteObject!.LocalScale.X);

        host.StepFrames(10, Frame);
        // Ten frames at 2 units a second (plus the first step, taken before any frame had passed).
        Assert.InRange(pet.Transform.Position.X, 0.39f, 0.41f);

        host.StepFrames(60, Frame);
        Assert.False(pet.Following);
        Assert.InRange(Distance(pet, target), 0.9f, 1.06f);
        // Five hop points within 0.05 of where it stopped, one step short of or past x 2.
        Assert.Equal(5, pet.idlePositions.Count);
        var xs = pet.idlePositions.Select(p => p.X).ToList();
        var ys = pet.idlePositions.Select(p => p.Y).ToList();
        Assert.True(xs.Max() - xs.Min() <= 0.1f + 1e-4f && ys.Max() - ys.Min() <= 0.1f + 1e-4f);
        Assert.All(pet.idlePositions, p => Assert.True(MathF.Abs(p.X - 2) <= 0.05f + 0.04f && MathF.Abs(p.Y) <= 0.05f + 1e-4f, $"{p}"));
        // Hopping keeps it on the spot.
        for (int i = 0; i < 100; i++)
        {
            host.StepFrames(1, Frame);
            Assert.InRange(Distance(pet, target), 0.85f, 1.1f);
        }

        // The target goes off to the left: the pet turns and follows.
        target.Position = new Vector2(-2, 0);
        host.StepFrames(1, Frame);
        Assert.True(pet.Following);
        Assert.Equal(-1, pet.spriteObject.LocalScale.X);
        host.StepFrames(150, Frame);
        Assert.False(pet.Following);
        Assert.InRange(pet.Transform.Position.X, -1.1f, -0.9f);
    }

    [Fact]
    public void A_disposed_pet_is_gone_and_the_pets_late_updates_stop()
    {
        var (host, _, pet) = PetFollowing(new Vector2(3, 0));
        using var h = host;
        var dispatcher = PetController.Instance!.Dispatcher!;
        Assert.Contains(pet, dispatcher.lateData);
        pet.Dispose();
        host.StepFrames(1, Frame);
        Assert.True(pet.IsDestroyed);
        Assert.Empty(dispatcher.lateData);
        Assert.False(dispatcher.Enabled);
    }

    [Theory]
    //          pet data of the spawn, then of a later call     pet after
    [InlineData("{\"petId\":2}", "", 2)] // an empty text keeps the pet read before
    [InlineData("null", "", 0)]
    [InlineData("{broken", "", 0)]
    [InlineData("", "{\"petId\":3}", 3)]
    public void The_spawn_data_s_pet_follows_the_owner_and_goes_with_it(string spawnPet, string later, int petId)
    {
        using var w = new FighterWorld(platform: false);
        var values = new FighterSpawnData { UserName = "a", CharacterId = 1, NetworkId = 3, InitialStats = "{}", PetData = spawnPet }.ToValues();
        var owner = FighterSpawner.SpawnOwner(values, new Vector2(4, 0.05f), host: w.Host);
        owner.Configuration!.LateConfiguration(later);
        var pet = owner.Configuration.pet;
        Assert.Equal(petId, owner.Configuration.NetworkPet?.petId ?? 0);
        if (petId == 0)
        {
            Assert.Null(pet);
            return;
        }
        Assert.NotNull(pet);
        Assert.Same(owner.Transform, pet!.target);
        w.Run(5);
        // A second read of the same record does not make a second pet.
        owner.Configuration.LateConfiguration("");
        Assert.Same(pet, owner.Configuration.pet);

        SceneObject.Destroy(owner.SceneObject);
        w.Run(1);
        Assert.True(pet.IsDestroyed);
    }

    [Fact]
    public void A_proxy_s_pet_waits_for_the_first_state_that_places_the_proxy()
    {
        using var w = new FighterWorld(platform: false);
        var values = new FighterSpawnData { UserName = "a", CharacterId = 1, NetworkId = 3, InitialStats = "{}" }.ToValues();
        var proxy = FighterSpawner.SpawnProxy(values, Vector2.Zero, host: w.Host);
        var sync = proxy.SceneObject.AddComponent<Kelvorn.Game.Net.NetworkSync>();
        proxy.Configuration!.LateConfiguration("{\"petId\":2}");
        w.Run(3);
        Assert.Null(proxy.Configuration.pet);
        proxy.Transform.Position = new Vector2(6, 0);
        sync.OnFirstState!.Invoke();
        Assert.True(Vector2.Distance(new Vector2(6, 0), proxy.Configuration.pet!.Transform.Position) < 0.06f); // where the proxy stands, hopping
    }

    [Fact]
    public void The_older_follower_idles_waits_a_second_then_runs_to_its_target_and_is_pooled_again()
    {
        using var host = new EngineHost();
        var target = new SceneObject("target").Transform;
        var manager = PetManager.Ensure();
        var ai = manager.RequestPet(target);
        Assert.Equal(target.Position, ai.Transform.Position);
        ai.speed = 4;
        host.StepFrames(3, Frame);
        Assert.True(ai.idle);

        target.Position = new Vector2(3, 0);
        host.StepFrames(10, Frame);
        // Three away on x, past the axis limit: the chase starts without the wait.
        Assert.True(ai.goToPlayerPosition);
        Assert.False(ai.idle);
        host.StepFrames(30, Frame);
        Assert.True(ai.idle);
        Assert.InRange(Vector2.Distance(ai.Transform.Position, target.Position), 1.8f, 2.01f);

        // Within the axis limits it waits the second before it runs.
        target.Position = ai.Transform.Position + new Vector2(1.8f, 1.8f);
        host.StepFrames(10, Frame);
        Assert.True(ai.waitingForChagePlayer);
        Assert.False(ai.goToPlayerPosition);
        host.StepFrames(50, Frame);
        Assert.True(ai.goToPlayerPosition || ai.idle);
        Assert.False(ai.waitingForChagePlayer);

        manager.Disable(ai);
        Assert.False(ai.IsInitialized);
        Assert.Same(ai, manager.RequestPet(target));
        Assert.Single(manager.poolComponents);
    }
}
