/*
 * Turns a login or registration into one POST and spreads the reply over the signed-in state.
 * Login and Register both go through Send, whose reply handler calls SyncUserData. That method
 * converts every member it needs before it touches the account, inventory, profile or missions, so
 * a bad reply cannot leave them half filled. The helpers below it report problems as
 * LoginReplyException, which Send turns into a call to onFail.
 */
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>Sends the login and registration requests and applies the login reply to the signed-in state.</summary>
public class DBAuthController : Singleton<DBAuthController>
{
    /// <summary>
    /// Register posts here too; its request differs from that of Login only by the extra nickname
    /// field.
    /// </summary>
    public const string LoginPath = "auth/loginWithGoogle";

    /// <summary>Code of a login failure where the reply arrived but lacked what a login reply must hold.</summary>
    public const int BadReplyCode = 0;

    public void Login(string token, Action<DBUser>? onSucess, Action<DBRequestError>? onFail)
        => Send(new() { new("token_google", token) }, onSucess, onFail);

    public void Register(string token, string nickname, Action<DBUser>? onSucess, Action<DBRequestError>? onFail)
        => Send(new() { new("token_google", token), new("nickname", nickname) }, onSucess, onFail);

    private void Send(List<DBForm> fields, Action<DBUser>? onSucess, Action<DBRequestError>? onFail)
    {
        var conx = DBConx.Instance;
        if (conx == null)
        {
            // Without a connection the failure is reported at once, with the code for no response,
            // and nothing is sent.
            onFail?.Invoke(new DBRequestError("There is no backend connection.", DBConx.NoResponseCode));
            return;
        }
        conx.PostRequest(LoginPath, fields, text =>
        {
            DBUser user;
            try
            {
                // Applies the whole reply before the caller hears of success, so onSucess can
                // already use the signed-in state.
                user = SyncUserData(text);
            }
            catch (LoginReplyException ex)
            {
                // The detailed reason goes to the log only; the caller gets a general message and
                // BadReplyCode.
                Log.Write("The login reply could not be used: " + ex.Message);
                onFail?.Invoke(new DBRequestError("The login reply could not be used.", BadReplyCode));
                return;
            }
            // Called outside the try, so an exception thrown by the caller's handler is not
            // mistaken for a bad reply.
            onSucess?.Invoke(user);
        }, onFail);
    }

    /// <summary>
    /// Applies a login reply: the key on the REST client, then the signed-in state in its fixed order, the
    /// possessions, the profile and the daily missions. Throws LoginReplyException, changing nothing but
    /// the key, when a member other than "user_storages" is missing or malformed.
    /// </summary>
    public DBUser SyncUserData(string data)
    {
        JObject obj;
        // Valid JSON that is not an object, such as an array, makes the cast give null and is
        // refused like broken JSON.
        try { obj = JToken.Parse(data) as JObject ?? throw new LoginReplyException("the reply is not an object"); }
        catch (JsonException ex) { throw new LoginReplyException("the reply is not JSON: " + ex.Message); }

        var user = Required<DBUser>(obj, "userData");
        string token = Required<string>(obj, "token");
        string authorization = "Bearer " + token;
        // The user and token are read first, so a reply lacking either leaves the client's key as
        // it was.
        DBConx.Instance?.Initialize(authorization);
        // The key must be there, but null is accepted and is later passed on to SetBattlePassData
        // as null.
        var battlePass = Optional<DBUserBattlePassData>(obj, "user_battle_pass_data");
        var privileges = Required<List<DBUserPrivilege>>(obj, "privileges");
        var bans = Required<List<DBBan>>(obj, "ban");
        var coins = Required<List<DBCurrencyData>>(obj, "coins");
        var cards = Required<List<DBGenericElement>>(obj, "cards");
        // Reads a nested member: {"equippedCharacter": {"character_id": 7}} gives 7.
        int equippedCharacter = Required<int>(obj, "equippedCharacter", "character_id");
        var pet = Optional<DBPetData>(obj, "equipped_pet");
        var hoursReward = Required<DBTime>(obj, "hours_rewards_data", "time_left");
        var statistics = Required<DBUserStatistics>(obj, "user_statistics");
        var gift = Optional<DBDailyGift>(obj, "daily_gifts");
        // The one member that may be absent altogether. Absent or null gives null, but a value
        // that cannot be converted still throws.
        var storages = obj["user_storages"] is { Type: not JTokenType.Null } s ? Convert<List<DBStorage>>(s, "user_storages") : null;
        var characters = Required<List<DBCharacterData>>(obj, "characters");
        var missions = Required<List<DBMissionData>>(obj, "daily_missions", "missions");
        var expire = Required<DBTime>(obj, "daily_missions", "time_to_expire");

        // Every member has been converted by now, so no conversion error can interrupt the updates
        // below.
        var auth = DBAuth.Instance;
        if (auth != null)
        {
            auth.DailyGift = gift;
            auth.Initialize(user);
            auth.SetBan(bans);
            auth.SetPrivileges(privileges);
            auth.SetUserStatistics(statistics);
            auth.SetEquippedCharacter(equippedCharacter);
            auth.SetEquippedPet(pet);
            auth.SetBattlePassData(battlePass);
            auth.SetHoursRewardsData(hoursReward);
            // A missing or empty list leaves the storages already held untouched.
            if (storages is { Count: > 0 }) auth.SetUserStorages(storages);
        }
        else
        {
            Log.Write("Login: there is no signed-in state to fill.");
        }

        var inventory = KelvornController.Instance?.Inventory;
        // Without a controller or inventory these updates are skipped silently, while the login
        // still succeeds.
        inventory?.UpdateCoinInventory(coins);
        inventory?.UpdateInventory(cards);
        // Receives the same "Bearer " string as the REST client, not the bare token.
        UserProfileOfHolder()?.InitializeSession(user.nickname, authorization);
        inventory?.UpdateInventory(characters);

        var missionRequests = DBMissionController.Instance;
        if (missionRequests != null) missionRequests.SetDailyMissions(missions, expire);
        else Log.Write("Login: there are no mission requests to hand the daily missions to.");
        return user;
    }

    /// <summary>The records the login's reply holds.</summary>
    public static readonly Type[] LoginReplyRecords =
    {
        typeof(DBUser), typeof(DBUserBattlePassData), typeof(List<DBUserPrivilege>), typeof(List<DBBan>), typeof(List<DBCurrencyData>),
        typeof(List<DBGenericElement>), typeof(DBPetData), typeof(DBTime), typeof(DBUserStatistics), typeof(DBDailyGift),
        typeof(List<DBStorage>), typeof(List<DBCharacterData>), typeof(List<DBMissionData>),
    };

    /// <summary>
    /// Looks for the profile on StaticComponents first and falls back to a scene search; if both
    /// give null, the session step is skipped.
    /// </summary>
    private static UserProfile? UserProfileOfHolder() => StaticComponents.Instance?.GetComponent<UserProfile>() ?? SceneObjectFind();

    private static UserProfile? SceneObjectFind() => Kelvorn.Engine.Scene.SceneObject.FindFirstActive<UserProfile>();

    private static T Required<T>(JObject obj, params string[] path)
    {
        var token = Walk(obj, path);
        // Missing and null are treated alike, and the message names the full path, such as
        // 'daily_missions.missions'.
        if (token == null || token.Type == JTokenType.Null) throw new LoginReplyException($"'{string.Join(".", path)}' is missing");
        return Convert<T>(token, string.Join(".", path));
    }

    /// <summary>A member that must be present but may be null.</summary>
    private static T? Optional<T>(JObject obj, string key) where T : class
    {
        // ContainsKey is needed because the indexer returns null for an absent key, which could
        // not then be told from a null value.
        if (!obj.ContainsKey(key)) throw new LoginReplyException($"'{key}' is missing");
        var token = obj[key];
        return token == null || token.Type == JTokenType.Null ? null : Convert<T>(token, key);
    }

    private static JToken? Walk(JObject obj, string[] path)
    {
        JToken? t = obj;
        // A step through something that is not an object gives null, and the remaining steps keep
        // it null, so a broken path ends as missing rather than as a cast error.
        foreach (var p in path) t = (t as JObject)?[p];
        return t;
    }

    private static T Convert<T>(JToken token, string name)
    {
        try
        {
            // A null result counts as a failure, so callers can use the value without a check.
            return token.ToObject<T>(ReflectionContracts.Serializer()) ?? throw new LoginReplyException($"'{name}' is empty");
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidCastException or ArgumentException or OverflowException)
        {
            // Brings the different conversion errors down to the one exception type that Send
            // catches, and adds the member's name.
            throw new LoginReplyException($"'{name}' holds a bad value: {ex.Message}");
        }
    }
}
