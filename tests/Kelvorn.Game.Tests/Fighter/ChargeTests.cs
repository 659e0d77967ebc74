/*
 * Checks both ways a fighter charges energy. The local kind starts on the key press, takes the
 * action lock and fills the stats itself. The hunt kind sends a request through a link and waits
 * for the server's confirmation before it shows the aura or fills anything. Link replaces the
 * connection and records message names in order, while the tests play the server by calling the
 * client's confirm methods. Frames last 0.02 s, so 50 of them make the one second on which the
 * rates are measured.
 */
using Kelvorn.Game.Fighter;
using Kelvorn.Network;
using Kelvorn.Protocol.Messages;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>The local charge and the hunt kind's server-confirmed one, on a fixed clock.</summary>
public class ChargeTests
{
    /// <summary>
    /// LocalTime never moves, so a confirmation stamped 12.5 has no age by the clock. Send checks
    /// the arguments against the message definition before recording the name, so a badly formed
    /// call fails the test at the point of sending.
    /// </summary>
    private sealed class Link : IEnergyChargeLink
    {
        public readonly List<string> Sent = new();
        public bool IsConnected { get; set; } = true;
        public double LocalTime => 12.5;
        public float AveragePingMs { get; set; }
        public void Send(MessageDef message, params object[] args)
        {
            Assert.True(message.Accepts(args), $"{message} sent with the wrong arguments");
            Sent.Add(message.Name);
        }
    }

    /// <summary>
    /// Energy starts at 0, so the value after one second is the rate itself, capped at the maximum
    /// of 100. CanChargeST decides whether soul points rise as well.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 40f)]   // soul points only while a higher step exists
    public void OneSecondOfChargingFillsEnergyAtTenTimesTheAttributeAndSoulPointsAtForty(bool higherStep, float soul)
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        var p = w.Owner(hub: hub);
        p.CanChargeST = higherStep;
        var energy = p.Stats!.Get(StatType.Energy);
        energy.Set(0);
        float rate = p.Attributes!.AttributeEnergy * 10;
        p._controller!.InputCharge();
        Assert.True(p.Charging);
        Assert.True(p.ActionLockController!.IsLocked(ActionLockController.Charge));
        Assert.True(((ControllerCharging)p.ControllerCharging!).AuraShown);
        Assert.Contains("EnableAura:True", hub.Sent);
        w.Run(50);
        Assert.Equal(Math.Min(100, rate), energy.Current, 1);
        Assert.Equal(soul, p.Stats.Get(StatType.SoulPoints).Current, 1);

        // Locked out: a jump press changes nothing; the release gets through.
        p._controller.InputJump();
        Assert.Equal(0, p.ControllerJump!.CurrentJump);
        // The release must pass through the very lock the charge has taken, or the fighter could
        // never stop charging.
        p._controller.OutputCharge();
        Assert.False(p.Charging);
        Assert.False(p.ActionLockController.IsLocked(ActionLockController.Charge));
        Assert.Contains("EnableAura:False", hub.Sent);
        float after = energy.Current;
        w.Run(10);
        Assert.Equal(after, energy.Current);
    }

    /// <summary>
    /// With frames of 0.02 s, the refused press comes 0.04 s after the first charge began and the
    /// accepted one 0.12 s after it. The latter is only 0.08 s after the release, so the tenth
    /// can't be counted from the release.
    /// </summary>
    [Fact]
    public void ANewChargeStartsOnlyATenthOfASecondAfterTheLast()
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        var cmd = p._controller!;
        cmd.InputCharge();
        w.Run(2);
        cmd.OutputCharge();
        cmd.InputCharge();
        Assert.False(p.Charging);
        cmd.OutputCharge();
        w.Run(4);
        cmd.InputCharge();
        Assert.True(p.Charging);
    }

    [Fact]
    public void TheHuntKindShowsItsAuraOnlyOnceTheServerConfirmsAndMakesUpForThePing()
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner(rules: new FighterRules { GameSettingsId = FighterRules.HuntSettingsId });
        // The cast relies on the hunt settings id given to the spawn; that id selects the
        // networked charging component.
        var charging = (NetworkControllerCharging)p.ControllerCharging!;
        var client = charging.energyChargeClient!;
        var link = new Link { AveragePingMs = 200 };
        // Set before the key press, because the press sends ServerBeginEnergize right away.
        client.Link = link;
        var energy = p.Stats!.Get(StatType.Energy);
        var soul = p.Stats.Get(StatType.SoulPoints);
        energy.Set(10);

        p._controller!.InputCharge();
        Assert.True(p.Charging);
        Assert.False(p.ActionLockController!.IsLocked(ActionLockController.Charge), "the hunt kind takes no lock");
        Assert.Equal(new[] { "ServerBeginEnergize" }, link.Sent);
        // Without an answer from the server, the fighter counts as charging but shows no aura and
        // gains no energy, however long the key is held.
        w.Run(5);
        Assert.False(charging.AuraShown);
        Assert.Equal(10, energy.Current);

        // The first two arguments are the energy and soul rates per second. For 0.2 s of travel,
        // energy goes from 10 to 10 + 0.2 × 10 = 12 and soul points from 0 to 0.2 × 5 = 1. The
        // following second of charging then brings energy to 22.
        client.ClientConfirmEnergize(10, 5, 100, 12.5, default(NetMessageInfo));
        Assert.True(charging.AuraShown);
        Assert.Equal(12, energy.Current, 3);   // 0.2 s of travel at 10 a second
        Assert.Equal(1, soul.Current, 3);

        // While the client fills them, the server's stream leaves energy alone but still corrects health.
        var receiver = p.SceneObject.GetComponent<StatSyncStreamerReceiver>()!;
        p.Stats.Get(StatType.Health).Set(50);
        receiver.ClientSyncStats(0, 80, 100);
        w.Run(50);
        Assert.Equal(80, p.Stats.Get(StatType.Health).Current, 1);
        Assert.Equal(22, energy.Current, 1);

        p._controller.OutputCharge();
        Assert.Equal("ServerStopEnergize", link.Sent.Last());
        client.ClientConfirmStoppedEnergizing(true);
        Assert.False(charging.AuraShown);
    }

    /// <summary>
    /// A stop is sent even while the begin is unanswered, since waiting for the confirmation could
    /// leave the server charging a fighter who has stopped.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // asked for and not yet confirmed: the server may be charging already
    public void AnInterruptedHuntChargeTellsTheServer(bool confirmed)
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner(rules: new FighterRules { GameSettingsId = FighterRules.HuntSettingsId });
        var charging = (NetworkControllerCharging)p.ControllerCharging!;
        var link = new Link();
        charging.energyChargeClient!.Link = link;
        p._controller!.InputCharge();
        if (confirmed) charging.energyChargeClient.ClientConfirmEnergize(10, 5, 0, 0, default(NetMessageInfo));
        charging.ExternalStop();
        Assert.False(p.Charging);
        Assert.False(charging.energyChargeClient.IsCharging);
        Assert.False(charging.AuraShown);
        Assert.Equal(new[] { "ServerBeginEnergize", "ServerStopEnergize" }, link.Sent);
        // A repeated stop is harmless: nothing is charging any more, so no second message goes
        // out.
        charging.ExternalStop();
        Assert.Equal(2, link.Sent.Count);
    }

    /// <summary>
    /// Another player's fighter has no key input behind it, so its aura follows the two remote
    /// notices alone.
    /// </summary>
    [Fact]
    public void AnotherPlayersServerChargeShowsAndHidesItsAura()
    {
        using var w = new FighterWorld(platform: false);
        var proxy = FighterSpawner.SpawnProxy(FighterWorld.Values(), System.Numerics.Vector2.Zero, host: w.Host);
        var aura = proxy.SceneObject.GetComponent<EnergyChargeProxy>()!;
        aura.OnRemotePlayerStartedEnergizing(true);
        Assert.True(aura.AuraShown);
        aura.OnRemotePlayerStoppedEnergizing(true);
        Assert.False(aura.AuraShown);
    }
}
