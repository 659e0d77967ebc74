using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The owner's death. Whatever killed it (the server's word, a deadly zone), the fighter stops every
/// action, plays its death, becomes inert on the dead layer, lets the camera go and, shortly after, stops
/// streaming its state. A new fighter comes only when the server respawns the player.
/// </summary>
public class ControllerDeath : Behaviour
{
    public const string DeathAnimation = "D";
    public const string DeathSoundKey = "Death";
    public const int DeathSound = 5;
    public const float SyncRemovalDelay = 0.2f;
    public const float ReportSyncDelay = 0.4f;
    public const float ReportDelay = 0.8f;

    public PlayerInstance? _instance;
    public bool useDeathEffect = true;
    public bool hideHUDonDeath = true;

    /// <summary>Raised when a death begins; the controllers that hold something up (the charge aura) let go.</summary>
    public Action? OnDisposeEvent { get; set; }

    /// <summary>The state stream's removal, after the death; set by the network copy, which owns the stream.</summary>
    public Action? RemoveStateSync { get; set; }

    private float _syncRemovalIn = -1;
    private float _reportIn = -1;
    private Action? _onReport;

    public void Initialize(bool useDeathEffect, bool hideHUDonDeath)
    {
        this.useDeathEffect = useDeathEffect;
        this.hideHUDonDeath = hideHUDonDeath;
    }

    /// <summary>The death of the owner's fighter, as the server decided or a deadly zone caused.</summary>
    public virtual void OnClientDeath()
    {
        var p = _instance;
        if (p == null || p.Dead) return;
        OnDisposeEvent?.Invoke();
        SceneServices.Find<Kelvorn.Game.Match.GameplayManager>(Host)?.OnDeath();
        DestroyInstance();
        p.Animation?.SyncedAnimation(DeathAnimation);
        p.Configuration?.PlayCharacterSound(DeathSoundKey, true);
        MeleeFeedback.PlayGeneric(DeathSound);
        SceneServices.Find<PlayerCamera>(Host)?.GoodByeCamera("B");
        DestroySync();
    }

    /// <summary>A fall into a deadly zone: the fighter dies here and tells the server.</summary>
    public void InternalDeath()
    {
        var p = _instance;
        if (p == null || p.Dead) return;
        OnClientDeath();
        void Report() { if (p.IsConnected) p.NetworkPlayer!.ClientDeath(); }
        if (Effects is { } effects) effects.OnDeathEffect(Report);
        else Report();
    }

    /// <summary>A death caused by an opponent, reported by this client with the opponent's id.</summary>
    public void ExternalDeath(int opponentId)
    {
        var p = _instance;
        if (p == null || p.Dead) return;
        p.Configuration?.PlayCharacterSound(DeathSoundKey, true);
        DestroyInstance();
        p.Animation?.SyncedAnimation(DeathAnimation);
        MeleeFeedback.PlayGeneric(DeathSound);
        DeathOnNetwork(() =>
        {
            SceneServices.Find<PlayerCamera>(Host)?.GoodByeCamera("B");
            if (p.IsConnected) p.NetworkPlayer!.Death(opponentId);
        });
    }

    /// <summary>The death zoom first when it is wanted, then the delayed report.</summary>
    public void DeathOnNetwork(Action? onDestroy)
    {
        if (useDeathEffect && Effects is { } effects) effects.OnDeathEffect(() => Delay(onDestroy));
        else Delay(onDestroy);
    }

    private CameraEffects? Effects => SceneServices.Find<CameraEffects>(Host);

    /// <summary>0.4 s on, the state stream goes; 0.8 s after that the callback runs.</summary>
    public void Delay(Action? onDestroy)
    {
        _onReport = onDestroy;
        _reportIn = ReportSyncDelay + ReportDelay;
        _syncRemovalIn = ReportSyncDelay;
    }

    /// <summary>The tear-down every death shares, in order.</summary>
    public void DestroyInstance()
    {
        var p = _instance;
        if (p == null) return;
        Effects?.EnableCameraMovement(false);
        p.ControllerMovement?.ExternalStop();
        if (p.fly) p.ControllerFly?.ExternalStop();
        if (p.ControllerJump != null) p.ControllerJump.Enabled = false;
        p.ControllerRigidbody?.ForceKinemactic("Death");
        if (p.IsConnected) p.NetworkPlayer!.PlayerDeath();
        StopFighterRoutines(p);
        p.Dead = true;
        p.ControllerTechnique?.Dispose();
        p.ControllerDamage?.Dispose();
        if (p.ControllerCombat is { } combat && p.OnCombat) combat.StopCombatImmediatly();
        if (p.onDash || p.onDashReverse) p.ControllerDash?.StopDashInstantly(false);
        GameplayConfiguration.Current?.EnableGameplayWindow(false);
        SceneServices.Find<JoystickController>(Host)?.ResetComponent();
        SceneObject.Layer = FighterLayers.Dead;
    }

    /// <summary>
    /// Every timed routine running under the fighter object stops: the root's and each controller's, so
    /// that a teleport under way never moves the fallen fighter or reports where it went.
    /// </summary>
    private static void StopFighterRoutines(PlayerInstance p)
    {
        (p.ControllerTeleport as ControllerTeleport)?.Cancel();
        foreach (var b in p.SceneObject.GetComponentsInChildren<Behaviour>(true)) b.StopAllRoutines();
    }

    /// <summary>Stops the state stream 0.2 s from now.</summary>
    public void DestroySync() => _syncRemovalIn = SyncRemovalDelay;

    protected override void Update()
    {
        float dt = Host.Time.DeltaTime;
        if (_syncRemovalIn >= 0 && (_syncRemovalIn -= dt) < 0) RemoveStateSync?.Invoke();
        if (_reportIn >= 0 && (_reportIn -= dt) < 0)
        {
            var report = _onReport;
            _onReport = null;
            report?.Invoke();
        }
    }
}
