using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Match;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// What the two trainings share: the level of the equipped character's record of the attribute, the target,
/// the start told to the backend, and the completion report, whose reward the backend decides.
/// </summary>
public abstract class AttributeTraining : Behaviour
{
    public const string MaxLevelTitle = "Error";
    public const float NoticeTime = 1;

    public int maxTrainings = TrainingRules.MaxTrainings;

    protected abstract Training Kind { get; }

    /// <summary>The last failure the report met, or none.</summary>
    public DBRequestError? LastFailure { get; private set; }
    public bool Reported { get; private set; }

    private static DBAuth? Auth => DBRequestContext.Auth as DBAuth;

    private DBTrainingController Requests => DBTrainingController.Instance ?? SceneObject.AddComponent<DBTrainingController>();

    public int Level()
    {
        var character = DBRequestContext.Inventory?.GetCharacter(Auth?.EquippedCharacterId ?? -1);
        return TrainingRules.Level(character?.GetTrainingsInventories((AttributeType)(int)Kind)?.training_index);
    }

    public void InitializeTraining()
    {
        int level = Level();
        if (maxTrainings < level)
        {
            var window = FlexibleWindow.Instance;
            if (window == null)
            {
                Log.Write(TranslateHandler.GetMessage("t_r_3", "This training is at its last level."));
                return;
            }
            window.OnNotice(MaxLevelTitle, TranslateHandler.GetMessage("t_r_3", "This training is at its last level."), null,
                () => StaticComponents.Instance?.RequestCooldown(NoticeTime, () => window.ExternalClose(null)));
            return;
        }
        int target = TrainingRules.Target(level);
        int characterId = Auth?.EquippedCharacterId ?? -1;
        // The backend notes the start; the completion is paid only for a training it saw begin.
        if (DBRequestContext.Conx != null) Requests.OnTrainingStart(characterId, (int)Kind, null, e => Log.Write("Training start: " + e.message));
        TrainingMotor.Ensure(Host).Open(target, level, () => OnTargetReached(target), Kind);
    }

    public static string GenerateKey(int attribute, int target) => $"{attribute}_{TrainingRules.CheckNumber(attribute, target)}";

    public void OnTargetReached(int target)
    {
        string key = GenerateKey((int)Kind, target);
        int characterId = Auth?.EquippedCharacterId ?? -1;
        var window = FlexibleWindow.Instance;
        void Send()
        {
            if (DBRequestContext.Conx == null) OnInsertFail(new DBRequestError("No connection to the server.", -1));
            else Requests.OnTrainingComplete(characterId, key, OnInsertSucess, OnInsertFail);
        }
        if (window != null) window.OnNetworkRequest(Send);
        else Send();
    }

    public void OnInsertSucess()
    {
        Reported = true;
        LastFailure = null;
        MenuEvents.Instance?.UpdateCurrency();
        Rebuild();
        var window = FlexibleWindow.Instance;
        if (window == null) return;
        window.OverrideNotice(TranslateHandler.GetMessage("t_r_4", "Training complete!"), null);
        StaticComponents.Instance?.RequestCooldown(NoticeTime, () => window.ExternalClose(null));
    }

    /// <summary>A refused or failed report: its code said, and a close button so that the player is not stuck.</summary>
    public void OnInsertFail(DBRequestError error)
    {
        LastFailure = error;
        Log.Write("Training report failed: " + error.message);
        var window = FlexibleWindow.Instance;
        if (window == null) return;
        window.OverrideNotice("ErrorID: " + error.GetErrorParamCode(), () => window.ExternalClose(null));
    }

    protected virtual void Rebuild() { }
}

/// <summary>The power training: the tap game; a completion rebuilds the fighter with its new record.</summary>
public class MeleeTraining : AttributeTraining
{
    protected override Training Kind => Training.Power;

    public static MeleeTraining? Instance => Kelvorn.Engine.EngineHost.HasCurrent ? Kelvorn.Engine.EngineHost.Current.Scenes.FindFirstActive<MeleeTraining>() : null;

    protected override void Rebuild()
    {
        var auth = DBRequestContext.Auth as DBAuth;
        var character = DBRequestContext.Inventory?.GetCharacter(auth?.EquippedCharacterId ?? -1);
        if (character == null) return;
        GameplayComponents.instance?.GameplayManager?.RebuildCharacter(character.level, character.experience);
    }
}

/// <summary>The energy training: the drag game.</summary>
public class ChakraTraining : AttributeTraining
{
    protected override Training Kind => Training.Energy;

    public static ChakraTraining? Instance => Kelvorn.Engine.EngineHost.HasCurrent ? Kelvorn.Engine.EngineHost.Current.Scenes.FindFirstActive<ChakraTraining>() : null;
}
