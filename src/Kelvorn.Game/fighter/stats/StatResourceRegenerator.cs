/*
 * Adds regenRate times the frame time to one stat of the fighter on the same object. Awake and
 * Configure look the stat up in the fighter's stats and cache it for Update; a failed lookup is
 * logged and disables the component.
 */
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>Refills one resource of its fighter at a rate per second.</summary>
public class StatResourceRegenerator : Behaviour
{
    public StatType statType = StatType.Energy;
    public float regenRate = 5;
    public bool allowOverflow;
    public bool isRegenerating = true;
    public BasePlayerInstance? playerInstance;
    private StatResource? targetStat;

    public bool IsRegenerating => isRegenerating;

    public StatResource? TargetStat => targetStat;

    protected override void Awake()
    {
        playerInstance = GetComponent<BasePlayerInstance>();
        if (playerInstance == null)
        {
            Log.Write("StatResourceRegenerator: BasePlayerInstance não encontrado.");
            Enabled = false;
            return;
        }
        // The stat must already exist here. PlayerStats.Initialize creates new resource objects,
        // so running it again leaves this reference stale until Configure looks it up anew.
        targetStat = playerInstance.Stats?.Find(statType);
        if (targetStat == null)
        {
            Log.Write(string.Format("StatResourceRegenerator: Stat '{0}' não encontrado.", statType));
            Enabled = false;
        }
    }

    public void Configure(StatType newType, float newRate, bool allowOverflow)
    {
        statType = newType;
        regenRate = newRate;
        this.allowOverflow = allowOverflow;
        targetStat = playerInstance?.Stats?.Find(newType);
        if (targetStat == null)
        {
            Log.Write(string.Format("StatResourceRegenerator: Stat '{0}' não encontrado após configuração.", newType));
            Enabled = false;
        }
    }

    public void EnableRegeneration() => isRegenerating = true;

    public void DisableRegeneration() => isRegenerating = false;

    protected override void Update()
    {
        var r = targetStat;
        if (!isRegenerating || r == null || !(r.Max > 0)) return;
        // At rate 5, a frame of 0.02 s gives 0.1.
        float amount = regenRate * Host.Time.DeltaTime;
        // Both branches end in StatResource.Set, which clamps to 0..Max; only Add raises OnAdded,
        // and it ignores amounts that are not positive.
        if (allowOverflow) r.Set(r.Current + amount);
        else if (r.Current < r.Max) r.Add(amount);
    }
}
