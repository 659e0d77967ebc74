namespace Kelvorn.Game.Fighter;

// The owner's actions take their variants at spawn.
public partial class PlayerInstance
{
    /// <summary>The dash variant the spawn names, the vocation's teleport, the charge's options and the transformation offer.</summary>
    public void ConfigureActions(int dashPropertyId)
    {
        var settings = SceneServices.Settings(Host);
        _controllerDash?.Initialize(settings?.GetDashProperty(dashPropertyId) ?? new DashProperty { id = dashPropertyId });
        var teleport = attributes?.Vocation?.TeleportProperty ?? SceneServices.Find<GameplayDatabase>(Host)?.GetTeleportProperty(1);
        _controllerTeleport?.Configure(teleport ?? new TeleportProperty());
        _controllerCharging?.Initialize();
        _transformationController?.ConfigureTransformationOnAwake();
    }
}
