/*
 * Fills a card's picture and text from one reward; Configure changes nothing on a null reward and
 * skips whichever of the two widgets is not set.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>A reward card: its picture and its text.</summary>
public class RewardController : Behaviour
{
    public Image? iconImage;
    public Label? titleText;

    public void Configure(IReward? reward)
    {
        if (reward == null) return;
        if (iconImage != null)
        {
            iconImage.Sprite = reward.Icon;
            iconImage.PreserveAspect = true;
        }
        if (titleText != null) titleText.Text = reward.Tittle;
    }
}
