/*
 * Runs a chase on two tracks. Configure enables the component, arms a timer and plans at once;
 * each timer tick calls CalculeGoal, which re-arms the timer through ChasePlayer when it gets to
 * its end. Update meanwhile compares the distance to the goal and ends the chase through Dispose,
 * which stops the timer and the agent, so a new chase starts with Configure.
 */
using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// A bot's chase: every <see cref="interval"/> seconds it re-plans towards its goal while the goal is farther
/// than <see cref="minDistanceToFollow"/>; once within <see cref="distanceFromTarget"/> it stops and lets the
/// bot strike.
/// </summary>
public class GoalWalker : Behaviour
{
    public TrainingNavAgent? agent;
    public Transform? goal;
    public float minDistanceToFollow = 0.5f;
    public float distanceFromTarget = 2;
    public bool chasePlayer = true;
    public float interval = 0.3f;
    public Action? OnFailedToFindPath;
    public WalkerController? walker;

    private Routine? _timer;
    private Vector2 _lastGoal;

    protected override void Awake()
    {
        agent ??= GetComponent<TrainingNavAgent>();
        walker ??= GetComponent<WalkerController>();
        Enabled = false;
    }

    public void Configure()
    {
        Enabled = true;
        ChasePlayer();
        CalculeGoal(Transform.Position);
    }

    public void Configure(Action onFailedToFindPath) => OnFailedToFindPath = onFailedToFindPath;

    public bool CanReach() => goal != null && agent != null && agent.CanReach(goal.Position);

    public void ChasePlayer()
    {
        chasePlayer = true;
        StopRoutine(_timer);
        _timer = StartRoutine(Timer());
    }

    private IEnumerator Timer()
    {
        yield return Wait.Seconds(interval);
        // The routine forgets itself before planning, because CalculeGoal may end in ChasePlayer,
        // which would otherwise stop the very routine it is running in.
        _timer = null;
        CalculeGoal(Transform.Position);
    }

    public void CalculeGoal(Vector2 origin)
    {
        if (goal == null || agent == null || !chasePlayer) return;
        var g = goal.Position;
        if (Vector2.Distance(g, origin) <= minDistanceToFollow) return;
        // A goal that stands still is sent again only once the agent is idle; a goal that has
        // moved at all is sent at this tick.
        if (agent.IsIdle || g != _lastGoal)
        {
            _lastGoal = g;
            if (!agent.SetDestination(g))
            {
                OnFailedToFindPath?.Invoke();
                return;
            }
        }
        ChasePlayer();
    }

    public void Dispose()
    {
        StopRoutine(_timer);
        _timer = null;
        Enabled = false;
        chasePlayer = false;
        agent?.Stop();
    }

    protected override void Update()
    {
        if (goal == null || agent == null) return;
        if (Vector2.Distance(goal.Position, Transform.Position) < distanceFromTarget && agent.IsMovingOnSegment)
        {
            // Dispose goes first, so a chase started from within CheckForDamage is not cancelled
            // straight after.
            Dispose();
            walker?.CheckForDamage();
        }
    }
}
