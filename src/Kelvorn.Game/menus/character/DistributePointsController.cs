/*
 * Shows one attribute per pooled list row and reports taps on it. The builder makes the row's
 * scene node and fills its label and button fields; Setup then ties the row to an index of the
 * shared list, and SetupEvents stores the callback. A tap runs through OnClick to that callback,
 * for which DistributePointsMenu passes its OnSelect. The menu does the counting and then updates
 * the window, so the row only displays and forwards.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Menus.Character;

/// <summary>A row of the attribute-points window: the attribute's name and level; a tap spends a point on it.</summary>
public class DistributePointsController : PooledScrollRectElement<DistributePointsData>
{
    public static readonly Template Builder = new("DistributePointsController", () =>
    {
        var rt = UiBuild.Node("DistributePointsController");
        UiBuild.Layout(rt, 44);
        var (button, face, _) = UiBuild.Button(rt, "", 12, Color.White);
        KelvornTheme.Skin(face, KelvornTheme.Shared.Row);
        var row = rt.SceneObject.AddComponent<DistributePointsController>();
        row.button = button;
        row.attributeNameText = UiBuild.Text(UiBuild.At(UiBuild.Node("Name", rt), new Vector2(0, 0.5f), new Vector2(150, 30), new Vector2(12, 0), new Vector2(0, 0.5f)), "", 16, TextAnchor.MiddleLeft);
        row.levelText = UiBuild.Text(UiBuild.At(UiBuild.Node("Level", rt), new Vector2(1, 0.5f), new Vector2(80, 30), new Vector2(-12, 0), new Vector2(1, 0.5f)), "", 16, TextAnchor.MiddleRight);
        row.levelText.Color = ThemeArt.Gold;
        row.levelText.Bold = true;
        return rt.SceneObject;
    });

    public Label? attributeNameText, levelText;
    public Button? button;
    public DistributePointsData? data;
    public Action<DistributePointsData, int>? onClickEvent;
    public int placement;

    /// <summary>
    /// The listener reads data, placement and onClickEvent at tap time, so a row bound to another
    /// index needs no new wiring.
    /// </summary>
    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    public override void Setup(int placement, List<DistributePointsData> allData)
    {
        this.placement = placement;
        // Keeps the list's own object, so a tap hands the menu the very instance whose
        // distributedPoints it raises. The placement must be a valid index of allData, or the
        // indexer throws.
        data = allData[placement];
        if (attributeNameText != null) attributeNameText.Text = data.attributeType.ToString();
        // The label is a snapshot: raising distributedPoints leaves it unchanged until Setup runs
        // again.
        if (levelText != null) levelText.Text = "Lv. " + data.distributedPoints.ToString(CultureInfo.InvariantCulture);
    }

    public override void SetupEvents(Action<DistributePointsData, int>? onClickEvent) => this.onClickEvent = onClickEvent;

    public override void SetInteractable(bool arg)
    {
        if (button != null) button.Interactable = arg;
    }

    public void OnClick()
    {
        if (data != null) onClickEvent?.Invoke(data, placement);
    }
}

/// <summary>The attribute-points window's list.</summary>
public class DistributePointsManager : SimplePooledScrollRect<DistributePointsData, DistributePointsController>;
