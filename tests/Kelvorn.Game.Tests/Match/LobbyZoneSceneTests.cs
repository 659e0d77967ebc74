using System.Numerics;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.Net;
using Kelvorn.Game.Tests.Net;

namespace Kelvorn.Game.Tests.Match;

/// <summary>The gameplay scene over the real backend and game server: joining a lobby zone, spawning on its map, walking, leaving.</summary>
public class LobbyZoneSceneTests
{
    internal static readonly Lua Settings = Lua.LoadFrom(
        Path.Combine(ContentLocator.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found"), Lua.DefaultFolder),
        new LuaLoadOptions { AllowDebugSettings = false });

    /// <summary>A client with the gameplay scene and a main scene registered, signed in and in the lobby zone with its fighter spawned.</summary>
    internal static LiveGame.Player EnterZone(LiveGame game, string nickname, Action<Kelvorn.Engine.EngineHost>? setUp = null, string outfit = "{\"Item1\":1,\"Item2\":[]}", string? token = null)
    {
        var p = SceneClient(game, nickname, setUp, outfit, token);
        p.Client.ConnectOnFirstRoom("spawn");
        Assert.True(game.RunUntil(() => p.Own?.Data != null), $"{nickname}'s fighter did not spawn");
        return p;
    }

    /// <summary>A client with the gameplay scene and a main scene registered, signed in, in no room yet.</summary>
    /// <param name="token">The login value to use in place of a ticket of a fresh account.</param>
    internal static LiveGame.Player SceneClient(LiveGame game, string nickname, Action<Kelvorn.Engine.EngineHost>? setUp = null, string outfit = "{\"Item1\":1,\"Item2\":[]}", string? token = null)
    {
        var p = game.Join(nickname, host =>
        {
            setUp?.Invoke(host);
            GameplayScene.Register(host, Settings);
            host.Scenes.Register("Main", scene => { _ = new SceneObject("main scene"); });
        }, token: token);
        var player = p;
        p.Client.SceneObject.AddComponent<MatchLoadout>().Build = () => new RespawnRequest
        {
            CharacterName = "Rook",
            CharacterId = player.CharacterId,
            OutfitJson = outfit,
        };
        Assert.True(game.RunUntil(() => p.Client.NetworkId > 0), $"{nickname} was not confirmed");
        return p;
    }

    [Fact]
    public void A_joined_lobby_zone_sets_up_its_map_spawns_the_fighter_on_it_and_another_client_sees_it_walk()
    {
        using var game = new LiveGame(realFighters: true);
        var a = EnterZone(game, "Ash");
        var arena = a.Host.Scenes.FindFirstActive<GameplayConfiguration>()!;
        Assert.Equal(GameplayScene.Name, a.Host.Scenes.ActiveScene.Name);
        Assert.Equal(10, arena.Map!.id); // the server's lobby map, found in the settings
        Assert.NotNull(arena.MapContent);
        Assert.Equal(1, a.Host.Scenes.FindFirstActive<GameplayManager>()!.RespawnRequests);
        Assert.True(a.Host.Scenes.FindFirstActive<GameplayUI>()!.Built);
        game.RunFor(0.1);
        Assert.Equal(4, a.Host.Scenes.FindFirstActive<BackgroundConfiguration>()!.LayerCount);

        var b = EnterZone(game, "Birch");
        var owner = a.Own!.SceneObject.GetComponent<PlayerInstance>()!;
        int ida = a.Client.NetworkId;
        Assert.True(game.RunUntil(() => b.Fighter(ida) != null));
        // Each copy carries its player's name and level over it.
        var bar = (BaseHUDBar)b.Fighter(ida)!.SceneObject.GetComponent<BasePlayerInstance>()!.UserBar!;
        Assert.Equal(("Ash", "1"), (bar.username_text!.Text, bar.level_text!.Text));

        // The owner falls onto the generated ground (top at y 0), the camera with it.
        game.RunFor(2);
        Assert.InRange(owner.Transform.Position.Y, -0.05f, 0.1f);
        Assert.True(owner.Grounded);
        var camera = a.Host.Scenes.FindFirstActive<PlayerCamera>()!;
        Assert.Same(owner.Transform, camera.Target);

        // It walks right; the other client's copy follows, and the camera keeps up.
        float x0 = owner.Transform.Position.X;
        owner._controller!.OnMovement(1);
        game.RunFor(1.5);
        owner._controller.OnStopMovement(1);
        game.RunFor(0.5);
        var at = owner.Transform.Position;
        Assert.True(at.X > x0 + 1, $"the fighter did not walk ({x0} to {at.X})");
        Assert.InRange(at.Y, -0.05f, 0.1f);
        Assert.True(game.RunUntil(() => Vector2.Distance(b.Fighter(ida)!.Transform.Position, at) < 0.1f), "the other client's copy did not follow");
        Assert.True(Math.Abs(camera.GetPos().X - at.X) < 1f);
        Assert.Equal(2, b.Room!.NetworkPlayerData.Count);

        // A chat line typed on one client reaches the other's panel.
        var chatA = a.Host.Scenes.FindFirstActive<GameplayChat>()!;
        var chatB = b.Host.Scenes.FindFirstActive<GameplayChat>()!;
        chatA.OnFinish("hello meadow");
        Assert.True(game.RunUntil(() => chatB.messageChatList.Any(l => l.EndsWith("hello meadow", StringComparison.Ordinal))), "the chat line did not arrive");

        // Leaving: the server is told, the connection closes and the main scene loads; the other client loses the fighter.
        // The joined zone carried its own rules; leaving takes them away with the room.
        Assert.True(a.Client.matchSettings is { canFly: true, canUseTechniques: true, teamMode: false, mapId: 10 });
        a.Host.Scenes.FindFirstActive<GameplayManager>()!.LeaveMatch();
        Assert.True(game.RunUntil(() => a.Host.Scenes.ActiveScene.Name == "Main"), "the player did not get back to the main scene");
        Assert.False(a.Client.IsConnected);
        Assert.Null(a.Client.matchSettings);
        Assert.True(game.RunUntil(() => b.Fighter(ida) == null));
    }

    [Fact]
    public void The_keyboard_drives_the_owner_fighter_in_the_zone_and_lets_go_when_it_is_gone()
    {
        var keys = new ScriptedInputBackend();
        using var game = new LiveGame(realFighters: true) { ContentRoot = ContentLocator.Find(AppContext.BaseDirectory) };
        var a = EnterZone(game, "Ash", host => host.AddSystem(new InputSystem(keys)));
        var owner = a.Own!.SceneObject.GetComponent<PlayerInstance>()!;
        var holder = a.Host.Scenes.FindFirstActive<SimpleInputHandler>()!;
        Assert.Same(owner.GetComponent<IPlayerInput>(), holder.IPlayerInput);
        game.RunFor(2);
        Assert.True(owner.Grounded);

        // D walks right, A walks back left; releasing stops the fighter.
        float x0 = owner.Transform.Position.X;
        keys.Press(Key.D);
        game.RunFor(1);
        keys.Release(Key.D);
        game.RunFor(0.5);
        float x1 = owner.Transform.Position.X;
        Assert.True(x1 > x0 + 1, $"D did not walk the fighter right ({x0} to {x1})");
        keys.Press(Key.Left);
        game.RunFor(0.5);
        keys.Release(Key.Left);
        game.RunFor(0.5);
        float x2 = owner.Transform.Position.X;
        Assert.True(x2 < x1 - 0.3f, $"the left arrow did not walk the fighter back ({x1} to {x2})");
        game.RunFor(0.5);
        Assert.Equal(x2, owner.Transform.Position.X, 2);

        // Space jumps: the fighter leaves the ground and comes back to it.
        keys.Press(Key.Space);
        game.RunFor(0.1);
        keys.Release(Key.Space);
        Assert.True(game.RunUntil(() => owner.Transform.Position.Y > 0.5f), "Space did not jump");
        Assert.True(game.RunUntil(() => owner.Grounded && owner.Transform.Position.Y < 0.1f), "the fighter did not land");

        // Leaving the zone takes the fighter away from the holder.
        a.Host.Scenes.FindFirstActive<GameplayManager>()!.LeaveMatch();
        Assert.True(game.RunUntil(() => a.Host.Scenes.ActiveScene.Name == "Main"));
        Assert.Null(SimpleInputHandler.Instance?.IPlayerInput);
    }
}
