using Kelvorn.Engine.Physics;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Match;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.World;

/// <summary>
/// A teleporter: while the player's fighter stands in it, the HUD offers one button that opens the zone
/// picker of the target dimension; the controls come back when the picker closes.
/// </summary>
public class TeleportInteractableHandler : BaseInteractableHandler, ITriggerHandler
{
    public const string PlayerTag = "Player";

    public string targetDimension = "";
    public string targetSpawnTag = "";

    private static bool IsPlayer(Collider2D other) => other.SceneObject.HasTag(PlayerTag) || other.AttachedBody?.SceneObject.HasTag(PlayerTag) == true;

    public void OnTriggerEnter(Collider2D other)
    {
        if (!IsPlayer(other)) return;
        var manager = InteractableManager.Of(Host);
        manager?.RequestInteractablePanel(new List<InteractableAction> { new(InteractableType.Interactable, manager.GetIconData(InteractableType.Interactable), OnClick) }, this);
    }

    public void OnTriggerExit(Collider2D other)
    {
        if (IsPlayer(other)) InteractableManager.Of(Host)?.ClearPanel(this);
    }

    public void OnClick()
    {
        SoundManager.Instance?.PlayButtonSound();
        var window = Kelvorn.Game.Fighter.SceneServices.Find<GameplayConfiguration>(Host);
        window?.EnableGameplayWindow(false);
        var picker = NodeZoneManager.Instance ?? new Kelvorn.Engine.Scene.SceneObject("Zone picker").AddComponent<NodeZoneManager>();
        void Closed()
        {
            picker.OnCloseEvent -= Closed;
            window?.EnableGameplayWindow(true);
        }
        picker.OnCloseEvent += Closed;
        picker.Request(targetDimension, targetSpawnTag);
    }
}
