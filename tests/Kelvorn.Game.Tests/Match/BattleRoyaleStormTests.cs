using System.Numerics;
using Kelvorn.Game.Match;
using Kelvorn.Game.Net;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Protocol.Game;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.Match;

public class BattleRoyaleStormTests
{
    [Fact]
    public void The_server_picks_the_storms_point_every_client_draws_the_same_circle_and_only_the_fighter_outside_loses_health()
    {
        using var game = new LiveGame(_ => new GameServerOptions { LobbyMap = 4 }, realFighters: true);
        // Both come in together, each on the drop vehicle.
        var a = LobbyZoneSceneTests.SceneClient(game, "Ash");
        var b = LobbyZoneSceneTests.SceneClient(game, "Birch");
        a.Client.ConnectOnFirstRoom("spawn");
        b.Client.ConnectOnFirstRoom("spawn");
        Assert.True(game.RunUntil(() => a.Own?.Data != null && b.Own?.Data != null, 20), "both spawn");
        var room = game.Server.Player(a.Client.NetworkId)!.Room!;
        var storm = room.Storm!;
        var stormA = a.Host.Scenes.FindFirstActive<BattleRoyaleController>()!.Storm!;
        var stormB = b.Host.Scenes.FindFirstActive<BattleRoyaleController>()!.Storm!;
        Assert.Equal(storm.Target, stormA.Target);
        Assert.Equal(storm.Storm.TargetPosition, stormB.TargetPosition);

        // Birch stands by the point; Ash goes far out on the island.
        var ash = a.Own!.SceneObject.GetComponent<Kelvorn.Game.Fighter.PlayerInstance>()!;
        // Ash runs there as fast as a fighter may (dash and a blow's push); the server takes no jump.
        var far = new Vector2(storm.Target.X > 0 ? -30 : 30, 6);
        while (Vector2.Distance(ash.Transform.Position, far) > 0.01f)
        {
            var d = far - ash.Transform.Position;
            ash.Transform.Position += d.Length() < 0.12f ? d : Vector2.Normalize(d) * 0.12f;
            game.Step();
        }
        var ashOnServer = game.Server.Player(a.Client.NetworkId)!.Fighter!;
        var birchOnServer = game.Server.Player(b.Client.NetworkId)!.Fighter!;
        float full = ashOnServer.MaxHealth;
        // The players came in on the drop vehicle, so the storm has run a while: it shows 10 s in, a blow a second from then.
        Assert.True(game.RunUntil(() => storm.Storm.Alpha > 0, 20));
        game.RunFor(2.5);
        Assert.InRange(ashOnServer.Health, full - 4 * BattleRoyaleRules.DamagePerSecond, full - 2 * BattleRoyaleRules.DamagePerSecond);
        Assert.Equal(birchOnServer.MaxHealth, birchOnServer.Health);
        var ashOnB = b.Fighter(a.Client.NetworkId)!.SceneObject.GetComponent<RPCS>()!;
        Assert.True(game.RunUntil(() => ashOnB.Health == ashOnServer.Health), "the health did not reach the other client");

        // The circles agree as they shrink.
        game.RunFor(12);
        Assert.Equal(StormTimeline.Phase.WaitingAfterFirst, storm.Storm.Current);
        Assert.Equal(storm.Storm.TargetPosition, stormA.TargetPosition);
        Assert.Equal(storm.Storm.MaskScale.X, stormA.MaskScale.X, 2);
        Assert.True(Vector2.Distance(storm.Storm.MaskPosition, stormB.MaskPosition) < 0.01f);
    }

    [Fact]
    public void A_player_who_joins_a_storm_under_way_sees_its_circle_where_the_server_has_it_not_from_the_beginning()
    {
        using var game = new LiveGame(_ => new GameServerOptions { LobbyMap = 4 });
        var a = LobbyZoneSceneTests.SceneClient(game, "Ash");
        a.Client.ConnectOnFirstRoom("spawn");
        Assert.True(game.RunUntil(() => game.Server.Player(a.Client.NetworkId)?.Room?.Storm is { Started: true }, 20), "the first player starts the storm");
        var storm = game.Server.Player(a.Client.NetworkId)!.Room!.Storm!.Storm;
        // 19 s in: the storm shows and its first shrink is half done.
        Assert.True(game.RunUntil(() => storm.Elapsed >= 19.5f, 60));

        var b = LobbyZoneSceneTests.SceneClient(game, "Birch");
        b.Client.ConnectOnFirstRoom("spawn");
        Assert.True(game.RunUntil(() => b.Host.Scenes.FindFirstActive<BattleRoyaleController>()?.Storm is { Current: not StormTimeline.Phase.Idle }, 20), "the late joiner's storm runs");
        game.RunFor(0.5);
        var late = b.Host.Scenes.FindFirstActive<BattleRoyaleController>()!.Storm!;
        Assert.Equal(storm.Current, late.Current);
        Assert.Equal(StormTimeline.StormAlpha, late.Alpha, 2);
        // Within the few frames a message takes on loopback.
        Assert.InRange(late.Elapsed, storm.Elapsed - 0.3f, storm.Elapsed + 0.3f);
        Assert.Equal(storm.MaskScale.X, late.MaskScale.X, 1);
        Assert.True(Vector2.Distance(storm.MaskPosition, late.MaskPosition) < 0.1f);
        Assert.Equal(storm.TargetPosition, late.TargetPosition);
    }

    // The circle starts at scale 8 on its point: radius 20; the depth (z) counts in the distance too.
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(19.9f, 0, 0, false)]
    [InlineData(20.1f, 0, 0, true)]
    [InlineData(12, 12, 12, true)]
    [InlineData(0, -19, 6, false)]
    public void A_point_is_outside_the_clear_circle_past_its_radius(float x, float y, float z, bool outside)
    {
        using var host = new Kelvorn.Engine.EngineHost();
        var royale = new Kelvorn.Engine.Scene.SceneObject("royale").AddComponent<BattleRoyaleController>();
        Assert.False(royale.IsOutsideCircle(new Vector3(x, y, z))); // no storm yet
        royale.PrepareStorm(Vector2.Zero);
        Assert.Equal(outside, royale.IsOutsideCircle(new Vector3(x, y, z)));
    }
}

public class StormOverlayTests
{
    [Fact]
    public void The_overlay_is_painted_when_the_storm_is_prepared_and_its_frames_allocate_nothing_from_then_on()
    {
        using var host = new Kelvorn.Engine.EngineHost(new Kelvorn.Engine.EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var storm = new Kelvorn.Engine.Scene.SceneObject("storm").AddComponent<BattleRoyaleController>();
        storm.Settings = new StormTimeline.Settings { timeToInitializeStorm = 0.5f, timeToGrowTheStorm = 0.5f, timeToStartStorm = 0.5f, firstWaitTime = 0.5f, waitTime = 0.5f };
        storm.PrepareStorm(new Vector2(2, 1));
        storm.InitializeStorm();
        host.StepFrames(2);
        var overlay = host.Scenes.FindFirstActive<Kelvorn.Engine.Rendering.SpriteRenderer>()!;
        Assert.Equal(0f, overlay.Color.A); // hidden until the storm shows

        // Through the storm's showing, growing and first advance, frame by frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(150);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(storm.Storm!.Current > StormTimeline.Phase.FirstAdvance, $"the storm is at {storm.Storm.Current}");
        Assert.True(overlay.Color.A > 0);
        Assert.Equal(0, allocated);
    }

    [Theory]
    // camera x, y; whether the overlay shows (the clear circle has radius 20 around 2, 1)
    [InlineData(2f, 1f, false)]
    [InlineData(-6f, 5f, false)]
    [InlineData(19f, 1f, true)] // the circle's rim crosses the view
    [InlineData(40f, 1f, true)] // wholly outside it
    public void The_overlay_is_sent_only_when_part_of_it_is_in_view(float x, float y, bool shows)
    {
        using var host = new Kelvorn.Engine.EngineHost(new Kelvorn.Engine.EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var camera = new Kelvorn.Engine.Scene.SceneObject("camera").AddComponent<Kelvorn.Engine.Rendering.Camera>();
        camera.OrthographicSize = 2.5f;
        camera.Transform.Position = new Vector2(x, y);
        var storm = new Kelvorn.Engine.Scene.SceneObject("storm").AddComponent<BattleRoyaleController>();
        storm.Settings = new StormTimeline.Settings { timeToInitializeStorm = 0.1f, timeToGrowTheStorm = 0.1f, timeToStartStorm = 10f };
        storm.PrepareStorm(new Vector2(2, 1));
        storm.InitializeStorm();
        host.StepFrames(30);
        Assert.Equal(20f, storm.Storm!.Radius, 0.01f);
        Assert.True(storm.Storm.Alpha > 0);
        var overlay = host.Scenes.FindFirstActive<Kelvorn.Engine.Rendering.SpriteRenderer>()!;
        Assert.Equal(shows, overlay.HasContent);
        if (shows) Assert.Equal(storm.Storm.Alpha, overlay.Color.A);
    }
}
