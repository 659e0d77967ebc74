using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>
/// Common road of every backend request: ordered fields, one call of the REST client, and on success a
/// handler in two phases. The read phase takes every member it needs from the reply and returns the
/// commit; only when all of it could be read does the commit apply the updates, in order, and call the
/// caller back. A reply that cannot be read changes nothing and reaches the failure callback.
/// Each call captures its own callbacks, so any number of calls may be in flight.
/// </summary>
public abstract class DBRequestWrapper<T> : Singleton<T> where T : DBRequestWrapper<T>
{
    private DBConx? _conx;
    private ISignedInState? _auth;
    private DBInventory? _inventory;

    public DBConx Conx
    {
        get => _conx ?? DBRequestContext.Conx ?? throw new InvalidOperationException("No REST client is set for the backend requests.");
        set => _conx = value;
    }

    public ISignedInState Auth
    {
        get => _auth ?? DBRequestContext.Auth ?? throw new InvalidOperationException("No signed-in state is set for the backend requests.");
        set => _auth = value;
    }

    public DBInventory Inventory
    {
        get => _inventory ?? DBRequestContext.Inventory ?? throw new InvalidOperationException("No inventory is set for the backend requests.");
        set => _inventory = value;
    }

    protected void Get(string path, List<DBForm>? fields, Func<DBReply, Action> read, Action<DBRequestError>? onFail)
        => Conx.GetRequest(path, fields ?? new(), text => Handle(path, text, read, onFail), onFail);

    protected void Post(string path, List<DBForm>? fields, Func<DBReply, Action> read, Action<DBRequestError>? onFail)
        => Conx.PostRequest(path, fields ?? new(), text => Handle(path, text, read, onFail), onFail);

    /// <summary>The form post whose failure also hands over the failing reply's "data" element.</summary>
    protected void Post(string path, List<DBForm>? fields, Func<DBReply, Action> read, Action<DBRequestError, JToken?>? onFail)
        => Conx.PostRequest(path, fields ?? new(), text => Handle(path, text, read, onFail == null ? null : e => onFail(e, null)), onFail);

    protected void PostRaw(string path, object body, Func<DBReply, Action> read, Action<DBRequestError>? onFail)
        => Conx.PostRawRequest(path, JsonConvert.SerializeObject(body), text => Handle(path, text, read, onFail), onFail);

    private static void Handle(string path, string text, Func<DBReply, Action> read, Action<DBRequestError>? onFail)
    {
        Action commit;
        try
        {
            commit = read(DBReply.Parse(text));
        }
        catch (DBReplyException ex)
        {
            Log.Write("{0}: {1}", path, ex.Message);
            onFail?.Invoke(new DBRequestError(ex.Message, DBReply.InvalidReplyCode));
            return;
        }
        commit();
    }

    /// <summary>
    /// The reply of a purchase that changes one character: reads the character and the user's coin list;
    /// the commit stores the character, then the coins, then runs <paramref name="then"/> with the character.
    /// </summary>
    protected Action CharacterAndCoins(DBReply r, Action<DBCharacterData>? then, string characterPath = "character", string coinsPath = "coins")
    {
        var character = r.Required<DBCharacterData>(characterPath);
        var coins = r.Required<List<DBCurrencyData>>(coinsPath);
        return () =>
        {
            Inventory.UpdateInventory(character);
            Inventory.UpdateCoinInventory(coins);
            then?.Invoke(character);
        };
    }

    protected Action CharacterAndCoins(DBReply r, Action? then, string characterPath = "character")
        => CharacterAndCoins(r, then == null ? null : _ => then(), characterPath);

    /// <summary>Fields in the order given; integers as decimal text.</summary>
    protected static List<DBForm> Fields(params (string Name, object Value)[] fields)
    {
        var list = new List<DBForm>(fields.Length);
        foreach (var (name, value) in fields)
        {
            list.Add(value switch
            {
                int i => new DBForm(name, i),
                Enum e => new DBForm(name, System.Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture)),
                string s => new DBForm(name, s),
                _ => throw new ArgumentException($"Field {name} must be an integer or a text.", nameof(fields)),
            });
        }
        return list;
    }
}
