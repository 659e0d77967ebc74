using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The fighter's set-up hub: it takes the spawn values step by step and resolves the character, the
/// team, the customisation and the attributes. Owner and proxy carry one each.
/// </summary>
public class PlayerConfiguration : Behaviour
{
    public RendererController? rendererController;
    public List<CharacterUpgrade> upgradeReference = new();
    public Action? OnDestroyInstance;
    public bool SpawnComplete;
    public BasePlayerInstance? _instance;
    public PlayerInstance? _playerInstance;
    public List<NetworkTransformation> transformationData = new();
    public int Layer;
    public string userTeam = "";
    public Character? BaseCharacter;
    public int LastRebuildIndex = -1;
    public int characterLevel;

    protected override void Awake() => rendererController ??= GetComponent<RendererController>();

    protected override void OnDestroy() => OnDestroyInstance?.Invoke();

    /// <summary>Identity: name, character, team, network id and renderer layer.</summary>
    public void Configure(string userName, int characterLevel, int characterId, string clanName, string slotName, string userTeam, int networkId, int rendererLayer)
    {
        var root = _instance!;
        root.networkId = networkId;
        SceneObject.Name = string.IsNullOrEmpty(userName) ? "Fighter" : userName;
        this.userTeam = userTeam ?? "";
        this.characterLevel = characterLevel;
        Layer = rendererLayer;
        BaseCharacter = SceneServices.Settings(Host)?.GetCharacterById(characterId);
        if (root.isNetworkClient) _playerInstance = root as PlayerInstance;
    }

    public void ConfigureCustomization(int outfitIndex, int raceId, int alignmentId, int vocationId, string upgradeData, string characterTrainingData,
        int idleAnimation, int chargeAnimation, int runAnimation, string transformationJson)
    {
        var root = _instance!;
        LastRebuildIndex = outfitIndex;
        var attributes = root.Attributes;
        if (attributes != null)
        {
            attributes.trainings = FighterJson.ReadList<ServerTrainingData>(characterTrainingData, "trainings");
            attributes.Vocation = SceneServices.Settings(Host)?.GetVocation((Vocation)vocationId);
            var race = SceneServices.Settings(Host)?.GetRace(raceId);
            if (race != null) attributes.OverrideBody(race, nameof(ConfigureCustomization));
        }
        upgradeReference = FighterJson.ReadList<CharacterUpgrade>(upgradeData, "upgrades");
        root.Animation?.Configure(idleAnimation, chargeAnimation, runAnimation);
        transformationData = FighterJson.ReadList<NetworkTransformation>(transformationJson, "transformations");
        root.TransformationController?.Configure(transformationData);
        if (attributes != null)
        {
            attributes.ConfigureTransformationSettings();
            attributes.ConfigureTransformationProperty();
        }
    }

    /// <summary>The attributes JSON of the spawn or of a rebuild.</summary>
    public void ConfigureAttribute(string attributeData) => _instance!.Attributes?.SyncCharacterAttributes(attributeData);

    /// <summary>
    /// Draws the fighter in the pieces of an outfit value: the pieces worn so far go back to the pool and
    /// the new ones play the current animation once their animators are loaded. Unreadable values change nothing.
    /// </summary>
    public void Rebuild(string outfitValue)
    {
        var settings = SceneServices.Settings(Host) ?? (LookDatabases.HasSettings ? LookDatabases.Settings : null);
        if (rendererController is not { } rc || settings == null || !Kelvorn.Game.Look.Outfit.OutfitValue.TryRead(outfitValue, out int bodyId, out var pieces)) return;
        OutfitValue = outfitValue;
        if (settings.GetRace(bodyId) is { } race) _instance?.Attributes?.OverrideBody(race, nameof(Rebuild));
        var descriptions = new List<IRendererProperty>();
        foreach (var piece in pieces ?? new List<InventoryElement>())
            if (OutfitDescriptions.Build(piece, settings.shapeDatabase.GetDatabaseItem(piece.ShapeId)) is { } d) descriptions.Add(d);
        Host.MakeCurrent(); // the pieces are made on the fighter's own host
        rc.Dispose();
        var animation = _instance?.Animation;
        rc.Configure(descriptions, _instance?.ControllerTransform?.RendererObject, onLoadRenderers: () => animation?.ReUpdateAnimation());
        _instance?.CharacterOutfit?.Setup();
    }

    /// <summary>The outfit value the fighter was last drawn in.</summary>
    public string OutfitValue { get; private set; } = "";

    /// <summary>Invoked once after the next outfit build, then cleared.</summary>
    public event Action? OnInitCharacterOutfit;

    /// <summary>
    /// The owner took a new transformation step: its look is rebuilt and the other players are told which
    /// outfit it now wears.
    /// </summary>
    public void ConfigureOnTransformation()
    {
        if (OutfitValue.Length > 0) Rebuild(OutfitValue);
        var once = OnInitCharacterOutfit;
        OnInitCharacterOutfit = null;
        once?.Invoke();
        if (_instance is { IsConnected: true, isNetworkClient: true } root) root.NetworkPlayer!.UpdateTransformationAndOverrideOutfit(OutfitValue);
    }

    /// <summary>Loot pick-up; there is no loot yet.</summary>
    public void CatchLoot() { }
}
