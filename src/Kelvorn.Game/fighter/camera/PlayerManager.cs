using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The registry of the scene's fighters. Every so often it switches off the animations of fighters more
/// than 7 units from the owner's fighter (all on when there is none).
/// </summary>
public class PlayerManager : Behaviour
{
    public const float CullingDistance = 7f;

    public readonly List<BasePlayerInstance> data = new();
    public BasePlayerInstance? mainPlayer;
    public int index;
    /// <summary>Seconds between two culling passes.</summary>
    public float checkFrequency = 0.5f;

    protected override void Start() => StartRoutine(Culling());

    public void Register(BasePlayerInstance player)
    {
        if (data.Contains(player)) return;
        data.Add(player);
        if (player.isNetworkClient) mainPlayer = player;
    }

    public void DeRegister(BasePlayerInstance player)
    {
        data.Remove(player);
        if (player.isNetworkClient && mainPlayer == player) mainPlayer = null;
    }

    public BasePlayerInstance? GetPlayer(int networkId) => data.Find(p => p.networkId == networkId);

    private IEnumerator Culling()
    {
        // One wait reused while the period stays the same, so the pass allocates nothing.
        WaitForSeconds? wait = null;
        while (true)
        {
            if (wait == null || wait.Duration != checkFrequency) wait = Wait.Seconds(checkFrequency);
            yield return wait;
            CullNow();
        }
    }

    /// <summary>One culling pass.</summary>
    public void CullNow()
    {
        var main = mainPlayer is { IsDestroyed: false } m ? m : null;
        for (int i = 0; i < data.Count; i++)
        {
            var p = data[i];
            if (p.IsDestroyed) continue;
            p.EnableRenderer(main == null || Vector2.Distance(p.Transform.Position, main.Transform.Position) <= CullingDistance);
        }
    }
}
