using Kelvorn.Engine.App;
using Kelvorn.Game.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Backend;

/// <summary>Item requests. For now the outfit item database the start-up downloads; its data lives for the whole run.</summary>
public class DBItemController : Singleton<DBItemController>
{
    public const string OutfitItemDatabasePath = "getItemDatabase";

    /// <summary>Path of the outfit item database under the REST base URL.</summary>
    public string outfitItemDatabasePath = OutfitItemDatabasePath;

    public List<DBOutfitItem> outfitItems = new();
    public bool IsOutfitDatabaseDownloaded;

    public List<DBOutfitItem> OutfitItems => outfitItems;

    public DBOutfitItem? GetOutfitItem(int id) => outfitItems.Find(o => o.id == id);

    /// <summary>Downloads and keeps the outfit items; a reply without a readable "outfit_items" list is a failure.</summary>
    public void GetOutfitItemDatabase(Action? onSucess, Action<DBRequestError>? onFail)
    {
        var conx = DBConx.Instance;
        if (conx == null)
        {
            onFail?.Invoke(new DBRequestError("There is no backend connection.", DBConx.NoResponseCode));
            return;
        }
        conx.GetRequest(outfitItemDatabasePath, null, text =>
        {
            List<DBOutfitItem>? items = null;
            try
            {
                items = (JToken.Parse(text) as JObject)?["outfit_items"]?.ToObject<List<DBOutfitItem>>();
            }
            catch (Exception ex) when (ex is JsonException or FormatException or ArgumentException or InvalidCastException or OverflowException)
            {
                Log.Write("The outfit item database could not be read: " + ex.Message);
            }
            if (items == null)
            {
                onFail?.Invoke(new DBRequestError("The outfit item database could not be read.", 0));
                return;
            }
            outfitItems = items;
            IsOutfitDatabaseDownloaded = true;
            onSucess?.Invoke();
        }, onFail);
    }
}
