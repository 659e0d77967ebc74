/*
 * Builds a DBNoticeHandler list on the main canvas of a lobby and checks what its rows show and
 * how it scrolls. The List helper creates the list, steps time and forces a refresh, so the tests
 * start from rows that are already filled. The scroll test sets the normalized position, where 1
 * is the top and 0 the bottom, and steps again before each insert, because the list's reaction
 * depends on where the view stands at that moment.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Menus.Economy;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Tests.Menus.Economy;

/// <summary>The news list: its shading by turns and where the view stays when news is appended.</summary>
public sealed class NewsListTests
{
    /// <summary>
    /// The day is i % 9 + 1, which keeps it to one digit from 1 to 9: entry 1 is dated 02, entry 2
    /// is 03 and entry 9 is 01.
    /// </summary>
    private static List<DBNoticeTemplateData> News(int n)
        => Enumerable.Range(1, n).Select(i => new DBNoticeTemplateData { Message = "news " + i, CreateAt = "2026-06-0" + (i % 9 + 1) }).ToList();

    private static DBNoticeHandler List(LobbyFixture f, int news)
    {
        var rt = At(Node("News", CanvasManager.Instance!.MainCanvas!.RectTransform), new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        var list = DBNoticeHandler.Create(rt, News(news));
        f.StepSeconds(0.1f);
        list.ForceRefresh();
        return list;
    }

    [Fact]
    public void RowsAreWhiteAndGreyByTurnsWithTheirDatesAndNoNewsGivesNoRows()
    {
        using var f = new LobbyFixture();
        f.OpenLobby();
        var list = List(f, 3);
        Assert.Equal(3, list.ActiveElementCount);
        // Shading follows the row's position counted from zero, so the middle row of three, index
        // 1, takes OddColor.
        Assert.Equal(new[] { Color.White, DBNoticeTemplate.OddColor, Color.White }, list.ActiveElements.Select(r => r.messageText!.Color));
        Assert.Equal("news 2", list.ActiveElements[1].messageText!.Text);
        Assert.Equal("2026-06-03", list.ActiveElements[1].createAt_text!.Text);

        Assert.Equal(0, List(f, 0).ActiveElementCount);
    }

    [Fact]
    public void AnEntryAppendedAtTheBottomStaysInViewButOneAppendedWhileScrolledUpDoesNotMoveTheView()
    {
        using var f = new LobbyFixture();
        f.OpenLobby();
        var list = List(f, 12);
        list.ScrollRect!.VerticalNormalizedPosition = 1; // at the top
        f.StepSeconds(0.1f);
        // Taken after the step, so that it holds the settled position at the top; the insert must
        // leave exactly this value.
        var before = list.ScrollRect.Content!.AnchoredPosition;
        list.Insert(new DBNoticeTemplateData { Message = "late news" }, 0);
        f.StepSeconds(0.1f);
        Assert.False(list.onBottom);
        Assert.Equal(before, list.ScrollRect.Content.AnchoredPosition);

        list.ScrollRect.VerticalNormalizedPosition = 0; // at the bottom
        f.StepSeconds(0.1f);
        list.Insert(new DBNoticeTemplateData { Message = "latest news" }, 0);
        f.StepSeconds(0.1f);
        Assert.True(list.onBottom);
        Assert.True(list.IsAtEnd);
        Assert.Contains(list.ActiveElements, r => r.messageText!.Text == "latest news");
    }
}
