/*
 * Ends a cast and gives the fighter back. An object's end arrives at OnFinishEvent, which may lead
 * to RequestFinishTechnique; callbacks, the walk timer and a missing input call that directly. It
 * returns kept objects, helper and pivot, then raises the completion event and resumes movement
 * through FinishSpecial. StopTechniqueImmediately and Dispose undo the cast without those last two
 * steps. These paths can follow one another, so the undo steps test a flag or null and do nothing
 * the second time.
 */
using System.Numerics;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Techniques;

// How a technique ends: its object ends, it is finished, stopped by a hit, or the fighter goes away.
public partial class ControllerTechnique
{
    /// <summary>An object of the cast ended (the pool calls it with the end point).</summary>
    public void OnFinishEvent(TechniqueComponent component, Vector2 hitPosition)
    {
        // Cleared before the call, so an added action runs once and one added by a handler waits
        // for the next object.
        var extra = onFinishTechniqueAdditionalEvents;
        onFinishTechniqueAdditionalEvents = null;
        extra?.Invoke();
        if (OnTechniqueColliderEvent && component.configuration != null)
            Kelvorn.Game.Core.DelegateHandler.OnTechniqueCollider(component.techniqueCollider?.LastCollider, component.configuration);
        var behavior = component.configuration?.Settings;
        // && binds before ||: an object with saveInstance that has left the list no longer counts
        // for the cast and must not finish it. Objects without saveInstance are never listed, so
        // they pass.
        if (behavior == null || !behavior.callbackSettings.Enabled || !instantiateData.Contains(component) && behavior.communSettings.saveInstance) return;
        switch (behavior.callbackSettings.OnTechniqueCollider)
        {
            case OnFinishTechniqueEvent.OnFinishLastInstance:
                if (component.Transform.Parent != null) component.SetChild(null);
                instantiateData.Remove(component);
                // With three kept objects the first two ends leave 2 and 1 and return; the third
                // leaves 0 and finishes.
                if (instantiateData.Count > 0) return;
                // This only cleans up. onCallback would also finish the technique, with true in
                // place of the ignoreLatency setting.
                onTechniqueCallback?.Invoke();
                FinishAfterObject(behavior);
                break;
            case OnFinishTechniqueEvent.FinishUserTechnique:
                onTechniqueCallback?.Invoke();
                FinishAfterObject(behavior);
                break;
        }
    }

    private void FinishAfterObject(TechniqueBehavior behavior)
    {
        if (behavior.flySettings.forceUserFly) StopForcedFlight();
        RequestFinishTechnique(behavior.destroySettings.ignoreLatency);
    }

    /// <summary>Finishes the technique: callbacks cleared, the end announced when the cast does so, kept objects back, pivot released.</summary>
    public void RequestFinishTechnique(bool destroyImmediatly)
    {
        var p = P;
        p.Clear();
        Kelvorn.Game.Core.DelegateHandler.ExecuteMovementDelagate(Kelvorn.Game.Core.Movement.Idle);
        // A forced walk that outlives its technique would finish it a second time.
        rounetine?.Stop();
        rounetine = null;
        if (finishTechniqueByRPC)
        {
            DisposeHelper();
            // The hub gets the opposite of destroyImmediatly, and resetting the flag keeps a cast
            // from announcing its end twice.
            Net?.FinishTechniqueImmediatly(!destroyImmediatly, networkTechniqueIndex);
            finishTechniqueByRPC = false;
        }
        else if (characterHelper != null)
        {
            Net?.ForceDisposeHelper();
            DisposeHelper();
        }
        ReturnKeptObjects();
        DisablePivot();
        OnFinishTechnique();
    }

    private void OnFinishTechnique()
    {
        var p = P;
        _intro?.Stop();
        _intro = null;
        // A dead fighter gets no completion event, resumed movement or idle pose.
        if (p.Dead) return;
        StopForcedWalk();
        // Handlers run while OnTechnique is still true; FinishSpecial clears it afterwards.
        RaiseExecutionComplete();
        FinishSpecial();
    }

    private void StopForcedWalk()
    {
        var p = P;
        var common = techniqueBehavior?.communSettings;
        // StartForcedWalk sets OnTechniqueMovement and it is cleared below, so the speed is reset
        // once per walk.
        if (common == null || !common.forceUserMovement || !p.OnTechniqueMovement) return;
        p.ControllerMovement?.ExternalStop();
        p.ControllerMovement?.ClearEvents();
        p.OnTechniqueMovement = false;
        if (common.overrideUserSpeed) p.Attributes?.ResetSpeed();
    }

    /// <summary>
    /// Undoes the stamina pause and the frozen body of OnExecuteTechnique, then takes up held
    /// movement. The joystick wins over the right key and right over left; a pressed stick without
    /// a side falls through to the keys.
    /// </summary>
    public override void FinishSpecial()
    {
        var p = P;
        p.ControllerStamina?.ResumeRegeneration();
        p.OnTechnique = false;
        if (p.Grounded) p.ControllerRigidbody?.ForceKinemactic("FinishSpecial");
        else p.ControllerRigidbody?.SetKinematic(false, "FinishSpecial");
        var stick = SceneServices.Find<JoystickController>(Host);
        var movement = p.ControllerMovement;
        if (stick is { Pressed: true } && stick.currentDirection is 1 or -1) movement?.DoMovement(stick.currentDirection, false);
        else if (p.RightButtonPressed) movement?.DoMovement(1, false);
        else if (p.LeftButtonPressed) movement?.DoMovement(-1, false);
        else if (p.Grounded) p.Animation?.PlayIdle();
        else p.Animation?.SyncedAnimation(ControllerAnimation.AirbornePose(2));
    }

    /// <summary>
    /// The fighter was struck: the cast stops where it is, and a delayed execution still waiting is
    /// cancelled so that no object appears after the hit.
    /// </summary>
    public override void StopTechniqueImmediately()
    {
        // P is null until Configure has run, so this test comes before any use of it.
        if (_instance == null) return;
        var p = P;
        p.Clear();
        _delayed?.Stop();
        _delayed = null;
        _intro?.Stop();
        _intro = null;
        TechniqueFxSprites.Clear(shapeRendererControllers);
        p.OnTechniqueAnimation = false;
        if (finishTechniqueByRPC)
        {
            rounetine?.Stop();
            rounetine = null;
            Net?.FinishTechniqueImmediatly(false, networkTechniqueIndex);
            finishTechniqueByRPC = false;
        }
        rounetine?.Stop();
        rounetine = null;
        DisposeHelper();
        ReturnKeptObjects();
        DisablePivot();
        if (techniqueBehavior?.chargeSettings.automaticCharge == true) StopEnergyDrain();
        StopForcedWalk();
        p.OnTechnique = false;
    }

    public override void Dispose()
    {
        // The hub's Died event also leads here, so a second call must find nothing left to undo.
        if (_instance == null) return;
        _delayed?.Stop();
        _delayed = null;
        _intro?.Stop();
        TechniqueFxSprites.Clear(shapeRendererControllers);
        DisposeHelper();
        DisablePivot();
        StopForcedFlight();
        StopEnergyDrain();
        ReturnKeptObjects();
        rounetine?.Stop();
        rounetine = null;
    }

    private void ReturnKeptObjects()
    {
        // Walking backwards keeps the remaining indexes valid if the current entry is removed
        // meanwhile.
        for (int i = instantiateData.Count - 1; i >= 0; i--)
        {
            var t = instantiateData[i];
            if (t.Transform.Parent != null) t.SetChild(null);
            if (t.enable && !t.IsDestroyed) t.Pool?.DisableTechnique(t);
        }
        instantiateData.Clear();
    }

    /// <summary>Puts the fighter's renderer back and frees the pivot; announced so the proxies straighten too.</summary>
    public void DisablePivot()
    {
        // Without a pivot nothing is sent. Setting userPivot to null afterwards lets
        // PreExecuteTechnique request one for a later cast.
        if (userPivot?.pivot == null) return;
        var t = P.ControllerTransform;
        PivotPooling.Of(Host).Release(userPivot, t?.RendererObject, t?.AnimationObject);
        userPivot = null;
        Net?.ResetRotation();
    }

    private void DisposeHelper()
    {
        // Only the local figure goes; telling the hub is left to the caller. The null lets
        // RequestHelper make a new one.
        if (characterHelper == null) return;
        characterHelper.Dispose();
        Kelvorn.Engine.Scene.SceneObject.Destroy(characterHelper.SceneObject);
        characterHelper = null;
    }

    /// <summary>Whether a cast waits between its payment and its object.</summary>
    public bool ExecutionPending => _delayed != null;
}
