using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Match;

/// <summary>One podium card: the place, the character's icon, the player's name, and kills and deaths.</summary>
public class PodiumUI : Behaviour
{
    public Image? background, icon_image;
    public Label? performance_text, username_text, place_text;

    /// <summary>The card's rectangle, taken when it is made.</summary>
    public RectTransform Rect { get; private set; } = null!;

    /// <summary>A card under the podium's background, at size unit u (one unit is one pixel of the card's layout).</summary>
    public static PodiumUI Build(RectTransform parent, (string Place, string Performance, string Name) texts, Sprite? icon, float u)
    {
        var card = UiBuild.At(UiBuild.Node("Card", parent), new Vector2(0.5f, 0.5f), new Vector2(76 * u, 84 * u));
        var ui = card.SceneObject.AddComponent<PodiumUI>();
        ui.Rect = card;
        ui.background = UiBuild.Panel(card, UiBuild.RowColor);
        ui.place_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Place", card), new Vector2(0.5f, 1), new Vector2(70 * u, 18 * u), new Vector2(0, -2)), texts.Place, 16 * u);
        ui.place_text.Bold = true;
        var image = UiBuild.Panel(UiBuild.At(UiBuild.Node("Icon", card), new Vector2(0.5f, 0.5f), new Vector2(30 * u, 30 * u), new Vector2(0, 6 * u)), Color.White);
        image.Sprite = icon;
        image.PreserveAspect = true;
        image.SceneObject.SetActive(icon != null);
        ui.icon_image = image;
        ui.username_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Name", card), new Vector2(0.5f, 0.5f), new Vector2(72 * u, 16 * u), new Vector2(0, -16 * u)), texts.Name, 11 * u);
        ui.performance_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Performance", card), new Vector2(0.5f, 0), new Vector2(70 * u, 18 * u), new Vector2(0, 2 * u)), texts.Performance, 13 * u);
        return ui;
    }
}
