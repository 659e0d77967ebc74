using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.Techniques;
using Kelvorn.Protocol.Records;
using Newtonsoft.Json;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// What the fighter is able to do and how strongly: its factors (read by position, in type order), the
/// current movement speed, the jump speeds, the capability flags, its race and transformation settings,
/// vocation, equipped techniques, trainings and the server's upgrade levels. The client computes no factor.
/// </summary>
public class ControllerAttributes : Behaviour
{
    public const float SpeedBase = 0.5f;
    public const float DashFactor = 1.8f;
    public const float ExtraJumpSpeed = 6.0f;
    /// <summary>Forced at set-up whatever the record holds: 20 energy per second in flight, 40 soul points per second charging.</summary>
    public const float FixedRate = 2;

    public readonly List<GameplayTechniqueInventory> techniqueInventory = new();
    public List<ServerTrainingData> trainings = new();
    public BasePlayerInstance? _intance;
    public List<AttributeFactor> attributeData = new();
    public List<CharacterUpgrade> upgradeData = new();
    public Transformation alignment;
    public float movementSpeed;
    public float flyEnergyRate;
    public float soulRate;
    public List<float> JumpSpeed = new();
    public bool canFly, canDash, canDashOnAir, canDashReverse, canTeleport, canReverseTeleport, canTeleportOnAir, canClimb;
    public float FlySpeed = 2;
    public BodyProperty? bodyProperty;
    public AlignmentProperty? alignmentProperty;
    public TransformationObject? transformationObject;
    public TransformationProperty? transformationProperty;
    public VocationProperty? Vocation;
    public List<LocalTechniqueData> localTechniqueData = new();
    public List<(AttributeType Type, int Level, float Value)> calculedUpgrades = new();

    // A short factor list is read safely; it is reported once per list.
    private List<AttributeFactor>? _reportedShort;

    public float AttributePower => Factor(0);
    public float AttributeDefense => Factor(1);
    public float AttributeEnergy => Factor(2);
    public float AttributeSpeed => Factor(4) + SpeedBase;
    public float AttributeCombatSpeed => Factor(5);
    public float MovementSpeed => movementSpeed;
    public float FlyEnergyRate => flyEnergyRate * 10;
    public float AttributeSP => soulRate;
    public bool CanFly => canFly;
    public bool CanDash => canDash;
    public bool CanDashOnAir => canDashOnAir;
    public bool CanDashReverse => canDashReverse;
    public bool CanTeleport => canTeleport;
    public bool CanReverseTeleport => canReverseTeleport;
    public bool CanTeleportOnAir => canTeleportOnAir;
    public bool CanClimb { get => canClimb; set => canClimb = value; }
    public List<CharacterUpgrade> UpgradeData => upgradeData;
    public Transformation Alignment => alignment;
    public TransformationObject? TransformationObject => transformationObject;
    public TransformationProperty? TransformationProperty => transformationProperty;
    public BodyProperty? BodyProperty => bodyProperty;

    /// <summary>The factor at a list position; a factor the list lacks counts as 1.</summary>
    public float Factor(int position)
    {
        var list = attributeData;
        if ((uint)position < (uint)list.Count) return list[position].value;
        if (!ReferenceEquals(_reportedShort, list))
        {
            _reportedShort = list;
            FighterJson.Warn("attributes", $"the factor list holds {list.Count} of the 6 read by position; missing factors count as 1");
        }
        return 1;
    }

    public void SyncCharacterAttributes(AttributeData data)
    {
        attributeData = data.attributeData ?? new List<AttributeFactor>();
        ConfigureAttribute(data);
        OverrideAttribute(attributeData);
        ResetSpeed();
    }

    /// <summary>The attributes JSON of the spawn data or of a transformation.</summary>
    public void SyncCharacterAttributes(string json) => SyncCharacterAttributes(AttributeData.Parse(json));

    private void ConfigureAttribute(AttributeData data)
    {
        JumpSpeed = new List<float>(data.jumpData ?? new List<float>());
        flyEnergyRate = FixedRate;
        soulRate = FixedRate;
        if (data.canExtraJump) JumpSpeed.Add(ExtraJumpSpeed);
        canFly = data.canFly;
        canDash = data.canDash;
        canDashReverse = data.canDash;
        canDashOnAir = data.canDashOnAir;
        canTeleport = data.canTeleport;
        canClimb = data.canClimb;
    }

    /// <summary>The server's upgrade levels: a JSON list of {"Item1": type, "Item2": level, "Item3": value}.</summary>
    public void Configure(string calculedUpgradesJson)
    {
        calculedUpgrades = new();
        foreach (var u in FighterJson.ReadList<UpgradeLevel>(calculedUpgradesJson, "upgrade levels"))
            calculedUpgrades.Add(((AttributeType)u.Item1, u.Item2, u.Item3));
    }

    public void Configure(List<ServerTrainingData> list) => trainings = list;

    /// <summary>The equipped techniques resolved against the fighter's body, one per slot, in entry order.</summary>
    public readonly List<TechniqueCustomObject> techniqueData = new();
    /// <summary>The last technique object built.</summary>
    public TechniqueCustomObject? techniqueObjectReference;

    /// <summary>The equipped entries and their technique objects; entries for techniques no configuration knows keep empty settings.</summary>
    public void ConfigureTechnique(List<LocalTechniqueData> data)
    {
        techniqueData.Clear();
        localTechniqueData = new List<LocalTechniqueData>(data);
        foreach (var entry in localTechniqueData)
        {
            techniqueObjectReference = TechniqueCustomObject.Resolve(entry, _intance == null ? bodyProperty?.GetTechnique(entry.Id) : TechniqueSettings.Find(_intance, entry.Id));
            techniqueData.Add(techniqueObjectReference);
        }
    }

    /// <summary>The technique object on a slot, or null.</summary>
    public TechniqueCustomObject? GetTechniqueBySlot(int slot)
    {
        foreach (var t in techniqueData) if (t.slotIndex == slot) return t;
        return null;
    }

    /// <summary>Another body: the technique objects take that body's configurations.</summary>
    public void OverrideBody(BodyProperty body, string origin)
    {
        bool changed = !ReferenceEquals(bodyProperty, body);
        bodyProperty = body;
        if (changed && localTechniqueData.Count > 0) ConfigureTechnique(localTechniqueData);
    }

    public void ConfigureTransformationSettings()
    {
        if (bodyProperty == null || bodyProperty.transformationDatabase.Count == 0) return;
        transformationObject = bodyProperty.GetTransformation(_intance?.TransformationController?.TransformationId ?? 0);
    }

    public void ConfigureTransformationProperty() =>
        transformationProperty = transformationObject?.GetMultipler(_intance?.TransformationController?.TransformationIndex ?? 0);

    public void ResetSpeed()
    {
        movementSpeed = AttributeSpeed;
        if (_intance is { onDash: true }) OnDash(true);
    }

    public void OnCombat(bool on) => movementSpeed = on ? AttributeCombatSpeed : AttributeSpeed;

    public void OnFinishCombat() => movementSpeed = 2 * movementSpeed;

    public void OnDash(bool on) => movementSpeed = on ? AttributeSpeed * DashFactor : AttributeSpeed;

    public void IncreaseSpeed(float factor) => movementSpeed = AttributeSpeed * factor;

    /// <summary>Takes the incoming values of the types it already has (the last match wins); the list never grows.</summary>
    public void OverrideAttribute(List<AttributeFactor> data)
    {
        if (ReferenceEquals(data, attributeData)) return;
        foreach (var own in attributeData)
            foreach (var incoming in data)
                if (incoming != null && incoming.Type == own.Type) own.value = incoming.value;
    }

    /// <summary>The server's "UpdateAttributes": a JSON list of factors, then the speed is reset.</summary>
    public void UpdateAttributes(string json)
    {
        var list = FighterJson.ReadList<AttributeFactor>(json, "attribute update");
        list.RemoveAll(f => !float.IsFinite(f.value));
        OverrideAttribute(list);
        ResetSpeed();
    }

    public void InsertJump(float amount) => JumpSpeed.Add(amount);

    public ServerTrainingData? GetTraining(AttributeType type) => trainings.Find(t => t.AttributeType == (int)type);

    public int GetUpgrade(AttributeType type)
    {
        foreach (var u in calculedUpgrades) if (u.Type == type) return u.Level;
        return 0;
    }

    public LocalTechniqueData? GetLocalTechnique(int slotIndex) => localTechniqueData.Find(t => t.slotIndex == slotIndex);

    /// <summary>
    /// The HUD's Z button is usable exactly when the Z slot holds a technique; while an attribute technique
    /// runs, its own flow drives the button and this leaves it alone.
    /// </summary>
    public void ConfigureZButton()
    {
        if (_intance?.Configuration is { ActiveAttibuteTechnique.Length: > 0 }) return;
        Host.Scenes.FindFirstActive<Kelvorn.Game.Match.GameplayUI>()?.EnableZButton(GetLocalTechnique(LocalTechniqueData.ZSlot) != null);
    }

    public List<ColorObject?> GetColorObject(List<int> colorData)
    {
        var db = SceneServices.Settings(Host)?.colorDatabase;
        var list = new List<ColorObject?>(colorData.Count);
        foreach (var id in colorData) list.Add(db?.GetColor(id));
        return list;
    }

    public void RegisterTechniqueOnInventory(int index, int amount)
    {
        if (GetTechniqueInventory(index) == null) techniqueInventory.Add(new GameplayTechniqueInventory(index, amount));
    }

    /// <summary>True when the counter reached 0 or less; false when there is no such counter.</summary>
    public bool ReduceTechniqueAmount(int index)
    {
        var counter = GetTechniqueInventory(index);
        if (counter == null) return false;
        counter.amount--;
        return counter.amount <= 0;
    }

    public void RemoveTechniqueFromInventory(int index)
    {
        localTechniqueData.RemoveAt(index);
        techniqueInventory.RemoveAt(index);
    }

    public GameplayTechniqueInventory? GetTechniqueInventory(int id) => techniqueInventory.Find(t => t.techniqueIndex == id);

    private sealed class UpgradeLevel
    {
        [JsonProperty("Item1")] public int Item1 { get; set; }
        [JsonProperty("Item2")] public int Item2 { get; set; }
        [JsonProperty("Item3")] public float Item3 { get; set; }
    }
}
