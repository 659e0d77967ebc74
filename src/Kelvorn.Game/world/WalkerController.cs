using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.World;

/// <summary>
/// A training bot of the tutorial. Hit, it takes the damage, flinches, turns to face its attacker and is
/// pushed a little away from it; 0.4 s after the last hit it stands ready again.
/// </summary>
public class WalkerController : Behaviour
{
    /// <summary>The physics layer of training bots: what the tutorial fighter's melee hits.</summary>
    public const int BotLayer = 15;
    public const float Recover = 0.4f;
    public const float Push = 0.05f;

    public enum State
    {
        RandomWalking = 1,
        Idle = 2,
        FacingPlayer = 3,
        OnDamage = 4,
    }

    public State state = State.Idle;
    public WalkerDamageHandler? damageHandler;
    public Transform? spriteRoot;
    public int dir = 1;
    public string lastTrigger = "I";
    public Action<WalkerController>? OnDestroyedEvent;

    private Routine? _actionRoutine;

    public int Dir => dir;

    protected override void Awake()
    {
        damageHandler ??= GetComponent<WalkerDamageHandler>();
        damageHandler?.Configure(this);
    }

    protected override void OnDestroy() => OnDestroyedEvent?.Invoke(this);

    public void Flip(int direction)
    {
        dir = direction;
        if (spriteRoot != null) spriteRoot.LocalScale = new Vector2(direction, spriteRoot.LocalScale.Y);
    }

    public void SetIdleState()
    {
        PlayAnimation("I");
        state = State.Idle;
    }

    public void OnOpponentHit(float amount, Vector2 origin)
    {
        damageHandler?.DoDamage(amount);
        if (IsDestroyRequested) return;
        state = State.OnDamage;
        PlayAnimation(KelvornMath.Random.Next(2) == 0 ? "DA1" : "DA2");
        StopRoutine(_actionRoutine);
        _actionRoutine = StartRoutine(AfterHit());
        float x = Transform.Position.X;
        if (x > origin.X && dir > 0) Flip(-1);
        else if (origin.X > x && dir < 0) Flip(1);
        Transform.Position += new Vector2(-Push * dir, 0);
    }

    private IEnumerator AfterHit()
    {
        yield return Wait.Seconds(Recover);
        _actionRoutine = null;
        SetIdleState();
    }

    public void PlayAnimation(string trigger) => lastTrigger = trigger;
}
