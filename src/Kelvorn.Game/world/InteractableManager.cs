using System.Collections;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Match;
using Kelvorn.Game.Menus.SocialMenus;
using Kelvorn.Game.Net;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.World;

/// <summary>The icon the HUD shows for one kind of action.</summary>
[Serializable]
public class InteractableIconData
{
    public InteractableType type;
    public IconData? iconData;
}

/// <summary>
/// The gameplay scene's dispatcher of interactable spots: it hands the spot's button to the HUD and,
/// when the button is tapped, acts by the spot's key.
/// </summary>
public class InteractableManager : Behaviour
{
    public const string Training = "Training";
    public const string TrainingChakra = "Training-Chakra";
    public const string Room = "room";
    public const string TeleportFire = "teleport-fire";
    public const string TeleportHalloween = "teleport-halloween";
    public const string TeleportMain = "teleport-main";
    public const string MainDimension = "main";
    public const float CoverDelay = 0.4f;
    public const string DnsTitle = "error";
    public const string DnsMessage = "There was a <color=yellow>DNS</color> error, please check your <color=yellow>DNS</color> and try again";

    public List<InteractableIconData> data = new();

    /// <summary>Raised with the key of a training spot; without a listener the scene's training mini-games start.</summary>
    public event Action<string>? TrainingRequested;

    /// <summary>The manager of the running host's gameplay scene (several hosts may run in one process).</summary>
    public static InteractableManager? Instance =>
        Kelvorn.Engine.EngineHost.HasCurrent ? Of(Kelvorn.Engine.EngineHost.Current) : null;

    public static InteractableManager? Of(Kelvorn.Engine.EngineHost host) =>
        GameplayComponents.instance is { IsDestroyed: false } registry && registry.Host == host && registry.InteractableManager != null
            ? registry.InteractableManager
            : Kelvorn.Game.Fighter.SceneServices.Find<InteractableManager>(host);

    private GameplayComponents? Registry => SceneObject.GetComponent<GameplayComponents>() ?? Host.Scenes.FindFirstActive<GameplayComponents>();

    /// <summary>The HUD whose dynamic buttons show the actions.</summary>
    public BaseHUD? Hud => Registry?.gameplayUI?.Hud ?? Host.Scenes.FindFirstActive<BaseHUD>();

    /// <summary>The icon of the first entry of that kind, or none.</summary>
    public IconData? GetIconData(InteractableType type)
    {
        foreach (var entry in data)
            if (entry.type == type) return entry.iconData;
        return null;
    }

    /// <summary>Shows the actions that have something to do on the HUD's dynamic buttons.</summary>
    public void RequestInteractablePanel(List<InteractableAction> actions)
    {
        var usable = new List<InteractableAction>(actions.Count);
        foreach (var a in actions)
            if (a.OnClickEvent != null) usable.Add(a);
        Hud?.ConfigureInteractableAction(usable);
    }

    public void ClearPanel()
    {
        _panelOwner = null;
        Hud?.ClearDynamicButtons();
    }

    private object? _panelOwner;

    /// <summary>The same, for one zone's actions: the zone that later clears its own panel leaves another zone's alone.</summary>
    public void RequestInteractablePanel(List<InteractableAction> actions, object owner)
    {
        RequestInteractablePanel(actions);
        _panelOwner = owner;
    }

    /// <summary>Clears the panel when it shows that zone's actions: walking out of one zone into the next keeps the next one's button.</summary>
    public void ClearPanel(object owner)
    {
        if (_panelOwner != null && !ReferenceEquals(_panelOwner, owner)) return;
        ClearPanel();
    }

    /// <summary>The spot's button was tapped: acts by its key. Nothing happens while an NPC mission runs.</summary>
    public void OnTrigger(BaseInteractableHandler handler)
    {
        if (MissionHandler.instance is { OnMission: true }) return;
        if (handler is TeleportInteractableHandler teleporter)
        {
            teleporter.OnClick();
            return;
        }
        switch (handler.hash)
        {
            case Training:
            case TrainingChakra:
                if (TrainingRequested != null)
                {
                    TrainingRequested(handler.hash);
                    return;
                }
                var motor = Kelvorn.Game.World.Training.TrainingMotor.Ensure(Host);
                Kelvorn.Game.World.Training.AttributeTraining? training = handler.hash == Training
                    ? motor.SceneObject.GetComponent<Kelvorn.Game.World.Training.MeleeTraining>()
                    : motor.SceneObject.GetComponent<Kelvorn.Game.World.Training.ChakraTraining>();
                training?.InitializeTraining();
                return;
            case Room:
                if (AdmobHandler.Instance?.ADSBlocked ?? false)
                {
                    OnDNSError();
                    return;
                }
                (MenuAgent.Instance ?? new SceneObject("Menu agent").AddComponent<MenuAgent>()).RoomList(null, null);
                return;
            case TeleportFire:
            case TeleportHalloween:
                // These event dimensions are not served: the spot stays where it is rather than cover the
                // screen and go nowhere.
                Log.Write($"InteractableManager: the dimension of \"{handler.hash}\" is not open.");
                return;
            case TeleportMain:
                Registry?.arenaConfig?.EnableGameplayWindow(false);
                var cover = GenericsManager.Instance;
                if (cover != null) cover.Transaction(() => GenericTimer(CoverDelay, ToMain));
                else GenericTimer(CoverDelay, ToMain);
                return;
        }
    }

    private void ToMain()
    {
        Host.Routines.StopAll(InteractableAnimation.RoutineTag);
        Host.Scenes.FindFirstActive<NetworkClient>()?.ConnectOnAnotherDimension(MainDimension, 0);
    }

    /// <summary>Runs <paramref name="onTimeOver"/> after <paramref name="time"/> seconds.</summary>
    public Routine GenericTimer(float time, Action? onTimeOver) => StartRoutine(Timer(time, onTimeOver));

    private static IEnumerator Timer(float time, Action? onTimeOver)
    {
        yield return Wait.Seconds(time);
        onTimeOver?.Invoke();
    }

    public void OnDNSError()
    {
        var dialog = FlexibleWindow.Instance;
        if (dialog == null)
        {
            Log.Write(DnsMessage);
            return;
        }
        dialog.OnNotice(DnsTitle, DnsMessage, () => { }, null);
    }
}
