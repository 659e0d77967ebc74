using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Options;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Menus.SocialMenus;
using Kelvorn.Game.UI.BaseProjects;
using Kelvorn.Game.UI.Widgets;
using FighterCharacter = Kelvorn.Game.Fighter.Character;

namespace Kelvorn.Game.Menus.BaseMenu;

/// <summary>
/// The lobby of the simple base menu set: the user block with the equipped character's face, the
/// currencies, and the buttons to the character screen, the rankings, the free rewards, the options
/// and the social links. Its close button first serves whoever left the lobby for another screen.
/// </summary>
public class LobbyMenuController : BaseMenuController
{
    public const string DailyGiftTitle = "Daily Gift";
    public const string DailyGiftKey = "a128";

    public readonly List<CurrencySlot> currencySlots = new();
    public HUDUserInfo? HUD;
    /// <summary>Pieces of the lobby that the character screen shows too (they move under it while it is open).</summary>
    public readonly List<Transform> poolObjects = new();
    public readonly List<RectTransform> currencyRect = new();
    public Action? OnCloseEvent;

    private static LobbyMenuController? s_instance;

    public static LobbyMenuController? Instance
    {
        get
        {
            if (!Alive.Is(s_instance)) s_instance = SceneObject.FindFirstActive<LobbyMenuController>();
            return s_instance;
        }
    }

    private static MenuController? Root => MenuController.Instance;

    public override void OnOpen() => ScreenFade.TakeInput(this, true);

    public override void OnClose() => ScreenFade.TakeInput(this, false);

    public override void OnAwake()
    {
        s_instance = this;
        ScreenFade.Prepare(this);
        var events = MenuEvents.Instance;
        if (events != null) events.OnUpdateCurrency += OnUpdateCurrency;
        OnUpdateCurrency();
        var auth = DBAuth.Instance;
        HUD?.Configure(auth?.User?.id ?? 0, auth?.User?.nickname ?? "", auth?.UserStatistics?.experience ?? 0, auth?.UserStatistics?.level ?? 0);
        var equipped = StaticComponents.Instance?.Lua.GetCharacterById(auth?.EquippedCharacterId ?? -1);
        if (equipped != null) OnSelectCharacter(equipped);
        if (auth?.DailyGift != null)
        {
            StartupNotices.Window.OnNotice(DailyGiftTitle, TranslateHandler.GetMessage(DailyGiftKey, ""), () => { }, null);
            auth.DailyGift = null;
        }
    }

    protected override void OnDestroy()
    {
        var events = MenuEvents.Instance;
        if (events is { IsDestroyed: false }) events.OnUpdateCurrency -= OnUpdateCurrency;
    }

    public void OnUpdateCurrency() => CurrencyDisplay.Show(currencySlots, CurrencyDisplay.OwnedCoins);

    /// <summary>Makes a character the one the game plays with and shows its face (or its transformation's) in the user block.</summary>
    public void OnSelectCharacter(FighterCharacter character)
    {
        var record = KelvornController.Instance?.Inventory.GetCharacter(character.characterId);
        if (record == null)
        {
            Log.Write("Error: DBCharacter cant be null");
            return;
        }
        UpdateFaceset(character, record);
        GameController.Instance?.ConfigureCharacter(character, record);
        CharacterManager.Instance?.ConfigureCharacterTransformation(record);
    }

    /// <summary>The face of the equipped transformation line at the first owned step, or the character's own.</summary>
    public void UpdateFaceset(FighterCharacter character, Backend.Records.DBCharacterData record)
    {
        HUD?.UpdateFaceset(StaticComponents.Instance?.Lua.spriteDatabase.GetSprite(FacesetOf(character, record)));
    }

    public static string FacesetOf(FighterCharacter character, Backend.Records.DBCharacterData record)
    {
        var line = character.GetTransformationLine(record.transformation_id);
        if (line == null || line.transformations.Count == 0) return character.characterFaceset;
        int index = FirstOwnedIndex(record);
        var step = line.transformations.Find(t => t.index == index) ?? line.transformations[0];
        return step.faceset.Length > 0 ? step.faceset : character.characterFaceset;
    }

    /// <summary>The index of the first transformation step the record owns; 0 when it owns none.</summary>
    public static int FirstOwnedIndex(Backend.Records.DBCharacterData? record)
        => record is { transformations.Count: > 0 } ? record.transformations[0].transformation_index : 0;

    public void INPUT_Close()
    {
        SoundManager.Instance?.PlayButtonSound();
        var pending = OnCloseEvent;
        if (pending != null)
        {
            OnCloseEvent = null;
            pending();
            return;
        }
        Root?.OpenCloseWindow<LobbyMenuController, PatcherMenuController>();
    }

    public void INPUT_Ranking()
    {
        SoundManager.Instance?.PlayButtonSound();
        if (BaseRankingWindow.Instance == null) new SceneObject("Ranking Window").AddComponent<RankingWindow>();
        (UserRanking.Instance ?? new SceneObject("User Ranking").AddComponent<UserRanking>()).RequestRanking();
    }

    public void INPUT_Advertising()
    {
        SoundManager.Instance?.PlayButtonSound();
        AdvertsingMenu.Instance?.Open(null);
    }

    public void INPUT_CharacterSettings()
    {
        SoundManager.Instance?.PlayButtonSound();
        Root?.OpenCharacterConfiguration();
    }

    public void INPUT_Inventory() => SoundManager.Instance?.PlayButtonSound();

    public void INPUT_Discord() => PatcherMenuController.OpenSocialLink("discord");

    public void INPUT_Facebook() => PatcherMenuController.OpenSocialLink("facebook");

    public void INPUT_Youtube() => PatcherMenuController.OpenSocialLink("youtube");

    public void INPUT_Options()
    {
        SoundManager.Instance?.PlayButtonSound();
        GameOptions.instance?.Open();
    }
}
