namespace Kelvorn.Game.Fighter;

/// <summary>The local energy charge; the charge itself is not built yet, so a press starts nothing.</summary>
public class ControllerCharging : BaseControllerCharging
{
    public override void Initialize() { }
    public override void Input() { }
    public override void Output() { }
    public override void ExternalStop() { }
}
