using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Backend.Client;

/// <summary>Holds the client's copy of the user's possessions, the currency table and the catalogue for the whole run.</summary>
public class KelvornController : Singleton<KelvornController>
{
    public DBInventory inventory = new();
    public KelvornDB database = new();
    public DBPatcher patcher = new();

    public DBInventory Inventory => inventory;
    public KelvornDB Database => database;
    public DBPatcher Patcher => patcher;
}
