using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World;

/// <summary>
/// A pet that follows a fighter: it walks after its target while farther than <see cref="maxDistance"/>,
/// and once close it hops idly between five points around where it stopped until the target moves
/// <see cref="distaceToFollowAgain"/> away. Its steps run late in the frame, after the fighter moved.
/// </summary>
public class Pet : Behaviour, ILateUpdate
{
    /// <summary>Run every late update, in order: the follow step or the distance check.</summary>
    public readonly List<Action> customEvents = new();
    /// <summary>Hop progress by normalised hop time.</summary>
    public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 1);
    public Transform? self;
    public Transform? target;
    public Transform? spriteObject;
    public Animator? animator;
    public float altura = 0.02f;
    public float frequency = 0.35f;
    public float speed = 2f;
    public float maxDistance = 1f;
    public float distaceToFollowAgain = 1f;
    public readonly List<Vector2> idlePositions = new();
    public int index;
    private Routine? _hop;
    private ControllerUpdate? _dispatcher;
    private readonly Action _follow;
    private readonly Action _distanceCheck;

    public Pet()
    {
        _follow = FollowStep;
        _distanceCheck = DistanceCheck;
    }

    /// <summary>Whether the pet is walking after its target (else it hops on the spot).</summary>
    public bool Following => customEvents.Contains(_follow);

    public void Initialize() { }

    /// <summary>Follows a target from now on: joins the late updates and takes its first step at once.</summary>
    public void Configure(Transform target, ControllerUpdate? dispatcher)
    {
        self ??= Transform;
        this.target = target;
        _dispatcher = dispatcher;
        _dispatcher?.InsertLateUpdate(this);
        customEvents.Clear();
        customEvents.Add(_follow);
        FollowStep();
    }

    public void Configure(float speed) => this.speed = speed;

    /// <summary>The pet goes: no more steps, its object is destroyed and it leaves the late updates.</summary>
    public void Dispose()
    {
        customEvents.Clear();
        StopRoutine(_hop);
        _hop = null;
        if (!IsDestroyed) SceneObject.Destroy(SceneObject);
        _dispatcher?.RemoveLateUpdate(this);
        _dispatcher = null;
    }

    public void DoLateUpdate()
    {
        for (int i = 0; i < customEvents.Count; i++) customEvents[i]();
    }

    public static int CalculeIfObjectIsRight(float dir) => dir >= 0 ? 1 : -1;

    private Vector2 Position => (self ?? Transform).Position;

    private float DistanceToTarget => target == null ? 0 : Vector2.Distance(Position, target.Position);

    private void Face()
    {
        if (target == null || spriteObject == null) return;
        int direction = CalculeIfObjectIsRight(target.Position.X - Position.X);
        var scale = spriteObject.LocalScale;
        if (scale.X != direction) spriteObject.LocalScale = new Vector2(direction, scale.Y);
    }

    private void FollowStep()
    {
        if (target == null) return;
        Face();
        if (DistanceToTarget > maxDistance)
        {
            var step = speed * Host.Time.DeltaTime;
            var to = target.Position - Position;
            float d = to.Length();
            (self ?? Transform).Position = d <= step ? target.Position : Position + to / d * step;
            return;
        }
        customEvents.Remove(_follow);
        Idle();
        customEvents.Add(_distanceCheck);
    }

    private void DistanceCheck()
    {
        Face();
        if (DistanceToTarget < distaceToFollowAgain) return;
        customEvents.Add(_follow);
        StopRoutine(_hop);
        _hop = null;
        animator?.SetTrigger(CompanionArt.RunTrigger);
        customEvents.Remove(_distanceCheck);
    }

    private void Idle()
    {
        index = 0;
        idlePositions.Clear();
        var at = Position;
        for (int i = 0; i < 5; i++)
            idlePositions.Add(new Vector2(at.X + Jitter(), at.Y + Jitter()));
        animator?.SetTrigger(CompanionArt.IdleTrigger);
        StopRoutine(_hop);
        _hop = StartRoutine(HopLoop());
    }

    private static float Jitter() => (float)(KelvornMath.Random.NextDouble() * 0.1 - 0.05);

    private IEnumerator HopLoop()
    {
        while (true)
        {
            var to = idlePositions[index];
            index = (index + 1) % idlePositions.Count;
            var from = Position;
            float elapsed = 0;
            while (true)
            {
                elapsed += Host.Time.DeltaTime;
                if (elapsed > frequency) break;
                (self ?? Transform).Position = MathParabola.Parabola(from, to, altura, curve.Evaluate(elapsed / frequency), true);
                yield return null;
            }
        }
    }
}
