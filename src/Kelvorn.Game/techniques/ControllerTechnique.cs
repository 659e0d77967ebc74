using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Techniques;

/// <summary>The owner's local technique controller; techniques are not built yet.</summary>
public class ControllerTechnique : BaseControllerTechnique
{
    public PlayerInstance? _instance;

    public override void Configure(PlayerInstance instance) => _instance = instance;
    public override void InputTechnique(int slot) { }
    public override void OutputTechnique(int slot) { }
}
