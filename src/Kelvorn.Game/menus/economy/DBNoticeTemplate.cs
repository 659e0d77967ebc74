/*
 * Builds and fills one row of the news list. Builder lays out the row object once per instance,
 * with empty labels kept in the component's fields. Setup then writes an entry into those labels,
 * and may do so repeatedly as the pool gives the row another placement.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.UI.Pooled;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>A news row: the message, white or grey by turns, and its date as it came.</summary>
public class DBNoticeTemplate : PooledScrollRectElement<DBNoticeTemplateData>
{
    public static readonly Color OddColor = new(0.7058824f, 0.7058824f, 0.7058824f, 1);
    /// <summary>
    /// Used both for the row's layout and as the element size in DBNoticeHandler.Create, so the two
    /// stay equal.
    /// </summary>
    public const float Height = 54;

    public Label? messageText;
    public Label? createAt_text;

    public static readonly Template Builder = new("DBNoticeTemplate", () =>
    {
        var rt = Node("NewsRow");
        Layout(rt, Height);
        var row = rt.SceneObject.AddComponent<DBNoticeTemplate>();
        var message = Node("Message", rt);
        message.AnchorMin = Vector2.Zero;
        message.AnchorMax = Vector2.One;
        // In a row of 54 the message gets 54 - 18 = 36 in height, and the shift of 6 upwards makes
        // room for the date strip of 16 at the bottom.
        message.SizeDelta = new Vector2(-16, -18);
        message.AnchoredPosition = new Vector2(0, 6);
        row.messageText = EconomyUi.RichText(message, "", 14, TextAnchor.MiddleLeft);
        var date = Node("Date", rt);
        date.AnchorMin = Vector2.Zero;
        date.AnchorMax = new Vector2(1, 0);
        date.Pivot = new Vector2(0.5f, 0);
        date.SizeDelta = new Vector2(-16, 16);
        row.createAt_text = Text(date, "", 11, TextAnchor.MiddleRight);
        row.createAt_text.Color = EconomyUi.Muted;
        return rt.SceneObject;
    });

    public override void Setup(int placement, List<DBNoticeTemplateData> allData)
    {
        var data = allData[placement];
        if (messageText != null)
        {
            // The colour follows the placement in the list, not the row object, so it is set on
            // each call: placement 0 is white, 1 grey, 2 white again.
            messageText.Color = placement % 2 == 0 ? Color.White : OddColor;
            messageText.Text = data.Message;
        }
        if (createAt_text != null) createAt_text.Text = data.CreateAt;
    }

    public override void SetupEvents(Action<DBNoticeTemplateData, int>? onClickEvent) { }

    public override void SetInteractable(bool arg) { }
}
