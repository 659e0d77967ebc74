using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>Attribute points of a character: the points screen and saving a distribution.</summary>
public class DBPointsDistributionController : DBRequestWrapper<DBPointsDistributionController>
{
    public void GetHome(int characterId, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("character/characterPointsHome", Fields(("character_id", characterId)), r => () => onSuccess?.Invoke(r.Text), onFail);

    /// <summary>
    /// The reply's distribution goes to the owned character it names. The server took the save, so the
    /// callback runs even when that character is not owned here (nothing is stored then).
    /// </summary>
    public void Save(CharacterDistributedPoints points, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => PostRaw("character/distributeCharacterPoints", points, r =>
        {
            int characterId = r.RequiredInt("character_id");
            var distribution = r.Required<DBCharacterPointsDistribution>("character_points_distribution");
            return () =>
            {
                var owned = Inventory.GetCharacter(characterId);
                if (owned != null) owned.pointsDistribution = distribution;
                onSuccess?.Invoke(r.Text);
            };
        }, onFail);
}
