using System.Globalization;
using Kelvorn.Engine;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.World.Missions;

/// <summary>
/// One NPC's client-counted mission: the NPC's own count and running flag (never reset, so a finished NPC keeps
/// them; once finished it stays finished), the fighter's events it listens to while it runs, and its ending. The scene-wide counter
/// (<see cref="MissionHandler"/>) shows the objective and lets one NPC mission run at a time. Made by
/// <see cref="NpcMissions.Create"/>; an NPC's conversation script keeps it and drives it (see <see cref="NpcMissions"/>).
/// </summary>
public abstract class NpcMission
{
    public const string RequestSuccessText = "Request Sucess!";
    public const string RequestFailText = "ErrorID: ";

    protected NpcMission(NpcMissionSettings property) => this.property = property;

    public NpcMissionSettings property;

    /// <summary>This NPC's own count of counted actions.</summary>
    public int currentInteraction;

    public bool onMission;

    /// <summary>Set once the finish talk ran: later talks only say the mission is done.</summary>
    public bool finished;

    /// <summary>The local fighter the mission listens to (replaced when a kind follows a respawn).</summary>
    public PlayerInstance? _playerInstance;

    private Action? _onDialogueEnd;

    public bool Reached => currentInteraction >= property.target;

    /// <summary>
    /// Which conversation the NPC opens when talked to. A mission runs while <see cref="onMission"/> holds;
    /// another NPC's running mission (the scene counter busy) turns a proposal away.
    /// </summary>
    public NpcMissionStep Next()
    {
        if (finished) return NpcMissionStep.AlreadyFinished;
        if (onMission)
        {
            OnTalk();
            return Reached ? NpcMissionStep.Finish : NpcMissionStep.OnMission;
        }
        return MissionHandler.instance?.OnMission == true ? NpcMissionStep.AlreadyOnAnother : NpcMissionStep.Propose;
    }

    /// <summary>The player accepted: the counter shows the objective, and the kind starts listening to the fighter.</summary>
    public void Accept(PlayerInstance player)
    {
        _playerInstance = player;
        MissionHandler.instance?.Initialize(property.target);
        onMission = true;
        OnAccept();
    }

    /// <summary>One action of the fighter's, with the value its event carries.</summary>
    public virtual void OnInteract(int interaction)
    {
        Count();
    }

    /// <summary>
    /// After the finish conversation: every player-action listener goes, the counter is hidden and reset, the kind
    /// stops listening and clears its pick-ups, and the reward request runs; <paramref name="onDialogueEnd"/>
    /// (the NPC's unlock) runs when its notice is answered.
    /// </summary>
    public void Finish(Action? onDialogueEnd)
    {
        if (finished)
        {
            onDialogueEnd?.Invoke();
            return;
        }
        finished = true;
        _onDialogueEnd = onDialogueEnd;
        DelegateHandler.Clear();
        MissionHandler.instance?.Dispose();
        OnFinish();
        RegisterItemOnInventory();
    }

    /// <summary>Counts one action toward the target; the scene counter never passes it.</summary>
    protected void Count()
    {
        currentInteraction++;
        MissionHandler.instance?.OnTriggerEvent(1);
    }

    /// <summary>The player talks to the NPC while the mission runs (before the conversation is chosen).</summary>
    protected virtual void OnTalk() { }

    protected abstract void OnAccept();

    protected abstract void OnFinish();

    protected EngineHost? Host => _playerInstance?.Host ?? (EngineHost.HasCurrent ? EngineHost.Current : null);

    protected MapController? Map => Host is { } h ? SceneServices.Find<MapController>(h) : null;

    protected GameplayConfiguration? Gameplay => Host is { } h ? SceneServices.Find<GameplayConfiguration>(h) : null;

    /// <summary>
    /// The reward's notice. The count is the client's own, which no server can check, so the mission asks
    /// for no grant: the notice answers as a finished request and closes on its button.
    /// </summary>
    private void RegisterItemOnInventory()
    {
        var window = FlexibleWindow.Instance;
        if (window == null)
        {
            OnDialogueEnd();
            return;
        }
        window.OnNetworkRequest(() => OnRequestSucess(null));
    }

    /// <summary>The reward request's success: the NPC unlocks and the notice says so and closes on its button.</summary>
    public void OnRequestSucess(object? reply)
    {
        _ = reply;
        OnDialogueEnd();
        var window = FlexibleWindow.Instance;
        window?.OverrideNotice(RequestSuccessText, () => window.ExternalClose(null));
    }

    /// <summary>The reward request's refusal: the NPC unlocks and the notice shows the code and closes on its button.</summary>
    public void OnRequestFail(int code)
    {
        OnDialogueEnd();
        var window = FlexibleWindow.Instance;
        window?.OverrideNotice(RequestFailText + code.ToString(CultureInfo.InvariantCulture), () => window.ExternalClose(null));
    }

    private void OnDialogueEnd()
    {
        var end = _onDialogueEnd;
        _onDialogueEnd = null;
        end?.Invoke();
    }
}
