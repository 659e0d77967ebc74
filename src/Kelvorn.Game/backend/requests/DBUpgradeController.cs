/*
 * Asks for attribute upgrade prices and buys upgrades; a purchase updates the inventory, a price
 * query changes nothing.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>Attribute upgrades of a character.</summary>
public class DBUpgradeController : DBRequestWrapper<DBUpgradeController>
{
    /// <summary>
    /// Fields sends the enum as its integer value, so renumbering AttributeType would change what
    /// the server receives.
    /// </summary>
    public void GetUpgradePrices(int characterId, AttributeType attributeType, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("upgrade/getUpgracePrice", Fields(("character_id", characterId), ("upgrade_id", attributeType)), r => () => onSuccess?.Invoke(r.Text), onFail);

    /// <summary>
    /// CharacterAndCoins stores the character, then the coins, before onSuccess.
    /// </summary>
    public void PurchaseUpgrade(int characterId, AttributeType attributeType, int currency, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("upgrade/purchaseUpgrade", Fields(("character_id", characterId), ("upgrade_id", attributeType), ("coin_id", currency)), r => CharacterAndCoins(r, onSuccess), onFail);
}
