using Kelvorn.Engine.Graphics;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Menus.Character;

/// <summary>One row of the upgrades tab: an attribute's current step, the bonus text and the next step's price.</summary>
public class Upgrade : UpgradeTemplateData
{
    public bool upgradeAvaiable;
    public int CharacterLevel;
    public int RequiredCharacterLevel;
    /// <summary>(currency id, price, the user's amount of that currency).</summary>
    public (int CoinId, int Price, int Owned) PriceSettings;

    public Upgrade() { }

    public Upgrade(string name, string description, AttributeType type, Sprite? icon, Sprite? indicatorIcon, int maxUpgrade)
        : base(name, description, type, icon, indicatorIcon, maxUpgrade) { }
}
