using Kelvorn.Game.Fighter;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.Net;

/// <summary>The hunt kind's server-confirmed charge with two real clients and the game server on loopback.</summary>
public class HuntChargeRoadTests
{
    [Fact]
    public void The_server_confirms_a_charge_the_other_client_sees_its_aura_and_an_interrupted_charge_ends_on_the_server()
    {
        using var game = new LiveGame(_ => new GameServerOptions { LobbyGameSettings = GameSettingsIds.Hunt }, realFighters: true);
        var a = game.JoinedZone("Ash");
        var b = game.JoinedZone("Birch");
        game.Spawn(a, 0, 2);
        game.Spawn(b, 3, 2);
        game.RunFor(1.5);
        var owner = a.Own!.SceneObject.GetComponent<PlayerInstance>()!;
        var charging = Assert.IsType<NetworkControllerCharging>(owner.ControllerCharging);
        var seen = b.Fighter(a.Client.NetworkId)!.SceneObject.GetComponent<EnergyChargeProxy>()!;
        var energy = owner.Stats!.Get(StatType.Energy);
        energy.Set(0);

        owner._controller!.InputCharge();
        Assert.True(owner.Charging);
        Assert.False(charging.AuraShown, "no aura before the server confirms");
        Assert.True(game.RunUntil(() => charging.AuraShown && seen.AuraShown), "the charge was not confirmed to both clients");
        game.RunFor(0.5);
        Assert.True(energy.Current > 2, $"the confirmed charge did not fill energy ({energy.Current})");

        // A hit or an interactable cuts the charge short: the server hears of it and the other client's aura goes.
        charging.ExternalStop();
        Assert.False(charging.AuraShown);
        Assert.True(game.RunUntil(() => !seen.AuraShown), "the other client still shows the aura");
        float after = energy.Current;
        game.RunFor(0.3);
        Assert.Equal(after, energy.Current, 1);
    }
}
