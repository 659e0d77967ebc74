using System.Collections;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Fighter;
using Newtonsoft.Json;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// The hunt kind's technique controller: the same press, checks and intro as the owner's, but it pays
/// nothing and makes no object. After the intro it asks the server to run the skill ("ServerTechnique"),
/// and finishes when the server's executor answers. Its cast sequence number stays 1.
/// </summary>
public class NetworkControllerTechnique : ControllerTechnique
{
    public SkillExecutorClient? skillExecutor;

    protected override void Start()
    {
        skillExecutor = GetComponent<SkillExecutorClient>() ?? SceneObject.AddComponent<SkillExecutorClient>();
    }

    /// <summary>Ground, and every open-world cost the fighter can cover; nothing is paid on this side.</summary>
    public override bool CanExecuteTechnique(TechniqueBehavior behavior)
    {
        var p = P;
        if (behavior.communSettings.onGround && !p.Grounded) return false;
        if (_tempCharacterTechniqueProperty is not CharacterTechniqueConfig config) return false;
        return p.Stats?.CanConsume(config.GetConfig(WorldMode.OpenWorld)) ?? false;
    }

    protected override void OnExecuteTechnique(TechniqueBehavior behavior)
    {
        var p = P;
        p.ControllerRigidbody?.ForceKinemactic("Technique");
        p.ControllerMovement?.ExternalStop();
        p.OnTechniqueAnimation = true;
    }

    protected override void AfterStart(float delay, CharacterTechniqueConfig config) => _delayed = StartRoutine(AskServer(delay, config));

    private IEnumerator AskServer(float delay, CharacterTechniqueConfig config)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        _delayed = null;
        ServerTechnique(config);
    }

    private void ServerTechnique(CharacterTechniqueConfig config)
    {
        var p = P;
        var data = userTechniqueData!;
        data.InstantiatePos = TechniquePooling.TechniquePosition(instantiateOffset, p.Transform.Position, targetDirection);
        var executor = skillExecutor ??= GetComponent<SkillExecutorClient>() ?? SceneObject.AddComponent<SkillExecutorClient>();
        executor.OnExecuteSkill = executor.OnStopChanneling = () =>
        {
            p.Clear();
            AfterAnswer();
        };
        executor.OnExecuteSkillFail = () =>
        {
            p.Clear();
            TechniqueFxSprites.Clear(shapeRendererControllers);
            AfterAnswer();
        };
        Net?.ServerTechnique(config.id, data.InstantiatePos, data.MoveDirection, tempRendererVersion, targetDirection, data.rotateAngle,
            JsonConvert.SerializeObject(_tempTechniqueColors), _tempShape?.id ?? 0);
        var callbacks = techniqueBehavior!.callbackSettings;
        if (callbacks.UseInputCallback && callbacks.InputCallback.Count > 0)
        {
            p.Clear();
            var first = callbacks.InputCallback[0];
            p.RegisterInputEvent(new TechniqueInputCallback(new List<InputType>(first.InputType), first.Type, executor.RequestCancelChanneling));
        }
    }

    /// <summary>The finish after the server's answer; the answers' actions are cleared so that a repeated answer does not finish again.</summary>
    private void AfterAnswer()
    {
        skillExecutor?.ClearCallbacks();
        P.OnTechniqueAnimation = false;
        finishTechniqueByRPC = techniqueBehavior?.finishSettings.finishTechniqueByRPC ?? false;
        if (techniqueBehavior?.callbackSettings.Enabled != true) TechniqueFxSprites.Clear(shapeRendererControllers);
        RequestFinishTechnique(false);
    }

    /// <summary>The server released the cast: its release sound plays and the effect sprites go.</summary>
    public void OnServerTechniqueReleased()
    {
        if (_tempCharacterTechniqueProperty is CharacterTechniqueConfig { soundSettings.attackReleaseClip: { } clip } && !string.IsNullOrEmpty(clip.clip))
            Kelvorn.Game.Core.Sound.SoundManager.Instance?.PlaySound(clip.clip, clip.volume);
        TechniqueFxSprites.Clear(shapeRendererControllers);
    }
}
