using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Menus;

/// <summary>The lobby's hourly-reward button and its countdown text.</summary>
[Serializable]
public class HoursRewardsSettings
{
    public Button? rewardButton;
    public Label? timeText;
}
