/*
 * Couples a default version number with the settings that hold the shape maps.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An item's default version and its shape maps.</summary>
public sealed class DBOutfitItemSettings
{
    [JsonProperty("item_version")] public int itemVersion;
    [JsonProperty("item_settings")] public DBItemSettings? itemSettings;

    public DBOutfitItemSettings() { }

    /// <summary>
    /// Keeps the reference to itemSettings; pass a copy when the source's lists must not change
    /// along with it.
    /// </summary>
    public DBOutfitItemSettings(int itemVersion, DBItemSettings? itemSettings)
    {
        this.itemVersion = itemVersion;
        this.itemSettings = itemSettings;
    }
}
