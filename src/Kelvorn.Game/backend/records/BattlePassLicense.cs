/*
 * Numbers the tiers as battle_pass_licenses_id carries them in the JSON.
 */
namespace Kelvorn.Game.Backend.Records;

/// <summary>Battle-pass tiers.</summary>
public enum BattlePassLicense
{
    BasicLicense = 1,
    PremiumLicense = 2,
}
