using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Options;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Fighter;

/// <summary>What the transformation button offers.</summary>
public enum Alternative
{
    /// <summary>Nothing to offer.</summary>
    Default = 0,
    /// <summary>The step up.</summary>
    Alternative1 = 1,
    /// <summary>The step back.</summary>
    Alternative2 = 2,
    Alternative3 = 3,
}

/// <summary>
/// The step of its character's transformation line a fighter wears. The owner charges soul points; when
/// they are full and a higher step exists the button offers the step up, after a step up the step back.
/// A press asks the server, which answers with the step; the owner then takes it, rebuilds its look and
/// tells the others, who apply the same step to their copy.
/// </summary>
public class ControllerTransformation : Behaviour
{
    /// <summary>Soul points a step up takes.</summary>
    public const float SoulPointsNeeded = 10;
    /// <summary>The key of the character's voice clips for a step up.</summary>
    public const string TransformationSound = "Transformation";

    public BasePlayerInstance? _instance;
    public Alternative nextTransformation;
    public CharacterTransformation? characterTransformation;
    public NetworkTransformation currentNetworkTransformation = new() { transformationId = 1 };
    public bool trembleWhenTransformation = OptionKeys.TrembleWhenTransformationDefault;
    /// <summary>A request is accepted; off from a step's execution until its outfit is built.</summary>
    public bool ableToTransformation = true;
    public List<NetworkTransformation> TransformationData = new();
    public bool OnOverrideTransformation { get; set; }

    /// <summary>Invoked once when the next transformation completes, then cleared.</summary>
    public Action? onTransformationComplete { get; set; }

    /// <summary>The HUD's transformation button shows this offer.</summary>
    public event Action<Alternative>? OfferChanged;

    private bool _subscribed;

    public Alternative NextTransformation => nextTransformation;
    public NetworkTransformation NetworkTransformation => currentNetworkTransformation;
    public CharacterTransformation? CharacterTransformation => characterTransformation;
    public int Transformation => currentNetworkTransformation.transformationIndex;
    public int TransformationId => currentNetworkTransformation.transformationId;
    public int TransformationIndex => currentNetworkTransformation.transformationIndex;

    private PlayerInstance? Owner => _instance as PlayerInstance;

    /// <summary>The fighter's line from its spawn data; it starts on the first step.</summary>
    public void Configure(List<NetworkTransformation> transformationData)
    {
        trembleWhenTransformation = Host.Preferences.GetBool(OptionKeys.TrembleWhenTransformation, OptionKeys.TrembleWhenTransformationDefault);
        TransformationData = transformationData;
        if (transformationData.Count > 0) currentNetworkTransformation = Copy(transformationData[0]);
        ResolveCharacterTransformation();
    }

    /// <summary>The owner's button starts on nothing; soul points charge only in a line of more than one step.</summary>
    public void ConfigureTransformationOnAwake()
    {
        if (Owner is { } p) p.CanChargeST = TransformationData.Count > 1;
        Offer(Alternative.Default);
    }

    protected override void Start()
    {
        if (Owner?.Stats?.Find(StatType.SoulPoints) is not { } soul || _subscribed) return;
        soul.OnFull += OnSoulPointComplete;
        _subscribed = true;
        // A fighter that spawns with full soul points is offered its step at once.
        if (soul.Max > 0 && soul.Current >= soul.Max) OnSoulPointComplete();
    }

    protected override void OnDestroy()
    {
        if (_subscribed && Owner?.Stats?.Find(StatType.SoulPoints) is { } soul) soul.OnFull -= OnSoulPointComplete;
    }

    /// <summary>Position of the current step in the line, −1 when it is not in it.</summary>
    public int CurrentPlacement() =>
        TransformationData.FindIndex(t => t.transformationId == TransformationId && t.transformationIndex == TransformationIndex);

    public void OnSoulPointComplete()
    {
        int i = CurrentPlacement();
        Offer(i < TransformationData.Count - 1 ? Alternative.Alternative1 : i >= 1 ? Alternative.Alternative2 : Alternative.Default);
    }

    public virtual void InputTransformation()
    {
        if (!ableToTransformation || nextTransformation == Alternative.Default) return;
        bool up = nextTransformation == Alternative.Alternative1 && (_instance?.Stats?.Find(StatType.SoulPoints)?.HasEnough(SoulPointsNeeded) ?? false);
        RequestTransformation(up);
    }

    /// <summary>Asks the server for the step up or back; the soul points are spent on the asking.</summary>
    public void RequestTransformation(bool up)
    {
        // The character's own voice for the step up, even when the line has no step left.
        if (up) _instance?.Configuration?.PlayCharacterSound(TransformationSound, true);
        int i = CurrentPlacement();
        if (up ? i >= TransformationData.Count - 1 : i < 0) return;
        _instance?.Stats?.Find(StatType.SoulPoints)?.Reset();
        OnSoulPointComplete();
        if (_instance is { IsConnected: true } p) p.NetworkPlayer!.UpdateTransformation(up);
    }

    /// <summary>The server's step for the owner ("OnRequestTransformation").</summary>
    public void ExecuteTransformation(NetworkTransformation step)
    {
        SetCurrentTransformation(step);
        TransformationWithoutAnimation();
    }

    public void TransformationWithoutAnimation()
    {
        ableToTransformation = false;
        var configuration = _instance?.Configuration;
        if (configuration != null)
        {
            configuration.OnInitCharacterOutfit += OnOutfitBuilt;
        }
        SceneServices.Find<CameraEffects>(Host)?.OnMelee();
        SceneServices.Find<SoundManager>(Host)?.PlayTransformationSound();
        if (configuration != null) configuration.ConfigureOnTransformation();
        else ableToTransformation = true;

        var complete = onTransformationComplete;
        onTransformationComplete = null;
        complete?.Invoke();
        int i = CurrentPlacement();
        if (Owner is { } p) p.CanChargeST = i < TransformationData.Count - 1;
        Offer(i >= 1 ? Alternative.Alternative2 : Alternative.Default);
    }

    private void OnOutfitBuilt()
    {
        if (_instance is { onDash: true } && Owner?.ControllerDash is { } dash) dash.ReActiveDash();
        ableToTransformation = true;
    }

    /// <summary>Takes a step as current without any effect (after a rebuild).</summary>
    public void SetCurrentTransformation(NetworkTransformation step)
    {
        currentNetworkTransformation = Copy(step);
        var attributes = _instance?.Attributes;
        attributes?.ConfigureTransformationSettings();
        attributes?.ConfigureTransformationProperty();
        ResolveCharacterTransformation();
    }

    /// <summary>Another player's step ("OnRequestTransformationAndOverrideOutfit"); an empty outfit leaves the look as it is.</summary>
    public void OnProxyTransformation(NetworkTransformation step, string outfitData)
    {
        SetCurrentTransformation(step);
        if (!string.IsNullOrEmpty(outfitData)) _instance?.Configuration?.Rebuild(outfitData);
    }

    private void ResolveCharacterTransformation()
    {
        var line = _instance?.Configuration?.BaseCharacter?.GetTransformationLine(currentNetworkTransformation);
        characterTransformation = line is { transformations.Count: > 0 } ? line.GetTransformation(TransformationIndex) : null;
    }

    private void Offer(Alternative offer)
    {
        nextTransformation = offer;
        OfferChanged?.Invoke(offer);
    }

    private static NetworkTransformation Copy(NetworkTransformation t) =>
        new() { transformationId = t.transformationId, transformationIndex = t.transformationIndex };
}
