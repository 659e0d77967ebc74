using System.Globalization;
using System.Text;
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Options;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Menus.SocialMenus;

namespace Kelvorn.Game.Menus;

// The lobby's buttons. Each one follows its row of LobbyActionRow.Rows: the button sound, blocking the
// lobby's input, fading it out, then its own work; the window it opens gets a close handler that undoes
// the fade and the block. Buttons whose window is not in the game yet show a short notice instead, and
// closing the notice is that window's close.
public partial class LobbyMenuController
{
    public const string DnsErrorTitle = "error";
    public const string DnsErrorMessage = "There was a <color=yellow>DNS</color> error, please check your <color=yellow>DNS</color> and try again";
    public const string NotYetTitle = "Coming soon";
    public const string AdventureLayer = "vennabel_training_center";
    public const string LobbyLayer = "daily_forest_lobby_1";

    /// <summary>Raised with the row's handler name every time a lobby action passed its gate and started.</summary>
    public event Action<string>? OnActionStarted;

    private static string NotYetMessage(string what) => what + " is not in the game yet. It comes with a later update.";

    public void InputUserProfile() => Run(LobbyActionRow.UserProfile, back => OpenStatistics(back));
    public void InputCodes() => Run(LobbyActionRow.Codes, back => OpenCodes(back));
    /// <summary>With no battle pass running nothing opens, and the lobby is given back.</summary>
    public void InputBattlePass() => Run(LobbyActionRow.BattlePass, back =>
    {
        var pass = BattlePassMenuHandler.Instance ?? new Kelvorn.Engine.Scene.SceneObject("Battle Pass").AddComponent<BattlePassMenuHandler>();
        if (!pass.Open(back)) back();
    });
    public void InputOpenInventory() => Run(LobbyActionRow.OpenInventory, back => OpenInventory(back));
    public void InputOpenChests() => Run(LobbyActionRow.OpenChests, back => OpenChestSlots(back));
    public void InputChests() => Run(LobbyActionRow.Chests, back => OpenChestSlots(back));
    public void InputUserRanking() => Run(LobbyActionRow.UserRanking, back =>
    {
        var rankings = UserRanking.Instance ?? new Kelvorn.Engine.Scene.SceneObject("User Ranking").AddComponent<UserRanking>();
        var window = BaseRankingWindow.Instance ?? new Kelvorn.Engine.Scene.SceneObject("Ranking Window").AddComponent<RankingWindow>();
        Action? closed = null;
        closed = () =>
        {
            window.OnCloseEvent -= closed;
            back();
        };
        window.OnCloseEvent += closed;
        rankings.RequestRanking();
    });
    public void InputMissions() => Run(LobbyActionRow.Missions, back =>
    {
        var missions = BaseMissionMenu.Instance ?? new Kelvorn.Engine.Scene.SceneObject("Missions").AddComponent<BaseMissionMenu>();
        missions.OnInputClose += back;
        missions.Open();
    });
    public void InputLuckyWheels() => Run(LobbyActionRow.LuckyWheels, back =>
    {
        var wheel = BaseLuckyWheelMenu.Instance ?? new Kelvorn.Engine.Scene.SceneObject("Lucky Wheel").AddComponent<BaseLuckyWheelMenu>();
        wheel.Initialize(() => wheel.Open(null), back);
    });
    public void InputCharacter() => Run(LobbyActionRow.Character, back =>
    {
        var window = Character.CharacterMenu.Instance;
        if (window == null)
        {
            NotYet("The character window", back);
            return;
        }
        window.OnInputClose += back;
        window.Open();
    });
    public void OpenShop() => Run(LobbyActionRow.Shop, back => OpenShopWindow(back));
    /// <summary>The create-room wizard; backing out of its first step gives the lobby back.</summary>
    public void InputCreateRoom() => Run(LobbyActionRow.CreateRoom, back => Agent().CreateRoom(back));

    private static MenuAgent Agent() => MenuAgent.Instance ?? new Kelvorn.Engine.Scene.SceneObject("Menu Agent").AddComponent<MenuAgent>();

    /// <summary>The clan dialogs; leaving them with a close button gives the lobby back.</summary>
    public void InputClans() => Run(LobbyActionRow.Clans, back =>
    {
        var clans = ClanDialogs.Instance ?? new Kelvorn.Engine.Scene.SceneObject("Clans").AddComponent<ClanDialogs>();
        clans.Open(back);
    });

    public void InputClose() => Run(LobbyActionRow.Close, _ => openPatcherEvent?.Invoke());

    public void InputStore() => Run(LobbyActionRow.Store, _ => openStoreEvent?.Invoke());

    public void OpenDiscord() => Run(LobbyActionRow.Discord, _ => OpenSocial("discord"));

    public void OpenYoutube() => Run(LobbyActionRow.Youtube, _ => OpenSocial("youtube"));

    public void InputOptions() => Run(LobbyActionRow.Options, back =>
    {
        var options = GameOptions.instance;
        if (options == null)
        {
            NotYet("The options", back);
            return;
        }
        Action? handler = null;
        handler = () =>
        {
            options.OnInputClose -= handler;
            back();
        };
        options.OnInputClose += handler;
        options.RequestOpen();
    });

    public void InputAdvertisingWindow() => Run(LobbyActionRow.AdvertisingWindow, back =>
    {
        var ads = AdmobHandler.Instance;
        var menu = AdvertsingMenu.Instance;
        if (menu == null)
        {
            NotYet("Free rewards", back);
            return;
        }
        ads?.ShowBanner(true, null);
        menu.Open(() =>
        {
            SoundManager.Instance?.PlayButtonSound();
            back();
            AdmobHandler.Instance?.ShowBanner(false, null);
        });
    });

    public void InputConnectLobby() => Run(LobbyActionRow.ConnectLobby, back => Zone(LobbyLayer, back));

    public void InputAdventureMode() => Run(LobbyActionRow.AdventureMode, back => Zone(AdventureLayer, back));

    public void InputVersusMode() => Run(LobbyActionRow.VersusMode, back =>
    {
        var road = LobbyRoad.Current;
        if (road == null || !road.RequestRankedMatch(back)) NotYet("Ranked versus", back);
    });

    /// <summary>While the master server is not connected only says so (the notice goes by itself); otherwise as its row says.</summary>
    public void InputRoomList()
    {
        if (!(LobbyRoad.Current?.IsMasterConnected ?? false))
        {
            SoundManager.Instance?.PlayButtonSound();
            MasterDownNotice();
            return;
        }
        Run(LobbyActionRow.RoomList, back => Agent().RoomList(back, null));
    }

    public void InputTutorial() => Run(LobbyActionRow.Tutorial, back =>
    {
        string scene = Holder?.Lua.SceneSettings.tutorialSceneKey ?? "";
        if (scene.Length == 0 || !Host.Assets.IsKnown(scene) || AddressableManager.Instance == null)
        {
            NotYet("The tutorial", back);
            return;
        }
        var generics = GenericsManager.Instance;
        void Load() => AddressableManager.Instance?.LoadAddressableScene(new Kelvorn.Engine.Assets.AssetReference(scene));
        if (generics != null) generics.Transaction(Load);
        else Load();
    });

    /// <summary>Collects the hourly reward; a failure removes the overlay, gives the lobby back and says why.</summary>
    public void InputHoursReward() => Run(LobbyActionRow.HoursReward, back =>
    {
        var rewards = DBHoursRewardController.Instance;
        var generics = GenericsManager.Instance;
        if (rewards == null)
        {
            NotYet("The hourly reward", back);
            return;
        }
        generics?.EnableLoading(true);
        rewards.RequestReward(result =>
        {
            if (IsDestroyed) return;
            GenericsManager.Instance?.EnableLoading(false);
            SetAlpha(null);
            ShowHoursReward(result, () => SetAlpha(() => EnableInput(true)));
        }, error =>
        {
            if (IsDestroyed) return;
            GenericsManager.Instance?.EnableLoading(false);
            back();
            StartupNotices.Get().OnNotice("Error", "The reward could not be collected (" + error.code.ToString(CultureInfo.InvariantCulture) + "). Please try again later.", onClose: () => { });
        });
    });

    /// <summary>The received coins and experience, one line each, for the reward notice.</summary>
    public static string RewardText(List<DBCurrencyData> coins, List<DBExperience> experience)
    {
        var text = new StringBuilder("You received:");
        foreach (var coin in coins)
        {
            string name = Enum.IsDefined(typeof(CurrencyType), coin.coin_id) ? ((CurrencyType)coin.coin_id).ToString().Replace('_', ' ') : "coin " + coin.coin_id.ToString(CultureInfo.InvariantCulture);
            text.Append("\n<color=yellow>+").Append(coin.amount.ToString(CultureInfo.InvariantCulture)).Append("</color> ").Append(name);
        }
        foreach (var e in experience)
            text.Append("\n<color=yellow>XP</color> ").Append(e.amount.ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>The ad-block notice: only a closable "error" notice, nothing else starts.</summary>
    public void OnDNSError() => StartupNotices.Get().OnNotice(DnsErrorTitle, DnsErrorMessage, onClose: () => { });

    private void Zone(string layer, Action back)
    {
        var road = LobbyRoad.Current;
        if (road == null)
        {
            NotYet("The way into the world", back);
            return;
        }
        road.RequestZone(layer, "", back);
    }

    private static bool AdsBlocked => AdmobHandler.Instance?.ADSBlocked ?? false;

    /// <summary>
    /// One lobby action: gate, sound, block and fade as the row says, then the action with the close
    /// handler that undoes them (fade back in, then give the input back). The close handler works once.
    /// </summary>
    private void Run(LobbyActionRow row, Action<Action> action)
    {
        if (row.AdGate && row.GateFirst && AdsBlocked)
        {
            OnDNSError();
            return;
        }
        if (row.Sound) SoundManager.Instance?.PlayButtonSound();
        if (row.AdGate && !row.GateFirst && AdsBlocked)
        {
            OnDNSError();
            return;
        }
        if (row.Block) EnableInput(false);
        if (row.Fade) SetAlpha(null);
        bool done = false;
        void Back()
        {
            if (done || IsDestroyed) return;
            done = true;
            if (row.Fade) SetAlpha(row.Block ? () => EnableInput(true) : null);
            else if (row.Block) EnableInput(true);
        }
        OnActionStarted?.Invoke(row.Handler);
        action(Back);
    }

    /// <summary>The master server's "Error" notice of the zone picker and the ranked search, closing itself 2 s after it opened.</summary>
    private static void MasterDownNotice()
    {
        var dialog = Kelvorn.Game.UI.Flexible.FlexibleWindow.Instance ?? new Kelvorn.Engine.Scene.SceneObject("Dialog").AddComponent<Kelvorn.Game.UI.Flexible.FlexibleWindow>();
        dialog.OnNotice("Error", Kelvorn.Game.Net.NodeZoneManager.MasterDown, null, () => StaticComponents.Instance?.RequestCooldown(2, () => dialog.Close(null)));
    }

    private static void NotYet(string what, Action back)
        => StartupNotices.Get().OnNotice(NotYetTitle, NotYetMessage(what), onClose: back);

    private void OpenSocial(string hash)
    {
        string url = Holder?.Lua.GetSocialURL(hash) ?? "";
        if (url.Length == 0) return;
        if (!Host.App.OpenUrl(url)) Log.Write("The link could not be opened.");
    }
}
