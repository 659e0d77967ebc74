namespace Kelvorn.Game.Fighter;

/// <summary>The hunt kind's server-confirmed energy charge; not built yet.</summary>
public class NetworkControllerCharging : BaseControllerCharging
{
    public override void Initialize() { }
    public override void Input() { }
    public override void Output() { }
    public override void ExternalStop() { }
}
