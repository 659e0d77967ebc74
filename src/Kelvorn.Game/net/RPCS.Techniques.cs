using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Net;

// The technique half of the hub: the owner's controllers send through it, and a proxy's relayed casts go to its playback.
public partial class RPCS : ITechniqueMessages
{
    private OpponentTechnique? _playback;

    /// <summary>The proxy's technique playback, added on first use.</summary>
    private OpponentTechnique? Playback =>
        Proxy == null ? null : _playback ??= SceneObject.GetComponent<OpponentTechnique>() ?? SceneObject.AddComponent<OpponentTechnique>();

    /// <summary>Raised on a proxy with the relayed cast's technique id and sequence number.</summary>
    public event Action<int, int>? TechniquePlayed;

    private void PlayTechnique(int techniqueId, int sequence, System.Numerics.Vector2 position, System.Numerics.Vector2 moveDirection, int rendererVersion,
        int direction, float angle, string colours, int helper, bool recoil)
    {
        Playback?.RequestTechnique(techniqueId, sequence, position, moveDirection, rendererVersion, direction, angle, colours, helper, recoil);
        TechniquePlayed?.Invoke(techniqueId, sequence);
    }
}
