/*
 * Holds colour rules as four lists, allowed and excepted, with colours as numbers and categories
 * as strings; DBLayer copies it along with itself.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Allowed and excluded colours of a layer.</summary>
public sealed class DBLayerColorSettings
{
    [JsonProperty("allowed_colors")] public List<int> allowedColors = new();
    [JsonProperty("except_colors")] public List<int> exceptColors = new();
    [JsonProperty("allowed_categories")] public List<string> allowedCategories = new();
    [JsonProperty("except_categories")] public List<string> exceptCategories = new();

    public DBLayerColorSettings() { }

    /// <summary>
    /// Each list gets its own copy, so adding a colour here leaves the template unchanged; a null
    /// list in the template throws.
    /// </summary>
    public DBLayerColorSettings(DBLayerColorSettings template)
    {
        allowedColors = new(template.allowedColors);
        exceptColors = new(template.exceptColors);
        allowedCategories = new(template.allowedCategories);
        exceptCategories = new(template.exceptCategories);
    }
}
