using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>Unlocking a storage of a character.</summary>
public class DBStorageController : DBRequestWrapper<DBStorageController>
{
    /// <summary>Error code given when the reply names a character this user does not own.</summary>
    public const int CharacterNotOwnedCode = -3;

    /// <summary>
    /// The reply's storages replace those of the owned character it names. A reply naming a character that
    /// is not owned stores nothing and reaches onFail, so the caller is never left waiting.
    /// </summary>
    public void RequestUnlockCharacterStorage(int characterId, string storageKey, int stage, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("character/requestUnlockCharacterStorage", Fields(("character_id", characterId), ("storage_key", storageKey), ("stage", stage)), r =>
        {
            var character = r.Required<DBCharacter>("character");
            var storages = r.Required<List<DBStorage>>("storages");
            return () =>
            {
                var owned = Inventory.GetCharacter(character.id);
                if (owned == null)
                {
                    Log.Write("Storage unlock for character {0}, which is not owned", character.id);
                    onFail?.Invoke(new DBRequestError("The character is not owned", CharacterNotOwnedCode));
                    return;
                }
                owned.storages = storages;
                onSuccess?.Invoke();
            };
        }, onFail);
}
