using System.Globalization;
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Menus;

// The action button (equip or buy the shown character, or save a tab's changes), the notices of failed
// requests, the side windows and closing.
public partial class CharacterMenuController
{
    public const string ErrorTitle = "Error", RequestErrorTitle = "error";

    /// <summary>What the action button offers for the shown character; every tab but the first leaves it off until a tab has changes.</summary>
    public void ConfigureCharacterButton()
    {
        var character = _tempCharacter;
        var record = _tempDBCharacterData;
        _ui.EnableMissionButton(record != null);
        if (character == null) return;
        if (record != null)
        {
            storeTabManager?.SetInteractable(true);
            if ((DBAuth.Instance?.EquippedCharacterId ?? -1) == character.characterId)
            {
                _ui.SetButtonImage(disabledSprite);
                _ui.SetActionButtonText("");
                _ui.EnableActionButton(false);
                actionButtonEvent = null;
                return;
            }
            _ui.SetButtonImage(equipSprite);
            _ui.EnableActionButton(true);
            actionButtonEvent = RequestEquipCharacter;
            return;
        }
        var price = Patcher?.GetCharacterPrice(character.characterId);
        if (price != null)
        {
            _ui.SetActionButtonPriceText(string.Format(CultureInfo.InvariantCulture, PriceFormat, price.coin_id, price.price));
            _ui.SetButtonImage(purchaseSprite);
            _ui.EnableActionButton(true);
            int coin = price.coin_id;
            actionButtonEvent = () =>
            {
                if (AllowClickActionButton) PurchaseCharacter(character, coin);
            };
        }
        else DisposeActionButton();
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
        SoundManager_Play();
        var side = CharacterSideWindows.Current;
        if (side == null || _tempCharacter == null || _tempDBCharacterData == null) return;
        Block(true);
        side.OpenStatistics(_tempDBCharacterData, _tempCharacter, () => Block(false));
    }

    public void InputRanking()
    {
        if (!AllowClickRanking) return;
        var side = CharacterSideWindows.Current;
        SoundManager_Play();
        if (side == null || _tempCharacter == null) return;
        Block(true);
        side.OpenRanking(_tempCharacter, () => Block(false));
    }

    public void InputCharacterMissions()
    {
        SoundManager_Play();
        var side = CharacterSideWindows.Current;
        var host = CharacterMenu.Instance;
        var character = _tempCharacter;
        if (side == null || host == null || character == null) return;
        host.SetSlideStart(CharacterMenu.LeaveUpwards);
        Block(true);
        side.RequestCharacterMissions(character.characterId,
            notAvailable: () =>
            {
                host.SetSlideStart(CharacterMenu.ComeFromBelow);
                Core.Startup.StartupNotices.Window.OnNotice(TranslateHandler.GetMessage("a220", ""), TranslateHandler.GetMessage("a221", ""), () => Block(false), null);
            },
            downloaded: back =>
            {
                var events = MenuEvents.Instance;
                if (events != null) events.OnCharacterMissionCompleteEvent += UpdateExperience;
                back(() =>
                {
                    host.Close(ConfigureCharacter);
                    Block(false);
                });
                host.Close(null);
            },
            closed: () =>
            {
                var events = MenuEvents.Instance;
                if (events != null) events.OnCharacterMissionCompleteEvent -= UpdateExperience;
                host.SetSlideStart(CharacterMenu.ComeFromBelow);
            });
    }

    private static void Block(bool blocked) => Core.Screens.CanvasManager.Instance?.EnableRaycast(CanvasCode, !blocked);

    /// <summary>The close button.</summary>
    public void Close()
    {
        SoundManager_Play();
        if (!AllowClickClose) return;
        NativeAdController.Instance?.Clear();
        onCloseEvent?.Invoke();
    }
}
