using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>Redeem codes.</summary>
public class DBCodeHandler : DBRequestWrapper<DBCodeHandler>
{
    /// <summary>The code goes as typed; characters are replaced only when the reply brings at least one.</summary>
    public void RequestRescueCode(string codeHash, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("codes/rescueCode", Fields(("code_hash", codeHash)), r =>
        {
            var coins = r.Required<List<DBCurrencyData>>("user_coins");
            var characters = r.Optional<List<DBCharacterData>>("user_characters");
            return () =>
            {
                Inventory.UpdateCoinInventory(coins);
                if (characters is { Count: > 0 }) Inventory.UpdateInventory(characters);
                onSuccess?.Invoke(r.Text);
            };
        }, onFail);
}
