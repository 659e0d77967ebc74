using System.Numerics;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Fighter;

/// <summary>What the server answers a melee step with: the step's result and a confirmation per blow that landed.</summary>
public interface IMeleeFeedback
{
    /// <summary>"OnNetworkMelee": the result of an announced step.</summary>
    void OnNetworkMelee(NetworkMeleeData data);

    /// <summary>"MeleeHitDetect": one blow of the attacker landed at the point.</summary>
    void OnMeleeHitDetect(Vector2 point, string hash);
}
