using Kelvorn.Engine.App;
using Newtonsoft.Json;

namespace Kelvorn.Game.Core.Ads;

/// <summary>Ad unit ids, with the banner rotation kept in memory for the run.</summary>
[Serializable]
public class Advertsing
{
    public List<string> bannerUnitIds = new();
    public string bannerUnit = "";
    public string interstitialUnit = "";
    public string rewardedUnit = "";

    /// <summary>Units the ad handler loads when its own lists are not authored, in priority order.</summary>
    public List<string> rewardedUnitIds = new();
    public List<string> interstitialUnitIds = new();
    public List<string> nativeUnitIds = new();

    /// <summary>Makes every ad load fail, to try the game's failure paths.</summary>
    public bool failLoads;

    [JsonIgnore] public int bannerIndex;

    /// <summary>
    /// Advances the rotation and gives the banner id at the new position: with three ids 1, 2, 0, 1...
    /// An empty list gives null (callers then show no banner).
    /// </summary>
    public string? GetSequentialBanner()
    {
        if (bannerUnitIds.Count == 0)
        {
            Log.Write("GetSequentialBanner: no banner unit ids are set.");
            return null;
        }
        if (bannerIndex < bannerUnitIds.Count - 1) bannerIndex++;
        else bannerIndex = 0;
        return bannerUnitIds[bannerIndex];
    }
}
