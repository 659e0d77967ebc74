using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// Moves a technique object every frame along its direction at its speed, turned by the cast's rotation,
/// with the optional vertical effects: a steadily rising path or an up-and-down swing.
/// </summary>
public class TechniqueMovement : Behaviour
{
    public TechniqueComponent? _components;
    public TechniqueAttributes techniqueAttributes = new();
    public Vector2 maxPosition;
    public float targetDirection = 1;
    public float amount;
    public Transform? objectTransform;
    public Vector2 baseMoveDirection;
    public Vector2 moveDirection;
    public IEasyUpdate? UpdateEvent;
    public IEasyUpdate? IncreaseAxisEvent;
    public IEasyUpdate? pingPongFX;
    public IEasyUpdate? currentFX;
    public Action<Vector2>? onMovementEvent;
    public bool movementAfterTime;
    public float effectSpeed;
    private bool _moveOrigin;
    private ControllerUpdate? _dispatcher;

    private bool _stepRegistered;

    /// <summary>Degrees the movement is turned by (the cast's rotation when the object is turned).</summary>
    public float MovementAngle { get; set; }

    public bool ReverseDirectionInitialized { get; private set; }

    public Vector2 MoveDirection => moveDirection;

    /// <summary>Makes the per-frame clients once for the object's life and binds them to the scene's dispatcher.</summary>
    public void OnCreate(ControllerUpdate dispatcher)
    {
        _dispatcher = dispatcher;
        UpdateEvent = new CustomEasyUpdate(UpdateMovement);
        IncreaseAxisEvent = new CustomEasyUpdate(() => moveDirection.Y += effectSpeed * Dt);
        pingPongFX = new CustomEasyUpdate(PingPongStep);
    }

    private float Dt => Host.Time.DeltaTime;

    public void Configure(Vector2 direction, TechniqueAttributes attributes)
    {
        moveDirection = baseMoveDirection = direction;
        techniqueAttributes = attributes;
    }

    public void RegisterStep()
    {
        if (_stepRegistered || _dispatcher == null || UpdateEvent == null) return;
        _stepRegistered = true;
        _dispatcher.InsertUpdate(UpdateEvent);
    }

    public void UnregisterStep()
    {
        if (_stepRegistered && UpdateEvent != null) _dispatcher?.RemoveUpdate(UpdateEvent);
        _stepRegistered = false;
        if (currentFX != null) _dispatcher?.RemoveUpdate(currentFX);
        currentFX = null;
        ReverseDirectionInitialized = false;
    }

    /// <summary>After each step, reports the object's position (and the caster's, when asked) to the beam art.</summary>
    public void RegisterEvent(Action<Vector2> onTechniqueMovement, bool onMoveOriginCallback)
    {
        onMovementEvent = onTechniqueMovement;
        _moveOrigin = onMoveOriginCallback;
    }

    public void InitializeReverseDirection(TechniqueMovementFX type, float speed, Vector2 max)
    {
        effectSpeed = speed;
        maxPosition = max;
        targetDirection = 1;
        amount = 0;
        var fx = type == TechniqueMovementFX.PingPong ? pingPongFX : type == TechniqueMovementFX.IncreaseAxisY ? IncreaseAxisEvent : null;
        if (fx == null || _dispatcher == null) return;
        if (currentFX != null) _dispatcher.RemoveUpdate(currentFX);
        currentFX = fx;
        _dispatcher.InsertUpdate(fx);
        ReverseDirectionInitialized = true;
    }

    private void PingPongStep()
    {
        amount += Dt * effectSpeed * targetDirection;
        if ((targetDirection > 0 && amount > maxPosition.Y) || (targetDirection < 0 && amount < -maxPosition.Y)) targetDirection = -targetDirection;
        moveDirection.Y = amount;
    }

    public void UpdateMovement()
    {
        var t = objectTransform;
        if (t == null) return;
        var step = moveDirection * (Dt * techniqueAttributes.moveSpeed);
        if (MovementAngle != 0)
        {
            float r = MovementAngle * MathF.PI / 180f;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            step = new Vector2(step.X * c - step.Y * s, step.X * s + step.Y * c);
        }
        t.Position += step;
        if (onMovementEvent == null) return;
        onMovementEvent(t.Position);
        if (_moveOrigin && _components?.UserInstance is { } caster) _components.OnUserMovement?.Invoke(caster.Transform.Position);
    }

    /// <summary>Stops and places the object (a blocking fighter stopping a beam).</summary>
    public void OverridePosition(Vector2 position)
    {
        moveDirection = Vector2.Zero;
        if (objectTransform != null) objectTransform.Position = position;
    }

    public void DisableMovement() => moveDirection = Vector2.Zero;

    public void RefletDirection() => moveDirection = new Vector2(-moveDirection.X, 1);
}
