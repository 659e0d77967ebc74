using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.World;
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
    /// <summary>The pet that follows the fighter, once spawned.</summary>
    public Pet? pet;
    /// <summary>An older pet follower to hand back to its pool when the fighter goes.</summary>
    public PetAI? petReference;
    /// <summary>The companion stand attached to the fighter, or null.</summary>
    public StandController? StandController;

    public const string TeamBlue = "bt";
    public const string TeamRed = "rt";
    public const string Team1Tag = "team 1";
    public const string Team2Tag = "team 2";

    protected override void Awake() => rendererController ??= GetComponent<RendererController>();

    /// <summary>
    /// The fighter goes: whoever asked is told, its pet goes with it, the owner's copy lets the camera and
    /// the input holder go, and last the stand's pieces go back to their pool.
    /// </summary>
    protected override void OnDestroy()
    {
        OnDestroyInstance?.Invoke();
        pet?.Dispose();
        pet = null;
        if (petReference != null) PetManager.Instance?.Disable(petReference);
        if (_instance is { isNetworkClient: true } owner)
        {
            GlobalEventHandler.Instance?.PlayerOnlineControllerDestroyed(owner);
            var camera = SceneServices.Find<PlayerCamera>(Host);
            if (camera != null && camera.Target == owner.Transform) camera.GoodByeCamera("A");
            owner.ControllerTransform?.DisposeElements();
        }
        if (standEnabled) StandController?.Dispose();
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
        configureTechniqueOnRebuild = true;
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
        if (!string.IsNullOrEmpty(petData))
        {
            if (!Kelvorn.Protocol.WireJson.TryDeserialize<NetworkPet>(petData, out var read, out string error))
                Kelvorn.Engine.App.Log.Write($"Fighter {SceneObject.Name}: pet data skipped: {error}");
            NetworkPet = read;
        }
        if (NetworkPet == null || pet != null) return NetworkPet;
        // A proxy's pet waits for the first state, which puts the proxy where its owner is.
        if (_instance is { isNetworkClient: false } && GetComponent<Kelvorn.Game.Net.NetworkSync>() is { } sync)
            sync.OnFirstState += SpawnPet;
        else SpawnPet();
        return NetworkPet;
    }

    /// <summary>The pet of the spawn data, at the fighter's feet and following it.</summary>
    private void SpawnPet()
    {
        if (pet != null || NetworkPet == null || IsDestroyRequested) return;
        Host.MakeCurrent(); // the pet lives on the fighter's own host
        var at = Transform.Position;
        pet = PetController.Ensure().RequestPet(at.X, at.Y, Transform, NetworkPet.petId);
        if (_instance?.Attributes is { MovementSpeed: > 0 } attributes) pet.Configure(attributes.MovementSpeed);
    }

    /// <summary>
    /// Attaches the stand of a companion soul behind the fighter's shoulder; the fighter's animations drive
    /// it. One stand at a time; a soul the settings lack attaches nothing.
    /// </summary>
    public void RequestStand(int hyperSoulId)
    {
        if (standEnabled) return;
        Host.MakeCurrent(); // the stand and its pooled pieces live on the fighter's own host
        var stand = StandManager.Ensure().RequestStand(hyperSoulId);
        if (stand == null) return;
        standEnabled = true;
        StandController = stand;
        var root = _instance!;
        var parent = root.ControllerTransform?.AnimationObject ?? Transform;
        stand.SetParent(parent, StandController.RestPosition.X, StandController.RestPosition.Y);
        stand.SetAnimation(StandController.IdleAnimation);
        if (root.Animation != null) root.Animation.StandController = stand.Animation;
        (root as OpponentInstance)?.Controller?.ConfigureCollider(new System.Numerics.Vector4(StandDamageBoxOffset, StandDamageBoxSize.X, StandDamageBoxSize.Y));
    }

    /// <summary>
    /// A proxy with a stand reaches farther: its damage box, at the figure's own height, widens ahead to
    /// cover the stand's blow.
    /// </summary>
    public static readonly System.Numerics.Vector2 StandDamageBoxOffset = new(0.55f, FighterTemplates.DamageBoxOffset.Y);
    public static readonly System.Numerics.Vector2 StandDamageBoxSize = new(0.8f, FighterTemplates.DamageBoxSize.Y);

    /// <summary>The stand goes: its pieces back to the pool and its empty object with them.</summary>
    public void DisposeStand()
    {
        standEnabled = false;
        var stand = StandController;
        StandController = null;
        if (_instance?.Animation is { } animation) animation.StandController = null;
        if (stand == null) return;
        (_instance as OpponentInstance)?.Controller?.ConfigureCollider(new System.Numerics.Vector4(FighterTemplates.DamageBoxOffset, FighterTemplates.DamageBoxSize.X, FighterTemplates.DamageBoxSize.Y));
        Host.MakeCurrent();
        stand.Dispose();
        SceneObject.Destroy(stand.SceneObject);
    }

    /// <summary>The server's position for the stand (its owner struck): the stand moves there and idles.</summary>
    public void OnSetStandPos(System.Numerics.Vector2 position)
    {
        if (StandController == null) return;
        StandController.SetPos(position);
        StandController.SetAnimation(StandController.IdleAnimation);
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
    public void ConfigureAttribute(string attributeData)
    {
        var attributes = _instance!.Attributes;
        attributes?.SyncCharacterAttributes(attributeData);
        if (pet != null && attributes is { MovementSpeed: > 0 }) pet.Configure(attributes.MovementSpeed);
    }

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
        if (configureTechniqueOnRebuild)
        {
            ConfigureLocalTechnique();
            configureTechniqueOnRebuild = false;
        }
        if (rendererController is not { } rc || settings == null || !Kelvorn.Game.Look.Outfit.OutfitValue.TryRead(outfitValue, out int bodyId, out var pieces)) return;
        OutfitValue = outfitValue;
        if (settings.GetRace(bodyId) is { } race) _instance?.Attributes?.OverrideBody(race, nameof(Rebuild));
        ConfigureTransformationCharacter();
        outfitInventory = pieces ?? new List<InventoryElement>();
        _instance?.ConfigureHud();
        ConfigureOutfit(rc, settings);
    }

    /// <summary>Whether an attribute technique recolours the outfit now.</summary>
    public bool OverrideColorByTechnique;
    /// <summary>The hash of the attribute technique that recolours the outfit; empty when none does.</summary>
    public string ActiveAttibuteTechnique = "";
    /// <summary>Hashes of the attribute techniques activated and not yet cancelled, oldest first.</summary>
    public List<string> activeAttributeTechniques = new();

    /// <summary>An attribute technique of the fighter started: the outfit is drawn again in its colours.</summary>
    public void OnActiveAttributeTechnique(string hash)
    {
        OverrideColorByTechnique = true;
        activeAttributeTechniques.Add(hash ?? "");
        ActiveAttibuteTechnique = hash ?? "";
        OverrideOutfitColors(ActiveAttibuteTechnique);
    }

    /// <summary>An attribute technique of the fighter ended: the outfit is drawn again in its own colours.</summary>
    public void OnCancelAttributeTechnique(string hash)
    {
        OverrideColorByTechnique = false;
        activeAttributeTechniques.Remove(hash ?? "");
        ActiveAttibuteTechnique = "";
        OverrideOutfitColors(hash ?? "");
    }

    /// <summary>
    /// Draws the worn pieces again: the current pieces go back to the pool and the outfit is built anew,
    /// painted for the active attribute technique (the build reads it; the argument is only the caller's).
    /// </summary>
    public void OverrideOutfitColors(string hash)
    {
        _ = hash;
        var settings = SceneServices.Settings(Host) ?? (LookDatabases.HasSettings ? LookDatabases.Settings : null);
        if (rendererController is not { } rc || settings == null) return;
        if (_instance?.CharacterOutfit is { } outfit) outfit.Dispose();
        ConfigureOutfit(rc, settings);
    }

    /// <summary>Builds the renderers of the worn pieces (the caller has let the last ones go or lets them go here).</summary>
    private void ConfigureOutfit(RendererController rc, Lua settings)
    {
        var build = Collect(outfitInventory, settings.shapeDatabase);
        reverseElements = build.Reverse;
        animationEffects = build.Effects;
        int facing = _instance?.ControllerTransform?.Direction ?? 1;
        var descriptions = new List<IRendererProperty>(build.Renderers);
        descriptions.AddRange(FilterReverseElements(facing == 1 ? "Right" : "Left"));
        Host.MakeCurrent(); // the pieces are made on the fighter's own host
        rc.Dispose();
        var animation = _instance?.Animation;
        var outfit = _instance?.CharacterOutfit;
        var built = rc.Configure(descriptions, _instance?.ControllerTransform?.RendererObject, ActiveAttibuteTechnique, onLoadRenderers: () =>
        {
            animation?.ReUpdateAnimation();
            outfit?.ApplyPowerSpark();
        });
        _instance?.CharacterOutfit?.RegisterBuiltPieces(built);
        animation?.Configure(animationEffects);
        _instance?.CharacterOutfit?.Setup();
        var done = OnInitCharacterOutfit;
        OnInitCharacterOutfit = null;
        done?.Invoke();
    }

    /// <summary>The first worn piece of that item type, or null.</summary>
    public InventoryElement? GetOutfit(ItemType type) => outfitInventory.Find(e => e.Type == type);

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
        var built = rc.Configure(FilterReverseElements(side), _instance?.ControllerTransform?.RendererObject, onLoadRenderers: () => animation?.ReUpdateAnimation());
        _instance?.CharacterOutfit?.RegisterBuiltPieces(built);
    }

    /// <summary>The side variants of the last build for one side, in build order.</summary>
    public List<CustomRendererObject> FilterReverseElements(string side)
    {
        var list = new List<CustomRendererObject>();
        foreach (var (s, r) in reverseElements) if (s == side) list.Add(r);
        return list;
    }

    /// <summary>The next rebuild first takes the technique set of the current step.</summary>
    public bool configureTechniqueOnRebuild;
    /// <summary>Transformation index of the technique set taken last; -1 before the first.</summary>
    public int lastRebuildTechniqueIndex = -1;

    /// <summary>
    /// The player's technique set for the current step (or the nearest lower one), taken when it is another
    /// step's than the set in use. The sets are the local player's: only the owner's fighter takes them.
    /// </summary>
    public void ConfigureLocalTechnique()
    {
        if (_instance is not { isNetworkClient: true } root || root.TransformationController is not { } tc) return;
        var set = Kelvorn.Game.Techniques.UserTechniqueInventory.Instance?.GetEquippedTechniqueOrPrevious(tc.TransformationId, tc.TransformationIndex);
        if (set == null || set.transformationIndex == lastRebuildTechniqueIndex) return;
        lastRebuildTechniqueIndex = set.transformationIndex;
        ConfigureTechnique(set.techniques);
    }

    /// <summary>The fighter's equipped techniques, from a copy of the list.</summary>
    public void ConfigureTechnique(List<Kelvorn.Game.Techniques.LocalTechniqueData> techniques) =>
        _instance?.Attributes?.ConfigureTechnique(new List<Kelvorn.Game.Techniques.LocalTechniqueData>(techniques));

    /// <summary>The outfit value the fighter was last drawn in.</summary>
    public string OutfitValue { get; private set; } = "";

    /// <summary>Invoked once after the next outfit build, then cleared.</summary>
    public event Action? OnInitCharacterOutfit;

    /// <summary>
    /// The owner took a new transformation step: it puts on the outfit stored for that step (or the nearest
    /// lower step of the line), and the other players are told which outfit it now wears. With no outfit
    /// stored for the line the fighter keeps the one it wears.
    /// </summary>
    public void ConfigureOnTransformation()
    {
        if (_instance is not { isNetworkClient: true }) return;
        var tc = _instance.TransformationController;
        var stored = tc == null ? default : UserOutfitInventory.Instance?.GetEquippedInventory(tc.TransformationId, tc.TransformationIndex) ?? default;
        if (stored.BodyId != 0 || stored.Pieces != null)
        {
            LastRebuildIndex = stored.TransformationIndex;
            Rebuild(Kelvorn.Game.Look.Outfit.OutfitValue.Write(stored.BodyId, stored.Pieces));
        }
        else if (OutfitValue.Length > 0) Rebuild(OutfitValue);
        var once = OnInitCharacterOutfit;
        OnInitCharacterOutfit = null;
        once?.Invoke();
        if (_instance is { IsConnected: true, isNetworkClient: true } root) root.NetworkPlayer!.UpdateTransformationAndOverrideOutfit(OutfitValue);
        ConfigureLocalTechnique();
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
