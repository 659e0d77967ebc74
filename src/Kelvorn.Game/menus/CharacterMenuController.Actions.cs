/*
 * Drives the action button through one stored delegate: ConfigureCharacterButton picks sprite,
 * caption and actionButtonEvent from the shown character and its record, and
 * InputPurchaseCharacter only invokes what was stored. Equip and purchase requests switch Busy on
 * before they are sent and off first thing in both their success and failure handlers. The side
 * windows instead use Block to stop clicks on this canvas until a close, back or notice handler
 * lifts it. Server answers arrive later, so the success handlers check IsDestroyed before they
 * touch the menu.
 */
using System.Globalization;
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.Menus.Economy;
using Kelvorn.Game.Menus.SocialMenus;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Menus;

// The action button (equip or buy the shown character, or save a tab's changes), the notices of failed
// requests, the side windows and closing.
public partial class CharacterMenuController
{
    /// <summary>
    /// The two titles go to different notices: ErrorTitle heads a failed character purchase,
    /// RequestErrorTitle the failures handled by OnNetworkRequestFail.
    /// </summary>
    public const string ErrorTitle = "Error", RequestErrorTitle = "error";

    /// <summary>What the action button reads: its sprites alone do not say what a tap does.</summary>
    public const string EquipCaption = "Equip", EquippedCaption = "Equipped", SaveCaption = "Save";

    /// <summary>What the action button offers for the shown character; every tab but the first leaves it off until a tab has changes.</summary>
    public void ConfigureCharacterButton()
    {
        // A record means the character is owned. With no character only the mission button is
        // updated, and the action button keeps its previous state.
        var character = _tempCharacter;
        var record = _tempDBCharacterData;
        _ui.EnableMissionButton(record != null);
        if (character == null) return;
        if (record != null)
        {
            storeTabManager?.SetInteractable(true);
            // Without a DBAuth instance the id falls back to -1, so an owned character with any
            // other id is offered for equipping.
            if ((DBAuth.Instance?.EquippedCharacterId ?? -1) == character.characterId)
            {
                _ui.SetButtonImage(disabledSprite);
                _ui.SetActionButtonText(EquippedCaption);
                _ui.EnableActionButton(false);
                // Dropping the delegate as well as disabling the button makes a call to
                // InputPurchaseCharacter play the sound and nothing more.
                actionButtonEvent = null;
                return;
            }
            _ui.SetButtonImage(equipSprite);
            _ui.SetActionButtonText(EquipCaption);
            _ui.EnableActionButton(true);
            actionButtonEvent = RequestEquipCharacter;
            return;
        }
        var price = Patcher?.GetCharacterPrice(character.characterId);
        if (price != null)
        {
            // The format receives the coin id as argument 0 and the amount as argument 1; the
            // invariant culture keeps the text independent of the player's locale.
            _ui.SetActionButtonPriceText(string.Format(CultureInfo.InvariantCulture, PriceFormat, price.coin_id, price.price));
            _ui.SetButtonImage(purchaseSprite);
            _ui.EnableActionButton(true);
            int coin = price.coin_id;
            // The character and coin are fixed when the button is configured, while
            // AllowClickActionButton is read at the tap, so a later change of that flag still
            // counts.
            actionButtonEvent = () =>
            {
                if (AllowClickActionButton) PurchaseCharacter(character, coin);
            };
        }
        else DisposeActionButton();
        // Reached only for a character that is not owned, whether or not it has a price; the owned
        // branch returns earlier and switches the tabs on.
        storeTabManager?.SetInteractable(false);
    }

    public void DisposeActionButton()
    {
        _ui.SetActionButtonText("");
        _ui.SetButtonImage(disabledSprite);
        _ui.EnableActionButton(false);
        actionButtonEvent = null;
    }

    /// <summary>The action button.</summary>
    public void InputPurchaseCharacter()
    {
        SoundManager_Play();
        actionButtonEvent?.Invoke();
    }

    private static void SoundManager_Play() => Core.Sound.SoundManager.Instance?.PlayButtonSound();

    public void RequestEquipCharacter()
    {
        var character = _tempCharacter;
        var requests = DBCharacterController.Instance;
        if (character == null || requests == null) return;
        Busy(true);
        // Busy is lifted before the IsDestroyed check, so input comes back even when the menu went
        // away during the request. The record is read again after ConfigureCharacter, and without
        // one the game and the listeners are not told of the change.
        requests.EquipCharacter(character.characterId, () =>
        {
            Busy(false);
            if (IsDestroyed) return;
            ConfigureCharacter();
            ConfigureCharacterButton();
            var record = _tempDBCharacterData;
            if (record == null) return;
            GameController.Instance?.ConfigureCharacter(character, record);
            CharacterManager.Instance?.ConfigureCharacterTransformation(record);
            OnChangeCharacter?.Invoke(record);
        }, OnNetworkRequestFail);
    }

    public void PurchaseCharacter(Fighter.Character character, int currency)
    {
        var requests = DBCharacterController.Instance;
        if (requests == null) return;
        Busy(true);
        requests.PurchaseCharacter(character.characterId, currency, OnPurchaseCharacter, OnPurchaseCharacterError);
    }

    /// <summary>
    /// The currency is refreshed at once, but the menu is redrawn only after the open dialog has
    /// closed, or immediately when there is none. Reshow checks IsDestroyed itself because the
    /// closing may outlast this menu. The button is configured last, so its state follows the
    /// character rather than the tab switch before it.
    /// </summary>
    public void OnPurchaseCharacter()
    {
        Busy(false);
        MenuEvents.Instance?.UpdateCurrency();
        void Reshow()
        {
            if (IsDestroyed) return;
            ConfigureCharacter();
            storeTabManager?.OnClickTab(SkinsTab, false);
            ConfigureCharacterButton();
        }
        var dialog = FlexibleWindow.Instance;
        if (dialog != null) dialog.Close(Reshow);
        else Reshow();
    }

    public void OnPurchaseCharacterError(DBRequestError error)
    {
        Busy(false);
        CharacterNotices.Show(ErrorTitle, CharacterNotices.CharacterPurchase, error);
    }

    /// <summary>Equipping a character, buying or equipping a skin failed: input back, overlay off, and the notice.</summary>
    public void OnNetworkRequestFail(DBRequestError error)
    {
        Busy(false);
        CharacterNotices.Show(RequestErrorTitle, CharacterNotices.Request, error);
    }

    /// <summary>A request whose failure has no message of its own: input back, overlay off, and the player told it did not go through.</summary>
    public static void OnSilentRequestFail(DBRequestError error)
    {
        Busy(false);
        CharacterNotices.ShowFailed(error);
    }

    public void InputStatistics()
    {
        var character = _tempCharacter;
        var record = _tempDBCharacterData;
        if (character == null || record == null) return;
        Block(true);
        SoundManager_Play();
        var statistics = StatisticsMenuHandler.Instance ?? new SceneObject("Statistics").AddComponent<StatisticsMenuHandler>();
        // Declared before it is assigned so the lambda can refer to itself and unsubscribe. The
        // window instance is reused when one exists, so a handler left behind would run again at
        // each later close.
        Action? closed = null;
        closed = () =>
        {
            statistics.OnCloseEvent -= closed;
            Block(false);
        };
        statistics.OnCloseEvent += closed;
        statistics.CreateWindow(record.statistics, character.characterName);
    }

    /// <summary>The shown character's rankings; open for characters not owned too.</summary>
    public void InputRanking()
    {
        if (!AllowClickRanking) return;
        var character = _tempCharacter;
        if (character == null) return;
        var window = BaseRankingWindow.Instance ?? new SceneObject("Ranking Window").AddComponent<RankingWindow>();
        Action? closed = null;
        closed = () =>
        {
            window.OnCloseEvent -= closed;
            Block(false);
        };
        // Hooked before the ranking is requested, so a close during loading also lifts the block.
        window.OnCloseEvent += closed;
        Block(true);
        SoundManager_Play();
        var rankings = CharacterRanking.Instance ?? new SceneObject("Character Ranking").AddComponent<CharacterRanking>();
        rankings.RequestRanking(character);
    }

    /// <summary>
    /// The shown character's missions: the window leaves upwards for the list, and comes back when the
    /// list's back button is pressed; with no missions it stays and says so.
    /// </summary>
    public void InputCharacterMissions()
    {
        SoundManager_Play();
        var host = CharacterMenu.Instance;
        var character = _tempCharacter;
        if (host == null || character == null) return;
        host.SetSlideStart(CharacterMenu.LeaveUpwards);
        Block(true);
        var list = VerticalMissionMenu.Instance ?? new SceneObject("Character Missions").AddComponent<VerticalMissionMenu>();
        list.RequestCharacterMissions(character.characterId,
            notAvailable: () =>
            {
                // The window never left in this case, so the upward slide set before the request
                // is undone here. Clicks stay blocked until the notice is dismissed.
                host.SetSlideStart(CharacterMenu.ComeFromBelow);
                // The notice closes itself before its handler runs.
                Core.Startup.StartupNotices.Window.OnNotice(TranslateHandler.GetMessage("a220", ""), TranslateHandler.GetMessage("a221", ""), () => Block(false), null);
            },
            downloaded: () =>
            {
                var events = MenuEvents.Instance;
                // Experience is updated from mission completions only while the list is open;
                // onClose removes this subscription.
                if (events != null) events.OnCharacterMissionCompleteEvent += UpdateExperience;
                Action? back = null;
                back = () =>
                {
                    list.OnInputCloseEvent -= back;
                    host.Close(ConfigureCharacter);
                    Block(false);
                };
                list.OnInputCloseEvent += back;
                host.Close(null);
            },
            onClose: () =>
            {
                var events = MenuEvents.Instance;
                if (events != null) events.OnCharacterMissionCompleteEvent -= UpdateExperience;
                host.SetSlideStart(CharacterMenu.ComeFromBelow);
            });
    }

    /// <summary>
    /// The argument is inverted: true turns raycasts off for this canvas. Without a CanvasManager
    /// the call does nothing.
    /// </summary>
    private static void Block(bool blocked) => Core.Screens.CanvasManager.Instance?.EnableRaycast(CanvasCode, !blocked);

    /// <summary>The close button.</summary>
    public void Close()
    {
        // The click is heard even when AllowClickClose refuses the close; ads are cleared and
        // listeners told only once it is allowed.
        SoundManager_Play();
        if (!AllowClickClose) return;
        NativeAdController.Instance?.Clear();
        onCloseEvent?.Invoke();
    }
}
