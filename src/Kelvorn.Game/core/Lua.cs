using Kelvorn.Engine.Assets;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Economy;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.Match;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Net;
using Kelvorn.Protocol.Records;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.UI;
using Kelvorn.Game.World;
using Newtonsoft.Json;

namespace Kelvorn.Game.Core;

/// <summary>
/// The authored settings of the whole game: databases, match and mode settings, scene names, HUD
/// templates, sounds, ad ids, links, user tags, server addresses and switches. Read from the JSON files
/// of content/settings once at start and only read afterwards. Lookups are in Lua.Lookups.cs, loading in
/// Lua.Loading.cs.
/// </summary>
[Serializable]
public partial class Lua
{
    public const int MAX_CUSTOM_SLOT = 3;

    public ShapeVisualPresetDatabase visualPresetDatabase = new();
    public PaintPresetDatabase paintPresetDatabase = new();
    public TechniqueShapeDatabase techniqueShapeDatabase = new();
    public List<DashProperty> dashProperties = new();
    public ColorDatabase colorDatabase = new();

    /// <summary>Start-up signs in with the test account instead of the platform. Off unless debug settings are allowed.</summary>
    public bool testeMode;

    /// <summary>The account test mode signs in with; empty means test mode cannot sign in.</summary>
    public string testAccountId = "";

    public bool initializeAds = true;
    public bool initializeAdvertsing = true;
    public List<BodyProperty> raceDatabase = new();
    public List<VocationProperty> vocationDatabase = new();
    public List<GameMode> gameModes = new();
    public List<BaseGameSettings> gameSettings = new();
    public List<Kelvorn.Game.World.Mobs.RobotMob> mobs = new();
    public List<BaseLoot> loots = new();
    public bool showNews;
    public List<UserTags> userTags = new();
    public List<Fighter.Character> characters = new();
    public RelativeItemsDatabase relativeItemsDatabase = new();
    public ShapeDatabase shapeDatabase = new();
    public General GeneralSettings = new();
    public Advertsing advertsing = new();
    public NetworkDatabase networkDatabaseSettings;
    public AnnouncerProperty announcerProperty = new();
    public CharacterCardDatabase characterCardDatabase = new();
    public PetPropertyDatabase petPropertyDatabase = new();
    public List<Social> socialSettings = new();
    public List<UpgradeProperty> upgrades = new();
    /// <summary>Sprite keys of the fighters' overhead frames.</summary>
    public List<string> hudFrames = new();
    public List<HyperSoulCharacter> hyperSoulDatabase = new();
    public FlexibleWindowSettings flexibleWindowSettings = new();
    public SelectElementSettings selectSelementSettings = new();
    public DynamicScrollSettings dynamicScrollSettings = new();
    public List<TextColorGradient> textColorGradients = new();
    public SpriteDatabase spriteDatabase = new();
    public EffectDatabase effectDatabase = new();
    public List<ChestProperty> chests = new();
    public bool useTheme;
    public Theme? defaultTheme;
    public List<Theme> themes = new();
    public LuaScene sceneSettings;
    public LuaSceneUI sceneUI;
    public MapList maps = new();
    public LuaSoundSettings soundSettings = new();
    /// <summary>Template key of the in-match loading bar.</summary>
    [JsonProperty("loadingBar")] public string loadingBarKey = "";
    public List<HostObject> host = new();
    public List<FXProperty> techniqueEffects = new();
    public Kelvorn.Game.Techniques.TechniqueDatabase techniqueDatabase = new();
    /// <summary>The characters' technique configurations; every race finds them by technique id.</summary>
    public List<Kelvorn.Game.Techniques.BaseTechniqueProperty> techniqueConfigs = new();

    public ShapeVisualPresetDatabase VisualPresetDatabase => visualPresetDatabase;
    public PaintPresetDatabase PaintPresetDatabase => paintPresetDatabase;
    public ColorDatabase ColorDatabase => colorDatabase;
    public AnnouncerProperty AnnouncerProperty => announcerProperty;
    public CharacterCardDatabase CharacterCardDatabase => characterCardDatabase;
    public PetPropertyDatabase PetPropertyDatabase => petPropertyDatabase;
    public List<UpgradeProperty> Upgrades => upgrades;
    public List<Fighter.Character> Characters => characters;
    /// <summary>A copy: callers cannot change the stored addresses.</summary>
    public NetworkDatabase NetworkDatabaseSettings => networkDatabaseSettings;
    public SpriteDatabase SpriteDatabase => spriteDatabase;
    public EffectDatabase EffectDatabase => effectDatabase;
    public List<HyperSoulCharacter> HyperSoulDatabase => hyperSoulDatabase;
    public LuaSoundSettings SoundSettings => soundSettings;
    public SelectElementSettings SelectElementSettings => selectSelementSettings;
    public FlexibleWindowSettings FlexibleWindowSettings => flexibleWindowSettings;
    public bool UseTheme => useTheme;
    public Theme? DefaultTheme => defaultTheme;
    public List<Theme> Themes => themes;
    public LuaScene SceneSettings => sceneSettings;
    public LuaSceneUI SceneUI => sceneUI;
    public MapList Maps => maps;
    [JsonIgnore] public AssetReference LoadingBar => new(loadingBarKey);
    public DynamicScrollSettings DynamicScrollSettings => dynamicScrollSettings;
    public List<GameMode> GameModes => gameModes;
    public List<BodyProperty> RaceDatabase => raceDatabase;
    public TechniqueShapeDatabase TechniqueShapeDatabase => techniqueShapeDatabase;
    public List<HostObject> Host => host;
}
