using Kelvorn.Network;
using Kelvorn.Network.Wire;

namespace Kelvorn.Servers.Game;

// What the owner streams of its resources, held against what the server knows.
public sealed partial class GameServer
{
    /// <summary>Highest energy a fighter's resources can hold, its attributes included.</summary>
    public const float MaxStreamedEnergy = 10000f;

    /// <summary>Rounding a copy's health may carry above the fighter's most.</summary>
    public const float HealthSlack = 0.5f;

    /// <summary>
    /// The two streamed values after the vectors (energy, then health): finite, not negative, energy within
    /// any fighter's reach and health no more than the fighter's most.
    /// </summary>
    private static bool StreamedStatsSane(StateReader state, RoomFighter fighter)
    {
        if (!state.NextIs(NetValueKind.Float)) return false;
        float energy = state.ReadFloat();
        if (!state.NextIs(NetValueKind.Float)) return false;
        float health = state.ReadFloat();
        return float.IsFinite(energy) && float.IsFinite(health) && energy is >= 0 and <= MaxStreamedEnergy
               && health >= 0 && health <= fighter.MaxHealth + HealthSlack;
    }
}
