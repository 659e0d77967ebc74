/*
 * Sends a fighter's actions to the server and holds the state that the server's answers leave
 * behind. Awake fetches the view and the sync component, and the fighter root is looked up on
 * first use. Public senders pack their arguments and go through Send, or through SendConnected
 * when the message is worth nothing offline; hits and deaths by an opponent go through the active
 * Room instead. Apart from Flip, the senders change no state in the hub: health, death and spawn
 * completion change only when a handler receives the server's message.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Network.Client;
using Kelvorn.Protocol.Messages;

namespace Kelvorn.Game.Net;

/// <summary>
/// A fighter's message hub. The owner's copy sends its technique, animation and movement messages
/// (the server relays them to the proxies under the matching names); every copy receives the server's
/// decisions: health, death, outfit, spawn completion, level and the like.
/// </summary>
public partial class RPCS : Behaviour, IFighterMessages
{
    /// <summary>
    /// Null until Awake, and afterwards if the object has no view; then Send returns false, and
    /// IsMine and IsConnected are false.
    /// </summary>
    private NetworkView? _view;
    private NetworkSync? _sync;

    /// <summary>Health as the server last said.</summary>
    public float Health { get; private set; } = -1;

    /// <summary>
    /// Set by the NetworkDeath message only. Sending OnDeadRequest or ClientDeath does not change
    /// it.
    /// </summary>
    public bool IsDead { get; private set; }

    /// <summary>True from the spawn-complete message: damage and team layers are on.</summary>
    public bool SpawnComplete { get; private set; }

    /// <summary>Outfit, attribute and transformation JSON of the last rebuild.</summary>
    public (string Outfit, string Attributes, string Transformations) Outfit { get; private set; } = ("", "", "");

    /// <summary>
    /// The last facing, written by Flip on the sending copy and by OnFlipNetwork on a receiving
    /// one; it starts at 1.
    /// </summary>
    public int Direction { get; private set; } = 1;

    /// <summary>
    /// Raised for each health message, including one that repeats the current value.
    /// </summary>
    public event Action<float>? HealthChanged;
    /// <summary>
    /// Raised after IsDead is set and the fighter has run its death.
    /// </summary>
    public event Action? Died;
    public event Action? SpawnCompleted;
    /// <summary>
    /// The arguments come in the order outfit, attributes, transformations, the same as in the
    /// Outfit tuple. All three are strings, so swapping them would still compile.
    /// </summary>
    public event Action<string, string, string>? OutfitRebuilt;

    /// <summary>Raised with the name of every relayed owner message this proxy plays back.</summary>
    public event Action<string>? Relayed;

    /// <summary>
    /// The handlers and senders depend on the two components fetched here, so they must be on the
    /// scene object before this runs; they are not looked up again.
    /// </summary>
    protected override void Awake()
    {
        _view = SceneObject.GetComponent<NetworkView>();
        _sync = SceneObject.GetComponent<NetworkSync>();
        // The owner's dead fighter stops streaming its state shortly after it falls.
        if (SceneObject.GetComponent<ControllerDeath>() is { } death) death.RemoveStateSync = () => { if (_sync is { IsDestroyed: false }) SceneObject.Destroy(_sync); };
    }

    public bool IsMine => _view?.IsMine ?? false;

    /// <summary>The fighter root this hub feeds, when the copy has one.</summary>
    private BasePlayerInstance? Root => _root ??= SceneObject.GetComponent<BasePlayerInstance>();

    /// <summary>
    /// Filled by Root on the first successful lookup. While no root is found the lookup repeats at
    /// each use, so a root added later is still picked up.
    /// </summary>
    private BasePlayerInstance? _root;

    /// <summary>The game-server connection is up.</summary>
    public bool IsConnected => _view?.Client?.IsConnected == true;

    /// <summary>
    /// Fighter code that holds only the interface reaches the same public senders; the explicit
    /// members translate the names.
    /// </summary>
    void IFighterMessages.OnFlip(int direction) => Flip(direction);

    /// <summary>
    /// Looked up at each use and not cached, so it follows whichever client is active in this
    /// host's scenes.
    /// </summary>
    private NetworkClient? Connection => Host.Scenes.FindFirstActive<NetworkClient>();

    /// <summary>
    /// With no active client nothing is ignored.
    /// </summary>
    private bool IgnoreRpcs => Connection?.IgnoreRPCS ?? false;

    private bool Send(MessageDef def, params object?[] args)
    {
        // Checked before the view, so arguments that do not fit throw even on a copy that could
        // not send. Values go by position: a changed sender must keep the order and types of its
        // message definition.
        if (!def.Accepts(args!)) throw new ArgumentException($"Arguments do not fit {def}.");
        return _view != null && _view.Send(def.Name, args);
    }

    /// <summary>Sends only while connected (messages that make no sense offline).</summary>
    private bool SendConnected(MessageDef def, params object?[] args) =>
        _view?.Client?.IsConnected == true && Send(def, args);

    // ---- owner to server ----

    public void SyncTechnique(int techniqueId, int sequence, Vector2 position, Vector2 moveDirection, int rendererVersion, int direction, float angle, string colours, int helper, bool recoil) =>
        Send(RpcsMessages.SyncTechnique, techniqueId, sequence, position, moveDirection, rendererVersion, direction, angle, colours, helper, recoil);

    /// <summary>
    /// SendConnected tests the connection first, so while offline the message is dropped quietly
    /// and its arguments are not checked.
    /// </summary>
    public void SyncAnimation(string hash, string fx, bool aura, string colours, int rendererVersion) =>
        SendConnected(RpcsMessages.SyncAnimation, hash, fx, aura, colours, rendererVersion);

    /// <summary>
    /// The constant true fills the message's argument; the receiving handler does not read it.
    /// </summary>
    public void CancelTechnique() => Send(RpcsMessages.CancelTechnique, true);
    public void FinishTechniqueImmediatly(bool compensation, int sequence) => Send(RpcsMessages.FinishTechniqueImmediatly, compensation, sequence);
    public void OverrireTechniqueDirection(int sequence, int direction) => Send(RpcsMessages.OverrireTechniqueDirection, sequence, direction);
    public void SyncRotation(Vector2 pivot, float angle, int direction) => Send(RpcsMessages.SyncRotation, pivot, angle, direction);
    public void ResetRotation() => Send(RpcsMessages.ResetRotation, true);
    public void ForceDisposeHelper() => Send(RpcsMessages.ForceDisposeHelper, true);
    public void StopTechnique() => Send(RpcsMessages.StopTechnique);
    public void SynchronizeAnimation(string hash) => SendConnected(RpcsMessages.SynchronizeAnimation, hash);
    public void SyncTeleportEffect(int kind, bool fadeIn) => Send(RpcsMessages.SyncTeleportEffect, kind, fadeIn);

    /// <summary>
    /// The facing changes locally even when nothing can be sent: offline, Flip(-1) sets Direction
    /// to -1 and sends no message.
    /// </summary>
    public void Flip(int direction)
    {
        Direction = direction;
        SendConnected(RpcsMessages.Flip, direction);
    }

    /// <summary>
    /// Leaves Direction alone, as it concerns only the drawn side.
    /// </summary>
    public void FlipRenderer(int direction) => SendConnected(RpcsMessages.FlipRenderer, direction);
    public void OnDeadRequest() => Send(RpcsMessages.OnDeadRequest, 0);
    void IFighterMessages.PlayerDeath() => OnDeadRequest();

    /// <summary>
    /// Hit reports belong to the room and not to this fighter's view. With no active room the calls
    /// below do nothing.
    /// </summary>
    private Room? RoomObject => Host.Scenes.FindFirstActive<Room>();

    void IFighterMessages.NetworkMeleeDamage(int attackerId, bool blocking, Vector2 position) => RoomObject?.NetworkMeleeDamage(attackerId, blocking, position);

    void IFighterMessages.NetworkTechniqueDamage(int attackerId, bool blocking, Vector2 position, int damageType) =>
        RoomObject?.NetworkTechniqueDamage(attackerId, blocking, position, damageType);

    void IFighterMessages.Death(int opponentId) => RoomObject?.Death(opponentId);

    void IFighterMessages.RequestExplosionAtPosition(Vector2 position) => RoomObject?.RequestExplosionAtPosition(position);

    /// <summary>
    /// Explicit because the class already has a private OnRecoil with the same parameter, the
    /// handler for the incoming message. EnableAura and EnableDashAura are handlers too, which is
    /// why their senders end in Request.
    /// </summary>
    void IFighterMessages.OnRecoil(Vector2 position) => OnRecoilRequest(position);
    public void EnableAuraRequest(bool on) => Send(RpcsMessages.EnableAuraRequest, on);
    public void EnableAuraOnly(bool on) => Send(RpcsMessages.EnableAuraOnly, on);
    public void EnableFloorFX(bool on) => Send(RpcsMessages.EnableFloorFX, on);
    public void EnableDashAuraRequest(bool on) => Send(RpcsMessages.EnableDashAuraRequest, on);
    /// <summary>
    /// The vector is a position in spite of its name: the interface member above passes the place
    /// of the recoil.
    /// </summary>
    public void OnRecoilRequest(Vector2 force) => Send(RpcsMessages.OnRecoilRequest, force);
    public void SetStandPos(Vector2 position) => Send(RpcsMessages.SetStandPos, position);
    public void RequestStand(int id) => Send(RpcsMessages.RequestStand, id);
    public void DisposeStand() => Send(RpcsMessages.DisposeStand, true);
    public void ActiveAttributeTechnique(string data) => Send(RpcsMessages.ActiveAttributeTechnique, data);
    public void CancelAttributeTechnique(string data) => Send(RpcsMessages.CancelAttributeTechnique, data);
    public void TeleportToPosition(Vector2 position) => SendConnected(RpcsMessages.TeleportToPosition, position);
    /// <summary>
    /// Only asks. The fighter changes form when the server's step arrives in
    /// OnRequestTransformation, so nothing is applied here.
    /// </summary>
    public void UpdateTransformation(bool increase) => SendConnected(RpcsMessages.UpdateTransformation, increase);
    public void UpdateTransformationAndOverrideOutfit(string outfit) => SendConnected(RpcsMessages.UpdateTransformationAndOverrideOutfit, outfit);
    /// <summary>A combo step is announced only while connected: offline there is nobody to decide it.</summary>
    public void NetworkMelee(string combo) => SendConnected(RpcsMessages.NetworkMelee, combo);
    /// <summary>
    /// Sends the request without touching any item count.
    /// </summary>
    public void UseItem(int item) => Send(RpcsMessages.UseItem, item);
    public void ClientDeath() => Send(RpcsMessages.ClientDeath, true);
    public void SetTechniqueState(bool on) => Send(RpcsMessages.SetTechniqueState, on);
    public void UpdatePointsDistribution(string points) => Send(RpcsMessages.UpdatePointsDistribution, points);
    public void DisableCollider() => SendConnected(RpcsMessages.DisableCollider, 0);
    public void DisposeServerTechniques() => Send(RpcsMessages.DisposeServerTechniques, true);
    public void RequestPropertyTransformation(int id) => Send(RpcsMessages.RequestPropertyTransformation, id);

    /// <summary>
    /// Unlike SyncTechnique it carries no sequence number, helper or recoil flag, and ends with a
    /// shape id.
    /// </summary>
    public void ServerTechnique(int techniqueId, Vector2 position, Vector2 moveDirection, int rendererVersion, int direction, float angle, string colours, int shapeId) =>
        Send(RpcsMessages.ServerTechnique, techniqueId, position, moveDirection, rendererVersion, direction, angle, colours, shapeId);
}
