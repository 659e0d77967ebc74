using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Fighter.Offline;
using Kelvorn.Game.World.Training;

namespace Kelvorn.Game.World;

/// <summary>
/// A training bot. It wanders its walkway, idles between walks, turns to a fighter standing in front of it
/// and, when its template lets it chase, walks up and strikes. Hit, it takes the damage, flinches, turns to its
/// attacker and is pushed a little away; 0.4 s after the last hit it carries on. A bot without a walker
/// (the free training ground's) just stands.
/// </summary>
public class WalkerController : Behaviour, IWalkerBasics
{
    /// <summary>The physics layer of training bots: what the tutorial fighter's melee hits.</summary>
    public const int BotLayer = 15;
    public const float Recover = 0.4f;
    public const float Push = 0.05f;
    public const float FaceTime = 0.6f;
    public const float StrikeAgain = 0.4f;
    public const float StrikePush = 0.15f;

    public enum State
    {
        RandomWalking = 1,
        Idle = 2,
        FacingPlayer = 3,
        OnDamage = 4,
    }

    public State state = State.Idle;
    public RandomWalker? randomWalker;
    public GoalWalker? goalWalker;
    public TrainingNavAgent? agent;
    public WalkerDamageHandler? damageHandler;
    public Transform? spriteRoot;
    public float rayDistance = 1;
    public Transform? raycastObject;
    public int whatsPlayer = 1 << FighterLayers.Owner;
    public int dir = 1;
    public int meleeIndex;
    public string lastTrigger = "I";
    public Action<WalkerController>? OnDestroyedEvent;
    /// <summary>Whether the bot walks up to a fighter it can reach, within <see cref="chaseRange"/>.</summary>
    public bool chase;
    public float chaseRange = 3;

    private Routine? _actionRoutine;

    public int Dir => dir;

    /// <summary>Each blow the bot landed on a fighter, and whether the fighter's guard held it.</summary>
    public Action<SimplePlayerController, bool>? OnStrike;

    protected override void Awake()
    {
        damageHandler ??= GetComponent<WalkerDamageHandler>();
        damageHandler?.Configure(this);
        agent ??= GetComponent<TrainingNavAgent>();
        randomWalker ??= GetComponent<RandomWalker>();
        goalWalker ??= GetComponent<GoalWalker>();
        randomWalker?.Configure(this, OnRandomWalkerFacePlayer);
        if (goalWalker != null) goalWalker.walker = this;
        goalWalker?.Configure(() =>
        {
            goalWalker.Dispose();
            SetRandomWalker();
        });
        if (agent != null)
        {
            agent.OnNewPath = goal => Flip(Transform.Position.X - goal.X > 0 ? -1 : 1);
            agent.OnStartLinkTraversal = () => PlayAnimation("J1");
            agent.OnCompleteLinkTraversal = () => PlayAnimation("I");
            agent.OnGoalReached = () =>
            {
                if (state == State.RandomWalking) SetIdleState();
            };
        }
    }

    protected override void Start()
    {
        if (randomWalker != null) SetRandomWalker();
    }

    protected override void OnDestroy() => OnDestroyedEvent?.Invoke(this);

    public void Flip(int direction)
    {
        dir = direction;
        if (spriteRoot != null) spriteRoot.LocalScale = new Vector2(direction, spriteRoot.LocalScale.Y);
    }

    public void SetRandomWalker()
    {
        randomWalker?.Active();
        state = State.RandomWalking;
        PlayAnimation("R");
    }

    public void SetIdleState()
    {
        PlayAnimation("I");
        state = State.Idle;
        Pending(1 + (float)KelvornMath.Random.NextDouble());
    }

    /// <summary>A fighter stands in front: stand and face it, and look again in 0.6 s.</summary>
    public void OnRandomWalkerFacePlayer()
    {
        if (state != State.OnDamage) PlayAnimation("I");
        state = State.FacingPlayer;
        Pending(FaceTime);
    }

    public void OnOpponentHit(float amount, Vector2 origin)
    {
        if (state == State.RandomWalking) randomWalker?.ExternalDispose();
        goalWalker?.Dispose();
        damageHandler?.DoDamage(amount);
        if (IsDestroyRequested) return;
        state = State.OnDamage;
        PlayAnimation(KelvornMath.Random.Next(2) == 0 ? "DA1" : "DA2");
        Pending(Recover);
        float x = Transform.Position.X;
        if (x > origin.X && dir > 0) Flip(-1);
        else if (origin.X > x && dir < 0) Flip(1);
        Transform.Position += new Vector2(-Push * dir, 0);
    }

    /// <summary>The bot's own blow, C1 and C2 in turn, on the fighter in front of it; a guard takes it without a push.</summary>
    public void DoDamage()
    {
        PlayAnimation(meleeIndex == 0 ? "C1" : "C2");
        meleeIndex = (meleeIndex + 1) % 2;
        var fighter = FighterInFront()?.SceneObject.GetComponentInParent<SimplePlayerController>();
        if (fighter == null) return;
        bool guarded = fighter.Defending;
        if (!guarded) fighter.Transform.Position += new Vector2(StrikePush * dir, 0);
        OnStrike?.Invoke(fighter, guarded);
    }

    /// <summary>Strikes while a fighter stands in front (again every 0.4 s); else stands and looks about.</summary>
    public void CheckForDamage()
    {
        if (FighterInFront() != null)
        {
            DoDamage();
            StopRoutine(_actionRoutine);
            _actionRoutine = StartRoutine(After(StrikeAgain, CheckForDamage));
            return;
        }
        PlayAnimation("I");
        state = State.FacingPlayer;
        Pending(FaceTime);
    }

    public bool IsRaycastingPlayer() => FighterInFront() != null;

    private Collider2D? FighterInFront()
    {
        var origin = (raycastObject ?? Transform).Position;
        return PhysicsWorld.Of(Host).Raycast(origin, new Vector2(dir, 0), rayDistance, whatsPlayer).Collider;
    }

    private void Pending(float seconds)
    {
        StopRoutine(_actionRoutine);
        _actionRoutine = StartRoutine(After(seconds, PendingAction));
    }

    /// <summary>After idling, facing or a hit: face a fighter still in front (striking it when the bot chases), walk up to one near, or walk on.</summary>
    private void PendingAction()
    {
        if (IsRaycastingPlayer())
        {
            if (chase) CheckForDamage();
            else OnRandomWalkerFacePlayer();
            return;
        }
        if (chase && goalWalker != null && NearFighter() is { } target)
        {
            goalWalker.goal = target.Transform;
            if (goalWalker.CanReach())
            {
                state = State.RandomWalking;
                PlayAnimation("R");
                goalWalker.Configure();
                return;
            }
        }
        if (randomWalker != null) SetRandomWalker();
        else SetIdleStateQuiet();
    }

    private void SetIdleStateQuiet()
    {
        PlayAnimation("I");
        state = State.Idle;
    }

    private SimplePlayerController? NearFighter()
    {
        var f = Host.Scenes.FindFirstActive<SimplePlayerController>();
        return f != null && Vector2.Distance(f.Transform.Position, Transform.Position) <= chaseRange ? f : null;
    }

    private IEnumerator After(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        _actionRoutine = null;
        action();
    }

    public void PlayAnimation(string trigger) => lastTrigger = trigger;
}
