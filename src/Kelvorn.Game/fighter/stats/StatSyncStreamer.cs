using Kelvorn.Engine.Scene;
using Kelvorn.Network;
using Kelvorn.Network.Client;
using Kelvorn.Network.Wire;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// A fighter's share of its state stream: the owner writes its energy then its health, a proxy reads
/// them back in that order. Values are applied on the resources directly, so a running lerp goes on.
/// </summary>
public class StatSyncStreamer : Behaviour, INetworkStreamed
{
    private StatResource? energy;
    private StatResource? health;

    protected override void Start() => Bind();

    private bool Bind()
    {
        if (energy != null && health != null) return true;
        var stats = GetComponentInParent<BasePlayerInstance>()?.Stats;
        energy = stats?.Find(StatType.Energy);
        health = stats?.Find(StatType.Health);
        return energy != null && health != null;
    }

    /// <summary>The two values the owner writes, energy first.</summary>
    public void Write(out float currentEnergy, out float currentHealth)
    {
        Bind();
        currentEnergy = energy?.Current ?? 0;
        currentHealth = health?.Current ?? 0;
    }

    public void WriteState(StateWriter writer)
    {
        Write(out float currentEnergy, out float currentHealth);
        writer.Write(currentEnergy);
        writer.Write(currentHealth);
    }

    /// <summary>A state without the two values (a copy that streams only its position) leaves the stats alone.</summary>
    public void ReadState(StateReader reader)
    {
        if (!reader.NextIs(NetValueKind.Float)) return;
        float currentEnergy = reader.ReadFloat();
        if (!reader.NextIs(NetValueKind.Float)) return;
        Read(currentEnergy, reader.ReadFloat());
    }

    /// <summary>Applies the two values a proxy read, energy first; non-finite values are dropped.</summary>
    public void Read(float currentEnergy, float currentHealth)
    {
        if (!Bind()) return;
        if (float.IsFinite(currentEnergy)) energy!.Set(currentEnergy);
        if (float.IsFinite(currentHealth)) health!.Set(currentHealth);
    }
}
