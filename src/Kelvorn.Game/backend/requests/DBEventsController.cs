/*
 * Fetches the lucky wheels and plays a spin on one of them. RequestLuckyWheels keeps its result in
 * CachedLuckyWheel, while RequestStartLuckyWheels turns the reward data of its reply into an
 * inventory update. Both read the reply first and return an Action that stores and then calls
 * back.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>The lucky wheels, with the last wheel list kept.</summary>
public class DBEventsController : DBRequestWrapper<DBEventsController>
{
    /// <summary>
    /// These two values are matched against "updated_data.reward_type" and so must agree with what
    /// the server sends.
    /// </summary>
    public const int RewardTypeCharacters = 1;
    public const int RewardTypeCoins = 2;

    /// <summary>Countdown to the next free spin and the wheels, from the last wheel-list reply.</summary>
    public (DBTime? FreeSpin, List<DBLuckyWheel>? Wheels) CachedLuckyWheel { get; set; }

    public void RequestLuckyWheels(Action<DBTime, List<DBLuckyWheel>>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("userEvents/getLuckyWheels", null, r =>
        {
            var time = r.Required<DBTime>("time_to_free_spin");
            var wheels = r.Required<List<DBLuckyWheel>>("lucky_wheels");
            return () =>
            {
                // Countdown and wheels are replaced as a pair before the callback, which may
                // therefore read the cache. Until a first success both parts are null unless set
                // from outside.
                CachedLuckyWheel = (time, wheels);
                onSuccess?.Invoke(time, wheels);
            };
        }, onFail);

    /// <summary>Reward type 2 replaces the coins, 1 the characters, any other changes nothing; the cached list stays.</summary>
    public void RequestStartLuckyWheels(int luckyWheelId, string spinHash,
        Action<DBTime, DBLuckyWheelReward, bool, int>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("userEvents/startLuckyWheel", Fields(("wheel_id", luckyWheelId), ("spin_hash", spinHash)), r =>
        {
            var time = r.Required<DBTime>("time_to_free_spin");
            var reward = r.Required<DBLuckyWheelReward>("reward");
            // Only a JSON boolean passes: a missing value, 1 or "true" in quotes throws, and
            // nothing is stored.
            var flag = r.Find("update_required") is { Type: Newtonsoft.Json.Linq.JTokenType.Boolean } b
                ? (bool)b
                : throw new DBReplyException("\"update_required\" is not a flag");
            int type = r.RequiredInt("updated_data.reward_type");
            // The matching arm reads "updated_data.data" right here and defers only the storing.
            // Type 2 reads it as currencies, type 1 as characters; for type 5, say, it is not read
            // at all.
            Action update = type switch
            {
                RewardTypeCoins => Apply(r.Required<List<DBCurrencyData>>("updated_data.data")),
                RewardTypeCharacters => Apply(r.Required<List<DBCharacterData>>("updated_data.data")),
                _ => () => { },
            };
            return () =>
            {
                update();
                onSuccess?.Invoke(time, reward, flag, type);
            };
        }, onFail);

    /// <summary>
    /// The list type picks between the two Apply overloads, which lets both arms of the switch look
    /// alike.
    /// </summary>
    private Action Apply(List<DBCurrencyData> coins) => () => Inventory.UpdateCoinInventory(coins);

    private Action Apply(List<DBCharacterData> characters) => () => Inventory.UpdateInventory(characters);
}
