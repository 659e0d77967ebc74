/*
 * Checks two windows that the lobby opens in the shared FlexibleWindow: the player's statistics
 * and the entry of codes. The pure parts, the kill percentage and the choice of message for a
 * refusal, are tested by tables without a scene. The profile test uses statistics set locally,
 * while the redeeming test goes to the backend twice with the same code and follows the notice
 * from typing to its own disappearance. Both windows must hand input back to the lobby when they
 * close.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Menus.Economy;
using Kelvorn.Game.Tests.Backend.Requests;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Tests.Menus.Economy;

/// <summary>The statistics window and redeeming codes, opened from the lobby.</summary>
public sealed class StatisticsAndCodesTests : IClassFixture<RequestBackend>
{
    private readonly RequestBackend _backend;

    public StatisticsAndCodesTests(RequestBackend backend) => _backend = backend;

    /// <summary>
    /// The share is kills over kills plus deaths: 3 and 1 give 3 / 4, or 75.00%, and 1 and 2 give
    /// 33.33%. With 0 and 0 there is nothing to divide by and the result is 0.00%.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0.00%")]
    [InlineData(3, 1, "75.00%")]
    [InlineData(1, 0, "100.00%")]
    [InlineData(1, 2, "33.33%")]
    [InlineData(0, 5, "0.00%")]
    public void TheKillShareIsAPercentWithTwoDecimals(int kill, int death, string text)
        => Assert.Equal(text, StatisticsMenuHandler.KillPercent(kill, death));

    [Fact]
    public void TheProfileShowsTheNicknameAndTenCellsAndItsCloseGivesTheLobbyBack()
    {
        using var f = new LobbyFixture();
        // Set before the profile is opened, because the cells are drawn from these values: 3 kills
        // and 1 death become the 75.00% in cell 2, and the damage appears as 12.5 in cell 7.
        DBAuth.Instance!.SetUserStatistics(new DBUserStatistics { level = 4, experience = 9000, kill = 3, death = 1, damage_inflicted = 12.5f });
        var lobby = f.OpenLobby();
        lobby.InputUserProfile();
        f.StepSeconds(0.8f);
        var window = FlexibleWindow.Instance!;
        Assert.True(window.IsOpenned);
        var texts = window.IFlexibleData.OfType<FlexibleText>().Select(t => t.text!.Text).ToList();
        Assert.Equal("Statistics of ria", texts[0]);
        var grid = window.IFlexibleData.OfType<FlexibleTextGrid>().Single();
        var cells = StatisticsMenuHandler.GetPhrases(DBAuth.Instance.UserStatistics!).Select(p => p.message).ToList();
        Assert.Equal(10, cells.Count);
        Assert.Equal("<color=yellow><b><size=14>k/d</size></b></color>\n75.00%", cells[2]);
        Assert.Equal("<color=yellow><b><size=14>damage</size></b>\n<size=12>infringed</size></color>\n12.5", cells[7]);
        Assert.NotNull(grid);
        Assert.False(f.LobbyTakesInput);

        window.UI!.CloseButton!.OnClick.Invoke();
        f.StepSeconds(0.8f);
        Assert.False(window.IsOpenned);
        Assert.True(f.LobbyTakesInput);
        Assert.Equal(1f, f.LobbyAlpha, 3);
    }

    /// <summary>
    /// Only status 422 is explained by its field code. A code of -1 stands for an empty error list,
    /// which has its own key; an unlisted code such as 9, or another status, gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(422, 2, "a229")]
    [InlineData(422, 4, "a53")]
    [InlineData(422, 5, "a52")]
    [InlineData(422, -1, "a230")]
    [InlineData(422, 9, "")]
    [InlineData(500, 1, "")]
    public void ACodeRefusalSaysWhyByItsFirstFieldCode(int status, int code, string key)
    {
        var error = new DBRequestError { code = status, errors = code < 0 ? new() : new() { new DBRequestErrorParam { field = "code_hash", code = code } } };
        Assert.Equal(key, CodeHandler.GetErrorMessage(error));
    }

    [Fact]
    public void ACodeIsRedeemedOnceAndEachResultNoticeGoesBySelfASecondLater()
    {
        using var e = new EconomyLobby(_backend);
        var lobby = e.F.OpenLobby();
        int gold = e.Coin(1);
        int closes = 0;

        // Takes one code from the lobby to its result notice and leaves that notice open for the
        // caller. It resets closes, so each run counts its own.
        void Redeem(string code)
        {
            lobby.InputCodes();
            e.F.StepSeconds(0.8f);
            var codes = CodeHandler.Instance!;
            closes = 0;
            var back = codes.OnInputClose!;
            // Wraps the close handler to count its calls and still runs the handler it replaces;
            // without that call the lobby would not get its input back.
            codes.OnInputClose = () => { closes++; back(); };
            // Two characters are too few, so the button stays disabled until the whole code is
            // typed.
            codes.OnTyped(code[..2]);
            Assert.False(codes.confirmButton.Component!.button_component!.Interactable);
            codes.OnTyped(code);
            Assert.True(codes.confirmButton.Component!.button_component!.Interactable);
            codes.Confirm();
            // The entry form and the result share the same notice window, so being open is not
            // enough: the result is recognised by having a message and no input field.
            e.Until(() => e.F.Notices.IsOpen && !e.F.Notices.HasInput && e.F.Notices.Message.Length > 0, "no result notice");
            Assert.Equal(0, closes);
            Assert.False(e.F.Notices.HasCloseButton);
        }

        Redeem("WELCOME2026");
        Assert.Contains("redeemed", e.F.Notices.Message);
        Assert.Equal(gold + 1000, e.Coin(1));
        // The notice has no close button and leaves by itself; 1.8 seconds cover the second it
        // stays and the time it takes to close.
        e.F.StepSeconds(1.8f);
        Assert.False(e.F.Notices.IsOpen);
        Assert.Equal(1, closes);
        Assert.True(e.F.LobbyTakesInput);

        // The same code in lower case counts as the same code: it is refused with the key that
        // field code 2 gives, and the gold stays at 1000 above the start.
        Redeem("welcome2026");
        Assert.Equal(TranslateHandler.GetMessage("a229", "a229"), e.F.Notices.Message);
        Assert.Equal(gold + 1000, e.Coin(1));
        e.F.StepSeconds(1.8f);
        Assert.False(e.F.Notices.IsOpen);
        Assert.Equal(1, closes);
        Assert.True(e.F.LobbyTakesInput);
    }
}
