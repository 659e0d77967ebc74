using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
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
    public bool standEnabled;
    /// <summary>The pet of the spawn data; null when the fighter came without one.</summary>
    public NetworkPet? NetworkPet;

    public const string TeamBlue = "bt";
    public const string TeamRed = "rt";
    public const string Team1Tag = "team 1";
    public const string Team2Tag = "team 2";

    protected override void Awake() => rendererController ??= GetComponent<RendererController>();

    /// <summary>The fighter goes: whoever asked is told; the owner's copy also lets the camera and the input holder go.</summary>
    protected override void OnDestroy()
    {
        OnDestroyInstance?.Invoke();
        if (_instance is not { isNetworkClient: true } owner) return;
        GlobalEventHandler.Instance?.PlayerOnlineControllerDestroyed(owner);
        var camera = SceneServices.Find<PlayerCamera>(Host);
        if (camera != null && camera.Target == owner.Transform) camera.GoodByeCamera("A");
        owner.ControllerTransform?.DisposeElements();
    }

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
        if (root.UserBar is BaseHUDBar bar)
        {
            bar.SetNickname(SceneObject.Name);
            bar.SetLevel(characterLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (FrameOf(root) is { } frame) bar.SetFrame(frame);
        }
    }

    /// <summary>The bar frame of the settings' list for this fighter: own or another's, and by team in team rooms; none when not authored.</summary>
    private Kelvorn.Engine.Graphics.Sprite? FrameOf(BasePlayerInstance root)
    {
        var settings = SceneServices.Settings(Host);
        var frames = settings?.hudFrames;
        if (frames == null || frames.Count == 0) return null;
        bool teams = Host.Scenes.FindFirstActive<Kelvorn.Game.Net.NetworkClient>()?.matchSettings?.teamMode ?? false;
        int index = (root.isNetworkClient ? 0 : 3) + (teams ? (userTeam == "bt" ? 2 : 1) : 0);
        return index < frames.Count ? OverheadBar.FrameAt(frames[index], index) : null;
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

    /// <summary>
    /// The pet of the spawn data. An empty text keeps a pet read earlier; "null" or unreadable text means no
    /// pet. Returns the pet the fighter has afterwards.
    /// </summary>
    public NetworkPet? LateConfiguration(string petData)
    {
        if (string.IsNullOrEmpty(petData)) return NetworkPet;
        if (!Kelvorn.Protocol.WireJson.TryDeserialize<NetworkPet>(petData, out var pet, out string error))
            Kelvorn.Engine.App.Log.Write($"Fighter {SceneObject.Name}: pet data skipped: {error}");
        NetworkPet = pet;
        return NetworkPet;
    }

    /// <summary>The owner's death settings: the death zoom and the hidden HUD, both off in ranked matches.</summary>
    public void InitializeClient(bool rankedMatch)
    {
        (_instance as PlayerInstance)?.ControllerDeath?.Initialize(!rankedMatch, !rankedMatch);
    }

    /// <summary>
    /// The fighter's layer, tag and melee targets by the room's kind and its team: every fighter of the
    /// hunt kind on its own layer, team fighters on their team's layer, others on the owner's or the
    /// proxies' layer. A proxy's damage box meets only the fighters it may hit.
    /// </summary>
    public void ConfigureUserLayer()
    {
        var root = _instance!;
        var proxy = (root as OpponentInstance)?.Controller;
        if (root.Rules.IsHunt)
        {
            SetLayer(FighterLayers.Hunt);
            Layer = FighterLayers.Hunt;
            return;
        }
        switch (userTeam)
        {
            case TeamBlue:
                if (root.isNetworkClient) root.ConfigureCombat(FighterLayers.Team2);
                proxy?.ConfigureLayer(FighterLayers.MeleeBoxTeam1);
                SetLayer(FighterLayers.Team1);
                Layer = FighterLayers.Team1;
                SceneObject.Tag = Team1Tag;
                break;
            case TeamRed:
                if (root.isNetworkClient) root.ConfigureCombat(FighterLayers.Team1);
                proxy?.ConfigureLayer(FighterLayers.MeleeBoxTeam2);
                SetLayer(FighterLayers.Team2);
                Layer = FighterLayers.Team2;
                SceneObject.Tag = Team2Tag;
                break;
            default:
                SetLayer(root.isNetworkClient ? FighterLayers.Owner : FighterLayers.Proxy);
                break;
        }
    }

    private void SetLayer(int layer)
    {
        SceneObject.Layer = layer;
        foreach (var child in SceneObject.Transform.Children)
            if (child.SceneObject.Layer is FighterLayers.Owner or FighterLayers.Proxy or FighterLayers.Team1 or FighterLayers.Team2 or FighterLayers.Hunt)
                child.SceneObject.Layer = layer;
    }

    /// <summary>
    /// The melee combo of the current transformation: its level's own, else the character's, else the
    /// race's default; handed to the combat controller of the fighter.
    /// </summary>
    public List<ComboProperty> ConfigureTransformationCharacter()
    {
        var root = _instance!;
        var tc = root.TransformationController;
        var level = BaseCharacter?.GetTransformationLine(tc?.TransformationId ?? 1) is { transformations.Count: > 0 } line
            ? line.GetTransformation(tc?.TransformationIndex ?? 0)
            : null;
        var combo = level is { comboProperties.Count: > 0 } ? level.comboProperties
            : BaseCharacter is { comboProperties.Count: > 0 } ? BaseCharacter.comboProperties
            : root.Attributes?.BodyProperty?.DefaultCombatSettings ?? new List<ComboProperty>();
        GetComponent<ICombatController>()?.Configure(combo);
        return combo;
    }

    /// <summary>One clip of the character's voice set for the key, on the effect channel; a missing clip plays nothing.</summary>
    public void PlayCharacterSound(string hash, bool random)
    {
        _ = random;
        var clip = BaseCharacter?.CharacterSounds.GetRandomSound(hash);
        if (!string.IsNullOrEmpty(clip)) SoundManager.Instance?.PlaySound(clip);
    }

    /// <summary>The character's defeat line at the index, or a random one past the end of the set.</summary>
    public void OnDefeat(int index)
    {
        var clip = BaseCharacter?.CharacterSounds.GetSoundOrRandom("Defeat", index);
        if (!string.IsNullOrEmpty(clip)) SoundManager.Instance?.PlaySound(clip);
    }

    /// <summary>The attributes JSON of the spawn or of a rebuild.</summary>
    public void ConfigureAttribute(string attributeData) => _instance!.Attributes?.SyncCharacterAttributes(attributeData);

    /// <summary>
    /// The server's outfit message: the fighter takes the transformation step it carries (a late joiner's
    /// copy must show the form in use, not the first), its combo for that form, and the pieces.
    /// </summary>
    public void Rebuild(string outfitValue, string? transformationStep)
    {
        if (ReadStep(transformationStep) is { } step) SetCurrentTransformation(step);
        Rebuild(outfitValue);
    }

    /// <summary>A transformation step in JSON; null for empty, "null", a list or unreadable text.</summary>
    public static NetworkTransformation? ReadStep(string? json)
    {
        if (string.IsNullOrEmpty(json) || json[0] != '{') return null;
        return Kelvorn.Protocol.WireJson.TryDeserialize<NetworkTransformation>(json, out var step, out _) ? step : null;
    }

    /// <summary>Puts the fighter on a step of its transformation line; the attributes follow the form.</summary>
    public void SetCurrentTransformation(NetworkTransformation step)
    {
        var tc = _instance?.TransformationController;
        if (tc == null) return;
        tc.SetCurrentTransformation(step);
        LastRebuildIndex = step.transformationIndex;
    }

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
        ConfigureTransformationCharacter();
        outfitInventory = pieces ?? new List<InventoryElement>();
        var build = Collect(outfitInventory, settings.shapeDatabase);
        reverseElements = build.Reverse;
        animationEffects = build.Effects;
        int facing = _instance?.ControllerTransform?.Direction ?? 1;
        var descriptions = new List<IRendererProperty>(build.Renderers);
        descriptions.AddRange(FilterReverseElements(facing == 1 ? "Right" : "Left"));
        Host.MakeCurrent(); // the pieces are made on the fighter's own host
        rc.Dispose();
        var animation = _instance?.Animation;
        rc.Configure(descriptions, _instance?.ControllerTransform?.RendererObject, onLoadRenderers: () => animation?.ReUpdateAnimation());
        _instance?.CharacterOutfit?.Setup();
        var done = OnInitCharacterOutfit;
        OnInitCharacterOutfit = null;
        done?.Invoke();
    }

    /// <summary>The outfit pieces currently worn.</summary>
    public List<InventoryElement> outfitInventory = new();
    /// <summary>Both sides of the pieces that differ between facing right and left, from the last build.</summary>
    public List<(string Side, CustomRendererObject Renderer)> reverseElements = new();
    /// <summary>Effects that play on named animations, from the last build.</summary>
    public List<(List<string> Animations, CustomRendererObject Renderer)> animationEffects = new();

    /// <summary>
    /// The collection step of a build: a renderer per piece in piece order, both side variants of the pieces
    /// that have them (kept apart: only the current side is drawn), and the pieces' animation effects.
    /// </summary>
    public static (List<CustomRendererObject> Renderers, List<(string, CustomRendererObject)> Reverse, List<(List<string>, CustomRendererObject)> Effects) Collect(
        List<InventoryElement> pieces, ShapeDatabase shapes)
    {
        var renderers = new List<CustomRendererObject>();
        var reverse = new List<(string, CustomRendererObject)>();
        var effects = new List<(List<string>, CustomRendererObject)>();
        foreach (var piece in pieces)
        {
            var shape = shapes.GetDatabaseItem(piece.ShapeId);
            if (shape == null) continue;
            if (shape.localSettings.reverseElement.enabled)
            {
                var left = shapes.GetDatabaseItem(shape.localSettings.reverseElement.reverseItemId);
                if (OutfitDescriptions.Build(piece, shape) is { } r)
                {
                    reverse.Add(("Right", r));
                    OutfitDescriptions.AddAnimationEffects(shape, r, effects);
                }
                if (left != null && OutfitDescriptions.Build(piece, left, piece.Type + 1) is { } l)
                {
                    if (!l.tags.Contains("reverseShape")) l.tags.Add("reverseShape");
                    reverse.Add(("Left", l));
                    OutfitDescriptions.AddAnimationEffects(left, l, effects);
                }
                continue;
            }
            if (OutfitDescriptions.Build(piece, shape) is not { } d) continue;
            renderers.Add(d);
            OutfitDescriptions.AddAnimationEffects(shape, d, effects);
        }
        return (renderers, reverse, effects);
    }

    /// <summary>Swaps the pieces that differ between the sides for those of the given side ("Right" or "Left").</summary>
    public void OnChangeDirection(string side)
    {
        if (rendererController is not { } rc) return;
        rc.DisposeOutfitComponentsByTag("reverseShape");
        var animation = _instance?.Animation;
        rc.Configure(FilterReverseElements(side), _instance?.ControllerTransform?.RendererObject, onLoadRenderers: () => animation?.ReUpdateAnimation());
    }

    /// <summary>The side variants of the last build for one side, in build order.</summary>
    public List<CustomRendererObject> FilterReverseElements(string side)
    {
        var list = new List<CustomRendererObject>();
        foreach (var (s, r) in reverseElements) if (s == side) list.Add(r);
        return list;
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

    /// <summary>The drops whose pick-up trigger lies in the small circle just above the fighter's feet.</summary>
    public List<Kelvorn.Game.World.Mobs.NetworkLootBehavior> GetLoots()
    {
        var found = new List<Kelvorn.Game.World.Mobs.NetworkLootBehavior>();
        var at = Transform.Position + new System.Numerics.Vector2(0, 0.3f);
        foreach (var c in Kelvorn.Engine.Physics.PhysicsWorld.Of(Host).OverlapCircleAll(at, 0.2f, 1 << Kelvorn.Game.World.Mobs.NetworkLootBehavior.LootLayer))
            if (c.GetComponent<Kelvorn.Game.World.Mobs.NetworkLootBehavior>() is { } loot) found.Add(loot);
        return found;
    }

    /// <summary>Asks the server for every drop in reach, the last found first; the server decides which the player gets.</summary>
    public void CatchLoot()
    {
        var loots = GetLoots();
        for (int i = loots.Count - 1; i >= 0; i--) loots[i].Catch(0);
    }
}
