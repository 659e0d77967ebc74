/*
 * Builds and updates the small panel that shows how many points are left. DistributePointsMenu
 * instantiates the builder's template under the window's frame, keeps the component, and calls
 * UpdatePoints once on opening and again after each point spent.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Menus.Character;

/// <summary>The small panel under the attribute-points window with the points left.</summary>
public class DistributePointsUI : Behaviour
{
    public static readonly Template Builder = new("DistributePointsUI", () =>
    {
        // The menu overrides the zero position after instantiating the panel, with
        // pointsDistributionHUDPosition, which starts as (0, -8).
        var rt = UiBuild.At(UiBuild.Node("DistributePointsUI"), new Vector2(0.5f, 0), new Vector2(260, 40), Vector2.Zero, new Vector2(0.5f, 1));
        KelvornTheme.Skin(UiBuild.Panel(rt, Color.White), KelvornTheme.Shared.Plate);
        var panel = rt.SceneObject.AddComponent<DistributePointsUI>();
        panel.tittleText = UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Text", rt)), "", 17);
        panel.tittleText.Color = ThemeArt.Ink;
        panel.tittleText.Bold = true;
        return rt.SceneObject;
    });

    public Label? tittleText;

    public RectTransform? RectTransform => Transform as RectTransform;

    public string Text => tittleText?.Text ?? "";

    /// <summary>
    /// The count is passed in and not stored here, so the caller must call again whenever it
    /// changes; 5 gives "Available Points: 5".
    /// </summary>
    public void UpdatePoints(int availablePoints)
    {
        if (tittleText != null) tittleText.Text = string.Format(CultureInfo.InvariantCulture, DistributePointsMenu.AvailableFormat, availablePoints);
    }
}
