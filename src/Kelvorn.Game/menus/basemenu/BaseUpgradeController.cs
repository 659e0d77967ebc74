using System.Globalization;
using System.Numerics;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Scroll;
using FighterCharacter = Kelvorn.Game.Fighter.Character;

namespace Kelvorn.Game.Menus.BaseMenu;

/// <summary>
/// The upgrades window of the simple set's character screen: one card per upgradable attribute of the
/// settings in the horizontal scroll window; a card buys the attribute's next level after the player
/// has picked a currency.
/// </summary>
public class BaseUpgradeController : Singleton<BaseUpgradeController>
{
    public const string Title = "Upgrades";
    public const int MaxUpgrade = 10;
    public const float WindowLimit = 580;

    public float windowHeight = 230;
    public Action? onCloseEvent;
    public Action? onPurchaseEvent;
    /// <summary>The level indicator's picture per level (index = level); none where the list is short.</summary>
    public readonly List<Kelvorn.Engine.Graphics.Sprite> indicator = new();
    public FighterCharacter? tempCharacter;

    public void Open(FighterCharacter character, Action? onPurchaseEvent, Action? onCloseEvent)
    {
        tempCharacter = character;
        this.onPurchaseEvent = onPurchaseEvent;
        this.onCloseEvent = onCloseEvent;
        CreateWindow();
    }

    /// <summary>The cards of a character: one per upgrade of the settings, with the record's level of it (0 without a record).</summary>
    public List<UpgradeTemplateData> CreateData(DBCharacterData? record)
    {
        var rows = new List<UpgradeTemplateData>();
        foreach (var upgrade in StaticComponents.Instance?.Lua.upgrades ?? new List<UpgradeProperty>())
        {
            string description = "Aumenta o " + upgrade.type + " do seu personagem em "
                                 + upgrade.factor.ToString(CultureInfo.InvariantCulture) + " para cada upgrade";
            int level = record?.GetCurrentUpgrade(upgrade.type) ?? 0;
            rows.Add(new UpgradeTemplateData(SceneObject.Name, description, upgrade.type, null, null, MaxUpgrade)
            {
                CurrentUpgrade = level,
                IndicatorIcon = level >= 0 && level < indicator.Count ? indicator[level] : null,
            });
        }
        return rows;
    }

    public void CreateWindow()
    {
        var window = DynamicScrollWindow.Instance;
        var character = tempCharacter;
        if (window == null || character == null) return;
        if (window.GetTemplate<UpgradeTemplate>() == null)
            window.templateData.Add(BaseScrollRectElement.MakeTemplate<UpgradeTemplate>(UpgradeTemplate.Builder));
        var rows = CreateData(KelvornController.Instance?.Inventory.GetCharacter(character.characterId));
        window.SetHorizontal();
        window.OverrideLimit(Limit.Size, WindowLimit);
        window.OverrideOffset(new Vector2(0, 20));
        window.Window.OverrideScrollOffset(Vector2.Zero, OverrideVector.Y);
        window.ExternalOpen(() =>
        {
            window.Request(windowHeight, false);
            window.Centralize();
            window.ConfigureBackButton(() => window.ExternalClose(onCloseEvent));
            window.UI?.SetTittle(Title);
            window.RequestWindow<UpgradeTemplateHandler, UpgradeTemplate, UpgradeTemplateData>(rows, OnSelect, true);
            window.Centralize();
        });
    }

    /// <summary>A card's button: the window closes, then the price, the currency and the purchase.</summary>
    public void OnSelect(UpgradeTemplateData row, int placement)
    {
        SoundManager.Instance?.PlayButtonSound();
        var character = tempCharacter;
        if (character == null || row.CurrentUpgrade >= row.maxUpgrade) return;
        int id = character.characterId;
        var window = DynamicScrollWindow.Instance;
        void Buy() => BaseMenuRequests.PriceThenBuy(
            (ok, fail) => Requests?.GetUpgradePrices(id, row.Type, ok, fail),
            price => Requests?.PurchaseUpgrade(id, row.Type, price.coin_id, () => BaseMenuRequests.Done(() =>
            {
                MenuEvents.Instance?.UpdateCurrency();
                onPurchaseEvent?.Invoke();
                CreateWindow();
            }), BaseMenuRequests.FailWith(BaseMenuRequests.UpgradePurchase)));
        if (window != null) window.ExternalClose(Buy);
        else Buy();
    }

    private static DBUpgradeController? Requests => DBUpgradeController.Instance;
}
