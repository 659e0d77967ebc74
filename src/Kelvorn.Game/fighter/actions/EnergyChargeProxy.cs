using Kelvorn.Engine.Scene;
using Kelvorn.Network.Client;

namespace Kelvorn.Game.Fighter;

/// <summary>Another player's server-confirmed charge: its aura and floor effect come and go as the server says.</summary>
public class EnergyChargeProxy : Behaviour
{
    public BasePlayerInstance? playerInstance;

    protected override void Awake() => playerInstance ??= GetComponent<BasePlayerInstance>();

    [NetMessage]
    public void OnRemotePlayerStartedEnergizing(bool dummy) => Show(true);

    [NetMessage]
    public void OnRemotePlayerStoppedEnergizing(bool dummy) => Show(false);

    /// <summary>The remote charge's aura is on.</summary>
    public bool AuraShown { get; private set; }

    private void Show(bool on)
    {
        AuraShown = on;
        var outfit = playerInstance?.CharacterOutfit;
        outfit?.ActiveAura(on);
        outfit?.EnableFloorFX(on);
    }
}
