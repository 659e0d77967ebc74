using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Techniques;

/// <summary>The hunt kind's server-run technique controller; not built yet.</summary>
public class NetworkControllerTechnique : BaseControllerTechnique
{
    public PlayerInstance? _instance;

    public override void Configure(PlayerInstance instance) => _instance = instance;
    public override void InputTechnique(int slot) { }
    public override void OutputTechnique(int slot) { }
}
