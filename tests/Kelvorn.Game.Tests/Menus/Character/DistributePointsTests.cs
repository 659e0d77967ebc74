/*
 * Exercises spending attribute points in DistributePointsMenu and saving them when it closes. The
 * constructor first gives character 1 enough experience for 3 points; tests then open the menu,
 * tap rows through OnSelect and close it. Taps change only the menu's local counts, and Saved
 * reads what the inventory holds after the server's answer. Closes gathers the flag passed to the
 * close callback, which is how a test tells a saved close from one with nothing to save.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.UI.Scroll;

namespace Kelvorn.Game.Tests.Menus.Character;

/// <summary>The attribute-points window on the real backend: one point per tap, one save on close, checked by the server.</summary>
public sealed class DistributePointsTests : IDisposable
{
    private readonly CharacterWindowFixture _f = new();

    /// <summary>
    /// Runs after the field initializers, so the fixture is already signed in when the first
    /// request is sent.
    /// </summary>
    public DistributePointsTests()
    {
        // A thousand experience from a match: character 1 reaches level 2, which gives 3 points.
        long userId = 0;
        bool done = false;
        // RecordExperience needs the server's user id, so it is asked for with a plain request
        // first.
        _f.Conx.GetRequest("user/getCharacters", new(), text =>
        {
            var root = Newtonsoft.Json.Linq.JToken.Parse(text);
            // Accepts the id at the top level of the reply or inside its "data" object.
            userId = (long)(root["user_id"] ?? root["data"]!["user_id"])!;
            done = true;
        }, e => Assert.Fail(e.message));
        // The reply is delivered while the lobby is stepped; without this wait userId would still
        // be 0 in the next call.
        Assert.True(_f.Lobby.StepUntilReply(() => done));
        _f.Backend.RecordExperience(userId, 1, 1000);
    }

    public void Dispose() => _f.Dispose();

    private DistributePointsMenu Menu => DistributePointsMenu.Instance!;

    /// <summary>
    /// One entry per close callback: true when points were saved, false when there was nothing to
    /// send. A refused save adds none.
    /// </summary>
    private List<bool> Closes { get; } = new();

    private void Open()
    {
        Menu.Open(StaticComponents.Instance!.Lua.GetCharacterById(1)!, saved => Closes.Add(saved));
        Assert.True(_f.Lobby.StepUntilReply(() => Menu.pointsDistributionHUD != null), "the window did not open");
        _f.Lobby.StepSeconds(0.5f);
    }

    /// <summary>
    /// The caller supplies the end condition because closings end differently: a callback in the
    /// normal case, a notice when the save is refused.
    /// </summary>
    private void CloseAndWait(Func<bool> until)
    {
        Menu.Close();
        Assert.True(_f.Lobby.StepUntilReply(until), "no end to the closing");
        _f.Lobby.StepSeconds(0.2f);
    }

    /// <summary>
    /// Single throws if an attribute has no row or more than one, so each lookup also checks the
    /// list.
    /// </summary>
    private DistributePointsData Row(AttributeType type) => Menu.distributedPoints.Single(r => r.attributeType == type);

    private int Saved(AttributeType type) => _f.Inventory.GetCharacter(1)!.pointsDistribution.GetDistributedPoints(type);

    [Fact]
    public void TapsSpendOnePointEachUntilNoneAreLeftAndClosingSavesThemOnce()
    {
        Open();
        Assert.Equal(3, Menu.availablePoints);
        Assert.Equal("Available Points: 3", Menu.pointsDistributionHUD!.Text);
        Assert.Equal(11, Menu.distributedPoints.Count);
        Assert.Equal("STATS", DynamicScrollWindow.Instance!.UI!.tittle_text!.Text);
        var shown = DynamicScrollWindow.Instance.GetData<DistributePointsManager>()!.ActiveElements;
        Assert.Equal("Lv. 0", shown[0].levelText!.Text);

        Menu.OnSelect(Row(AttributeType.Power), 0);
        Menu.OnSelect(Row(AttributeType.Power), 0);
        Menu.OnSelect(Row(AttributeType.Speed), 4);
        // Fourth tap with 3 points: two went to Power and one to Speed, so this one is ignored and
        // Speed stays at 1.
        Menu.OnSelect(Row(AttributeType.Speed), 4);
        Assert.Equal(0, Menu.availablePoints);
        Assert.Equal((2, 1), (Row(AttributeType.Power).distributedPoints, Row(AttributeType.Speed).distributedPoints));
        // The payload holds one total per attribute, not one entry per tap, and leaves out
        // attributes without points.
        Assert.Equal("""{"character_id":1,"distributed_points":[{"attribute_id":1,"points":2},{"attribute_id":5,"points":1}]}""",
            Newtonsoft.Json.JsonConvert.SerializeObject(Menu.characterDistributedPoints));
        Assert.Equal("Lv. 2", DynamicScrollWindow.Instance.GetData<DistributePointsManager>()!.ActiveElements[0].levelText!.Text);

        CloseAndWait(() => Closes.Count > 0);
        Assert.Equal(new[] { true }, Closes);
        Assert.Equal((2, 1), (Saved(AttributeType.Power), Saved(AttributeType.Speed)));

        // Nothing left: taps do nothing and closing sends nothing.
        Open();
        Assert.Equal(0, Menu.availablePoints);
        Assert.Equal(2, Row(AttributeType.Power).distributedPoints);
        Menu.OnSelect(Row(AttributeType.Power), 0);
        Assert.Equal(2, Row(AttributeType.Power).distributedPoints);
        // The list still holds the first close, so the second one is recognised by the count going
        // past 1.
        CloseAndWait(() => Closes.Count > 1);
        Assert.Equal(new[] { true, false }, Closes);
    }

    [Fact]
    public void TheServerRefusesMoreThanThePointsLeftAndNothingChanges()
    {
        var raw = new CharacterDistributedPoints { character_id = 1 };
        // Builds 4 points by hand, one more than the 3 available, and sends them past the menu, so
        // the server's own check is what refuses.
        for (int i = 0; i < 4; i++) raw.IncreasePoint(AttributeType.Power);
        DBRequestError? refused = null;
        DBPointsDistributionController.Instance!.Save(raw, _ => Assert.Fail("saved more than the points left"), e => refused = e);
        Assert.True(_f.Lobby.StepUntilReply(() => refused != null));
        // The HTTP status is 422, and the parameter code 2 tells which refusal it was.
        Assert.Equal((422, 2), (refused!.code, refused.GetErrorParamCode()));
        Assert.Equal(0, Saved(AttributeType.Power));

        // The window's save refused because the points went elsewhere meanwhile: the player is told, the overlay goes.
        Open();
        Menu.OnSelect(Row(AttributeType.Defense), 1);
        Menu.OnSelect(Row(AttributeType.Defense), 1);
        var elsewhere = new CharacterDistributedPoints { character_id = 1 };
        elsewhere.IncreasePoint(AttributeType.Energy);
        elsewhere.IncreasePoint(AttributeType.Energy);
        bool done = false;
        // Saves 2 of the 3 points while the menu still holds 2 unsaved ones. Only 1 is left on the
        // server, so the menu's save on closing is too large.
        DBPointsDistributionController.Instance.Save(elsewhere, _ => done = true, e => Assert.Fail(e.message));
        Assert.True(_f.Lobby.StepUntilReply(() => done));
        // Waits for the notice and for the overlay to go, since no close callback comes after a
        // refusal.
        CloseAndWait(() => _f.Lobby.Notices.IsOpen && !_f.Busy);
        Assert.Empty(Closes);
        Assert.Equal("error", _f.Lobby.Notices.Title);
        // The refused points are not kept in the client's record, while the 2 Energy points saved
        // in between remain.
        Assert.Equal(0, Saved(AttributeType.Defense));
        Assert.Equal(2, Saved(AttributeType.Energy));
    }
}
