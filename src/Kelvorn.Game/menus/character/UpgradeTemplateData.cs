using Kelvorn.Engine.Graphics;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Menus.Character;

/// <summary>An upgrade row's attribute, its texts and how far it is upgraded out of how many steps.</summary>
public class UpgradeTemplateData
{
    public string Name = "";
    public string Description = "";
    public AttributeType Type = AttributeType.Power;
    public int CurrentUpgrade;
    public Sprite? icon;
    public Sprite? IndicatorIcon;
    public int maxUpgrade;

    public UpgradeTemplateData() { }

    public UpgradeTemplateData(string name, string description, AttributeType type, Sprite? icon, Sprite? indicatorIcon, int maxUpgrade)
    {
        Name = name;
        Description = description;
        Type = type;
        this.icon = icon;
        IndicatorIcon = indicatorIcon;
        this.maxUpgrade = maxUpgrade;
    }
}
