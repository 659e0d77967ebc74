using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Fighter.Offline;

namespace Kelvorn.Game.Tests.Fighter.Offline;

/// <summary>What the dash, the air dash, the teleport and flight need and what they spend, at the edges.</summary>
public sealed class OfflineCostTests
{
    public enum Move { Dash, AirDash, Teleport, Fly }

    [Theory]
    // A ground dash needs and spends MP (1) and no stamina.
    [InlineData(Move.Dash, 0.99f, 1f, false, 0.99f, 1f)]
    [InlineData(Move.Dash, 1f, 1f, true, 0f, 1f)]
    // An air dash also needs 0.3 stamina and spends 0.3 halved by the upgrade.
    [InlineData(Move.AirDash, 5f, 0.29f, false, 5f, 0.29f)]
    [InlineData(Move.AirDash, 5f, 0.3f, true, 4f, 0.15f)]
    // A teleport needs 0.2 energy and 0.3 stamina and spends 2 energy: never below empty.
    [InlineData(Move.Teleport, 0.19f, 1f, false, 0.19f, 1f)]
    [InlineData(Move.Teleport, 0.2f, 1f, true, 0f, 0.85f)]
    [InlineData(Move.Teleport, 0.5f, 1f, true, 0f, 0.85f)]
    [InlineData(Move.Teleport, 5f, 0.29f, false, 5f, 0.29f)]
    [InlineData(Move.Teleport, 5f, 0.3f, true, 3f, 0.15f)]
    // Flight needs energy above zero.
    [InlineData(Move.Fly, 0f, 1f, false, 0f, 1f)]
    [InlineData(Move.Fly, 0.01f, 1f, true, 0.01f, 1f)]
    public void EachMoveNeedsAndSpendsItsShare(Move move, float energy, float stamina, bool starts, float energyAfter, float staminaAfter)
    {
        using var w = new OfflineWorld();
        var f = w.Fighter;
        var input = w.Input;
        if (move is Move.AirDash or Move.Fly)
        {
            input.InputJump();
            input.OutputJump();
            w.Run(3);
            input.InputJump();
            input.OutputJump();
            w.Run(3);
            Assert.False(f.Grounded);
        }
        f.currentEnergy = energy;
        f.controllerStamina!.currentStamina = stamina;
        if (move is Move.Dash or Move.AirDash) input.OnMovement(1);

        bool started = move switch
        {
            Move.Dash or Move.AirDash => Press(input.InputAuxiliar, () => f.OnDash),
            Move.Teleport => Press(input.InputTeleport, () => f.OnTeleport),
            _ => Press(input.InputJump, () => f.Fly),
        };

        Assert.Equal(starts, started);
        Assert.Equal(energyAfter, f.ChargeEnergy, 3);
        Assert.Equal(staminaAfter, f.controllerStamina.currentStamina, 3);
    }

    private static bool Press(Action press, Func<bool> started)
    {
        press();
        return started();
    }

    [Fact]
    public void EnergyAndStaminaStopAtEmpty()
    {
        using var w = new OfflineWorld();
        var f = w.Fighter;
        var stamina = f.controllerStamina!;
        float lowest = 1;
        var hub = w.Host.Scenes.FindFirstActive<Kelvorn.Game.Core.GlobalEventHandler>()!;
        hub.OnPlayerChangeStamina += v => lowest = MathF.Min(lowest, v);

        stamina.currentStamina = 0.1f;
        stamina.Consume(0.5f);
        Assert.Equal(0, stamina.currentStamina);
        Assert.Equal(0, lowest);

        // Flight burns energy down to exactly nothing and then ends by itself.
        f.currentEnergy = 0.1f;
        var input = w.Input;
        for (int i = 0; i < 3; i++)
        {
            input.InputJump();
            w.Run(2);
        }
        Assert.True(f.Fly);
        w.RunUntil(() => !f.Fly, 20);
        Assert.Equal(0, f.ChargeEnergy);
        f.controllerCharge!.IncreaseEnergy(-3);
        Assert.Equal(0, f.ChargeEnergy);
    }

    [Fact]
    public void ADrainedGaugeCallsBackOncePausesHalfASecondAndRecovers()
    {
        using var w = new OfflineWorld();
        var stamina = w.Fighter.controllerStamina!;
        int finished = 0, complete = 0;
        stamina.whenStaminaComplete = () => complete++;
        stamina.currentStamina = 0.2f;
        stamina.Request(-1, () => finished++);
        w.RunUntil(() => stamina.currentStamina == 0, 20);
        Assert.Equal(1, finished);
        w.Run(24, _ => Assert.Equal(0, stamina.currentStamina));
        w.Run(3);
        Assert.True(stamina.currentStamina > 0);
        Assert.Equal(1, finished);
        // The normal rate (0.25 a second) fills it in four seconds, and then it rests full.
        w.RunUntil(() => !stamina.Initialized, 220);
        Assert.Equal(1, stamina.currentStamina);
        Assert.Equal(1, complete);
    }
}
