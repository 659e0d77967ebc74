using Kelvorn.Engine.Scene;
using Kelvorn.Network;
using Kelvorn.Network.Wire;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// A fighter's share of its state stream, after its position: the owner writes its energy then its health,
/// a proxy reads them back in that order. Values are applied on the resources directly, so a running lerp goes on.
/// </summary>
public class StatSyncStreamer : Behaviour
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

    /// <summary>The two values after the position in the fighter's state (the position stream calls it).</summary>
    public void WriteState(StateWriter writer)
    {
        Write(out float currentEnergy, out float currentHealth);
        writer.Write(currentEnergy);
        writer.Write(currentHealth);
    }

    /// <summary>Reads the two values when the state carries them (a copy that streams only its position sends none).</summary>
    public static bool TryReadState(StateReader reader, out float currentEnergy, out float currentHealth)
    {
        currentEnergy = currentHealth = float.NaN;
        if (!reader.NextIs(NetValueKind.Float)) return false;
        currentEnergy = reader.ReadFloat();
        if (!reader.NextIs(NetValueKind.Float)) return false;
        currentHealth = reader.ReadFloat();
        return true;
    }

    /// <summary>Applies the two values a proxy read, energy first; non-finite values are dropped.</summary>
    public void Read(float currentEnergy, float currentHealth)
    {
        if (!Bind()) return;
        if (float.IsFinite(currentEnergy)) energy!.Set(currentEnergy);
        if (float.IsFinite(currentHealth)) health!.Set(currentHealth);
    }
}
