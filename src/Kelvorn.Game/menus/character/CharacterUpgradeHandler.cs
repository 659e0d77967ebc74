/*
 * Lists the character's upgrade lines and sends the purchase of a next step. Configure clears the
 * tab, lets CreateData combine the catalogue with the character's record, and gives each resulting
 * Upgrade a pooled row. A click on a row leads to OnClickEvent, which sends the request and, on
 * success, calls the callback given to Initialize. The rows are not refreshed here after a
 * purchase, so that callback has to see to it.
 */
using System.Globalization;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Sound;

namespace Kelvorn.Game.Menus.Character;

/// <summary>The upgrades tab: one row per upgrade line of the catalogue, with the next step's bonus and price.</summary>
public class CharacterUpgradeHandler : CharacterTab<TemplateCharacterUpgrade>
{
    /// <summary>The bonus per step of an attribute the settings give no factor for.</summary>
    public const float DefaultFactor = 0.1f;

    public Action? OnPurchaseUpgrade;
    /// <summary>
    /// The data behind the rows, where a row's placement is its index in this list. Click callbacks
    /// read it at click time, so list and rows have to be rebuilt together.
    /// </summary>
    private List<Upgrade> _rows = new();

    public void Initialize(ICharacterController controller, Action onPurchaseUpgrade)
    {
        this.controller = controller;
        OnPurchaseUpgrade = onPurchaseUpgrade;
        Clear();
    }

    public override void Configure(bool refreshContentSize)
    {
        Clear();
        var character = controller?.Character;
        if (character == null) return;
        _rows = CreateData(controller!.DBCharacter);
        for (int p = 0; p < _rows.Count; p++)
        {
            var row = Pool();
            row.Configure(p, _rows[p]);
            row.OnClickEvent = placement => OnClickEvent(_rows[placement], OnPurchaseUpgrade);
        }
        if (refreshContentSize) ConfigureContentSize();
    }

    /// <summary>
    /// The default applies when the static components are missing or hold no entry for the
    /// attribute.
    /// </summary>
    public static float Factor(AttributeType type) => StaticComponents.Instance?.Lua.Upgrade(type)?.factor ?? DefaultFactor;

    /// <summary>One row per upgrade line of the catalogue, in catalogue order.</summary>
    public static List<Upgrade> CreateData(DBCharacterData? record)
    {
        var result = new List<Upgrade>();
        var possessions = KelvornController.Instance;
        if (possessions == null) return result;
        foreach (var line in possessions.Patcher.Upgrades)
        {
            var type = line.type;
            // The purchase on offer is always the step after the current one: at 3 upgrades the
            // price of step 4 is looked up. Without a record the count is 0 and step 1 is offered.
            int current = record?.GetCurrentUpgrade(type) ?? 0;
            var next = line.GetUpgradePrice(current + 1);
            float factor = Factor(type);
            int number = (int)type;
            // Two ways to be finished: the catalogue has no price for the next step, or the count
            // has reached the line's maximum.
            bool available = next != null && current < line.maxUpgrades;
            // An available line shows the gain of one step, a finished one the total so far: with
            // factor 0.1 and 5 upgrades, 0.1 against 0.5. The second argument is the placeholder
            // itself, so if that comes back as the text, the bare number still appears.
            string description = available
                ? Bonus(TranslateHandler.GetMessage("ppd" + number.ToString(CultureInfo.InvariantCulture), "-XX-"), factor)
                : Bonus(TranslateHandler.GetMessage("ppm1", "-XX-"), factor * current);
            var upgrade = new Upgrade(TranslateHandler.GetMessage("pp" + number.ToString(CultureInfo.InvariantCulture), type.ToString()), description, type, null, null, line.maxUpgrades)
            {
                CharacterLevel = record?.statistics?.level ?? 0,
                upgradeAvaiable = available,
                CurrentUpgrade = current,
            };
            // Price and required level are filled only when a next step exists; otherwise both
            // keep their defaults.
            if (next != null)
            {
                upgrade.RequiredCharacterLevel = next.requiredCharacterLevel;
                upgrade.PriceSettings = (next.coinId, next.price, possessions.Inventory.GetUserCoin(next.coinId));
            }
            result.Add(upgrade);
        }
        return result;
    }

    // The bonus written in the player's own short decimal form.
    private static string Bonus(string text, float amount)
        => text.Replace("-XX-", "<color=yellow>" + amount.ToString("0.##", CultureInfo.CurrentCulture) + "</color>");

    /// <summary>The buy button: interactable only when the level and the coins allow it; the server checks both again.</summary>
    public void OnClickEvent(Upgrade upgrade, Action? onPurchase)
    {
        SoundManager.Instance?.PlayButtonSound();
        var character = controller?.Character;
        var upgrades = DBUpgradeController.Instance;
        if (character == null || upgrades == null) return;
        // The window is marked busy only after the early return above, so a missing controller
        // cannot leave it blocked.
        CharacterMenuController.Busy(true);
        // On success the busy mark is lifted before the callback runs, so whatever the callback
        // rebuilds starts from an unblocked window. Failures go to the menu controller's shared
        // handler.
        upgrades.PurchaseUpgrade(character.characterId, upgrade.Type, upgrade.PriceSettings.CoinId, () =>
        {
            CharacterMenuController.Busy(false);
            onPurchase?.Invoke();
        }, CharacterMenuController.OnSilentRequestFail);
    }

    public override void Clear() => Dispose();
}
