/*
 * Checks the match chat: which typed lines may be sent and where they are cut, how many lines the
 * list keeps, what happens to markup in a received line, and the pause after sending. Filter and
 * Format are static and need no scene; the list and the pause need a chat object on a host whose
 * clock the test steps.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Match;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.Tests.Match;

public class GameplayChatTests
{
    private static readonly string Sixty = new('a', 60);

    /// <summary>
    /// The limit counts UTF-16 units: 59 letters and one emoji make 61, and a cut at 60 would split
    /// the surrogate pair, so only the 59 letters are sent.
    /// </summary>
    public static TheoryData<string?, bool, string?> Lines => new()
    {
        { "hello", true, "hello" },
        { Sixty, true, Sixty },                       // exactly 60 goes whole
        { Sixty + "b", true, Sixty },                 // 61 sends the first 60
        { new string('a', 59) + "\U0001F600", true, new string('a', 59) }, // a character is never cut in half
        { "a < b", true, null },
        { "<b>loud</b>", true, null },
        { "", true, null },
        { null, true, null },
        { "hello", false, null },                     // within the pause after a line
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_typed_line_is_checked_and_cut(string? typed, bool available, string? sent) =>
        Assert.Equal(sent, GameplayChat.Filter(typed, available));

    [Fact]
    public void The_lists_keep_as_many_lines_as_labels_oldest_dropped_and_received_markup_is_inert()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var chat = GameplayChat.Build((RectTransform)new SceneObject("hud", new RectTransform()).Transform);
        for (int i = 1; i <= 4; i++) chat.UpdateLog("line " + i);
        Assert.Equal(["line 2", "line 3", "line 4"], chat.messageUIList.Select(l => l.Text));

        string shown = GameplayChat.Format(new Room.ChatLine("<b>Ash</b>", "", "<color=red>hi</color>", 0, 1, 0));
        Assert.DoesNotContain("<b>", shown, StringComparison.Ordinal);
        Assert.DoesNotContain("<color=red>", shown, StringComparison.Ordinal);
        Assert.Contains("hi", shown, StringComparison.Ordinal);

        // A sent line starts the pause; a refused one does not.
        chat.OnFinish("a < b");
        Assert.True(chat.isChatAvaiable);
        chat.OnFinish("hello");
        Assert.False(chat.isChatAvaiable);
        // Two steps of 0.3 s bracket the pause: it still holds after the first and has ended after
        // the second.
        host.Step(0.3f);
        Assert.False(chat.isChatAvaiable);
        host.Step(0.3f);
        Assert.True(chat.isChatAvaiable);
    }
}
