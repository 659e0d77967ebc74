/*
 * Draws news messages as pooled rows with a date beneath each message. Builder creates the two
 * labels and stores them in the row, and Setup fills them from the list entry at the given
 * placement. DBNoticeHandler is the list that holds such rows; its short Init passes on the
 * template and no click callback, since the rows do not react to clicks.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Menus.Patcher;

/// <summary>A row of the news list: the message, in white or grey by turns, and its date as the catalogue gives it.</summary>
public class DBNoticeTemplate : PooledScrollRectElement<DBNoticeTemplateData>
{
    public static readonly Color Odd = new(180f / 255f, 180f / 255f, 180f / 255f, 1f);

    public static readonly Template Builder = new("DBNoticeTemplate", () =>
    {
        var rt = UiBuild.Node("DBNoticeTemplate");
        UiBuild.Layout(rt, 54);
        var row = rt.SceneObject.AddComponent<DBNoticeTemplate>();
        row.messageText = UiBuild.Text(UiBuild.At(UiBuild.Node("Message", rt), new Vector2(0, 1), new Vector2(560, 34), new Vector2(8, -2), new Vector2(0, 1)), "", 15, TextAnchor.UpperLeft);
        row.createAt_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Date", rt), new Vector2(0, 0), new Vector2(560, 16), new Vector2(8, 2), new Vector2(0, 0)), "", 11, TextAnchor.MiddleLeft);
        row.createAt_text.Color = Odd;
        return rt.SceneObject;
    });

    public Label? messageText, createAt_text;

    public override void Setup(int placement, List<DBNoticeTemplateData> allData)
    {
        var data = allData[placement];
        if (messageText != null)
        {
            // Chosen by placement, not by row object, so the colour must be set again whenever a
            // pooled row is reused: placements 0 and 2 are white, 1 and 3 grey.
            messageText.Color = placement % 2 == 0 ? Color.White : Odd;
            messageText.Text = data.Message;
        }
        if (createAt_text != null) createAt_text.Text = data.CreateAt;
    }

    public override void SetupEvents(Action<DBNoticeTemplateData, int>? onClickEvent) { }

    public override void SetInteractable(bool arg) { }
}

/// <summary>The news list of the patcher screen; it keeps to its bottom when news is appended there.</summary>
public class DBNoticeHandler : SimplePooledScrollRect<DBNoticeTemplateData, DBNoticeTemplate>
{
    public bool forceBottom = true;

    /// <summary>
    /// The template field must be assigned before this call; the exclamation mark only quiets the
    /// null warning and checks nothing.
    /// </summary>
    public void Init(float elementSize, float spaceBetweenElements, List<DBNoticeTemplateData> data)
        => Init(elementSize, spaceBetweenElements, template!, data, null);
}
