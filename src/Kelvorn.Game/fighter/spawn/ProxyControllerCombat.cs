using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// Plays back another player's melee: each step the server relays shows the blow's animation, puts the
/// damage box up for the blow, and every point the step landed on sounds and sparks.
/// </summary>
public class ProxyControllerCombat : Behaviour, ICombatController, IMeleeFeedback
{
    public OpponentInstance? opponentInstance;
    public List<ComboProperty> comboProperties = new();

    public void Configure(OpponentInstance instance) => opponentInstance = GetComponent<OpponentInstance>() ?? instance;

    public void Configure(List<ComboProperty> comboProperties) => this.comboProperties = comboProperties;

    private int Facing => opponentInstance?.ControllerTransform?.Direction ?? 1;

    public void OnNetworkMelee(NetworkMeleeData data)
    {
        var entry = MeleeFeedback.Find(comboProperties, data.hash);
        if (entry == null) return;
        opponentInstance?.Animation?.Play(entry.animationHash);
        opponentInstance?.Controller?.ActivateBlow(entry.hashCode, entry.clientVariables.totalTime);
        foreach (var point in data.hitPoints ?? new List<SerializableVector3>())
        {
            MeleeFeedback.PlayHitClip(entry, point);
            MeleeFeedback.HitEffect(entry, point, Facing);
        }
    }

    public void OnMeleeHitDetect(Vector2 point, string hash)
    {
        var entry = MeleeFeedback.Find(comboProperties, hash);
        if (entry == null) return;
        MeleeFeedback.PlayHitClip(entry, Transform.Position);
        MeleeFeedback.HitEffect(entry, point, Facing);
    }
}
