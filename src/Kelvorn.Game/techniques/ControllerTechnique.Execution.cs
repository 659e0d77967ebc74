/*
 * Carries a paid cast from its intro to its pooled object. DelayedExecution waits, checks the
 * required input, announces the cast through the hub, plays an optional override step and calls
 * PreExecuteTechnique. That creates the object and either finishes at once or sets up callbacks
 * that end the technique later, while a forced walk, energy drain or forced flight may run. The
 * steps read fields such as techniqueBehavior and userTechniqueData, so RequestSingleTechnique
 * must have filled them first.
 */
using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Fighter;
using Newtonsoft.Json;

namespace Kelvorn.Game.Techniques;

// The delayed execution of a cast: the input check, the announcement, the override step and the object with its side effects.
public partial class ControllerTechnique
{
    private IEnumerator DelayedExecution(float delay, CharacterTechniqueConfig config)
    {
        var p = P;
        var behavior = techniqueBehavior!;
        // The delay is the sum of the intro steps, and the announcement takes its last 0.1 s. With
        // 0.5 s the hub hears at 0.4 s and the cast goes on at 0.5 s; with 0 the announcement is
        // immediate and the rest still comes 0.1 s later.
        if (delay - AnnounceLead > 0) yield return new WaitForSeconds(delay - AnnounceLead);
        // One missing input cancels the cast before the index is raised or SyncTechnique is sent.
        foreach (var input in behavior.communSettings.requiredInputToExecuteTechnique)
        {
            if (p.ContainsInput(input)) continue;
            TechniqueFxSprites.Clear(shapeRendererControllers);
            p.OnTechniqueAnimation = false;
            Net?.CancelTechnique();
            _delayed = null;
            RequestFinishTechnique(false);
            yield break;
        }
        networkTechniqueIndex++;
        // Worked out again because the fighter may have moved during the wait; the announcement
        // and the object then use the same point.
        var spawn = TechniquePooling.TechniquePosition(instantiateOffset, p.Transform.Position, targetDirection);
        // A floor that went away since the start leaves the point where it is.
        if (behavior.communSettings.targetFloor && FloorBelow(spawn, behavior, out var floor) is true) spawn = floor;
        var data = userTechniqueData!;
        data.InstantiatePos = spawn;
        string colours = JsonConvert.SerializeObject(_tempTechniqueColors);
        Net?.SyncTechnique(config.id, networkTechniqueIndex, spawn, data.MoveDirection, tempRendererVersion, targetDirection, data.rotateAngle, colours,
            characterHelper != null ? 1 : -1, p.OnTechniqueAnimation);
        var overrideStep = config.GetFirstAnimation(CharacterTechniqueConfig.OverridePhase);
        if (overrideStep != null) Net?.SyncAnimation(overrideStep.Hash, TechniqueFxSprites.Json(overrideStep.fxs, _tempTechniqueColors), overrideStep.EnableAura, colours, tempRendererVersion);
        yield return new WaitForSeconds(AnnounceLead);
        if (p.Dead) yield break;
        if (overrideStep != null)
        {
            PlayStep(overrideStep);
            // This time comes on top of the delay: a 0.3 s override step after a 0.5 s intro puts
            // the object at 0.8 s.
            if (overrideStep.Time > 0) yield return new WaitForSeconds(overrideStep.Time);
            if (p.Dead) yield break;
        }
        // Cleared before creation, so ExecutionPending is false once the object exists.
        _delayed = null;
        PreExecuteTechnique();
    }

    /// <summary>Creation: the object, and with callbacks the technique stays active until one ends it.</summary>
    private void PreExecuteTechnique()
    {
        var p = P;
        var behavior = techniqueBehavior!;
        p.OnTechniqueAnimation = false;
        finishTechniqueByRPC = behavior.finishSettings.finishTechniqueByRPC;
        // A pivot taken at the start is kept. The angle already carries the side, hence the facing
        // of 1: 30 degrees with targetDirection -1 gives -30, and passing the side again would
        // turn it back to 30.
        if (behavior.techniqueRenderer.rotateUser && userPivot == null)
            TurnOnPivot(pivotPosition - p.Transform.Position, behavior.techniqueRenderer.rotateAngle * targetDirection, 1);

        var callbacks = behavior.callbackSettings;
        TechniqueFxSprites.Clear(shapeRendererControllers);
        if (!callbacks.Enabled)
        {
            InstantiateTechnique(userTechniqueData!);
            RequestFinishTechnique(false);
            return;
        }
        onTechniqueCallback = null;
        if (behavior.chargeSettings.automaticCharge) onTechniqueCallback += StopEnergyDrain;
        if (callbacks.UseInputCallback) onTechniqueCallback += () => p.DeRegisterInputEvent(callbacks.InputCallback);
        // Held in a local so that onCallback keeps this cast's own clean-up even after a later
        // cast assigns the field again.
        var techniqueCallback = onTechniqueCallback;
        onCallback = () =>
        {
            techniqueCallback?.Invoke();
            if (behavior.flySettings.forceUserFly) StopForcedFlight();
            if (callbacks.OnTechniqueCollider != OnFinishTechniqueEvent.None) RequestFinishTechnique(true);
        };
        onFinishTechniqueCallback = onCallback;
        // Only the first entry is registered, with its own copy of the input list, so the
        // settings' list is not shared.
        if (callbacks.UseInputCallback && callbacks.InputCallback.Count > 0)
        {
            p.Clear();
            var first = callbacks.InputCallback[0];
            p.RegisterInputEvent(new TechniqueInputCallback(new List<InputType>(first.InputType), first.Type, onCallback));
        }
        InstantiateTechnique(userTechniqueData!);
        if (behavior.chargeSettings.automaticCharge) StartEnergyDrain(behavior.chargeSettings.chargeRate, onCallback);
        if (behavior.flySettings.forceUserFly) StartForcedFlight(behavior.flySettings);
    }

    private TechniqueComponent InstantiateTechnique(UserTechniqueData data)
    {
        var p = P;
        var behavior = data.TechniqueSettings;
        var t = TechniquePooling.Of(Host).RequestTechnique(p, data, networkTechniqueIndex, p.isNetworkClient, p.SceneObject.Layer,
            p.Attributes?.AttributePower ?? 1, p.networkId, TechniqueCollider.RuntimeId(p.Transform), OnFinishEvent);
        var common = behavior.communSettings;
        // Kept objects are the ones ReturnKeptObjects gives back when the cast ends.
        if (common.saveInstance) instantiateData.Add(t);
        if (common.forceUserChild)
            t.SetChild(common.childType == TransformChild.Animation ? p.ControllerTransform?.AnimationObject ?? p.Transform : p.Transform);
        if (common.forceUserMovement) StartForcedWalk(t, common);
        return t;
    }

    private void StartForcedWalk(TechniqueComponent t, TechniqueCommunSettings common)
    {
        var p = P;
        var movement = p.ControllerMovement;
        movement?.ForceMovement(p.ControllerTransform?.Direction ?? 1, false);
        p.OnTechniqueMovement = true;
        if (common.overrideUserSpeed) p.Attributes?.IncreaseSpeed(common.speedFactor);
        if (movement != null)
            movement.OnChangeValue = () =>
            {
                int d = movement.Direction;
                // Only a left or right direction steers the object, and an object that is no
                // longer enabled is left alone.
                if (d is not (1 or -1) || !t.enable) return;
                t.configuration?.OverrideDirection(d);
                Net?.OverrireTechniqueDirection(t.networkTechniqueId, d);
            };
        rounetine?.Stop();
        rounetine = StartRoutine(ForcedWalkTimer());
    }

    private IEnumerator ForcedWalkTimer()
    {
        yield return new WaitForSeconds(ForcedWalkTime);
        // Cleared first, because RequestFinishTechnique stops whatever rounetine holds, which
        // would be this running routine.
        rounetine = null;
        P.ControllerMovement?.ExternalStop();
        P.ControllerMovement?.ClearEvents();
        RequestFinishTechnique(true);
    }

    /// <summary>Drains chargeRate × 10 energy a second from the fighter's dispatcher; at empty the end action runs.</summary>
    public void StartEnergyDrain(float chargeRate, Action? onEnd)
    {
        automaticChargeValue = chargeRate;
        // A given onEnd replaces StopEnergyDrain, so it has to stop the drain itself, as
        // onCallback does through onTechniqueCallback; otherwise it would run again at the next
        // update.
        var end = onEnd ?? StopEnergyDrain;
        automaticEnergyUpdate = new CustomEasyUpdate(() =>
        {
            var energy = P.Stats?.Find(StatType.Energy);
            // A rate of 2 takes 0.4 in a 0.02 s frame, which is 20 a second. The test below is
            // written as !(amount > 0) so that NaN ends the drain as well as zero.
            float amount = automaticChargeValue * Host.Time.DeltaTime * 10;
            if (energy == null || !(amount > 0) || energy.Current <= 0 || !energy.Consume(amount)) end();
        });
        if (automaticChargingRegistred) return;
        automaticChargingRegistred = true;
        P.ControllerUpdate?.InsertUpdate(automaticEnergyUpdate);
    }

    public void StopEnergyDrain()
    {
        if (!automaticChargingRegistred) return;
        automaticChargingRegistred = false;
        if (automaticEnergyUpdate != null) P.ControllerUpdate?.RemoveUpdate(automaticEnergyUpdate);
    }

    private void StartForcedFlight(TechniqueFlySettings fly)
    {
        var p = P;
        onAutomaticFly = true;
        p.fly = true;
        int facing = p.ControllerTransform?.Direction ?? 1;
        Vector2? direction = null;
        if (fly.useAngle)
        {
            // Angle 30 facing left: the sine is 0.5, so the direction is (-0.5, 0.5). The absolute
            // value keeps it upward for negative angles.
            float s = MathF.Sin(fly.angle * MathF.PI / 180f);
            direction = new Vector2(s * facing, MathF.Abs(s));
        }
        else if (fly.useDirection) direction = new Vector2(fly.direction.X * facing, fly.direction.Y);
        // The body flies under the flight gravity and collides on its way; one velocity on a frozen body would slide it through walls.
        if (direction is { } d) p.ControllerFly?.ForceFly(d);
    }

    private void StopForcedFlight()
    {
        // The flag marks flight begun by a cast, so flight started otherwise is left alone and a
        // repeated call does nothing.
        if (!onAutomaticFly) return;
        onAutomaticFly = false;
        P.ControllerFly?.ExternalFlyStop();
        P.ControllerRigidbody?.ResetVelocity();
        P.fly = false;
    }
}
