/*
 * Checks the plain-value rules of the local-slot front end with theories whose rows pair an input
 * with its expected result. The first three each call one static function. The last builds a
 * LobbyFixture, sets up a single attribute in the settings, the catalogue, the figure and the
 * character record, and checks the row UpgradeController makes from them.
 */
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Menus.LocalSlots;

namespace Kelvorn.Game.Tests.Menus.LocalSlots;

/// <summary>The rules of the local-slot front end that need no scene: the front-end setting, the diamond prices and the upgrade bar.</summary>
public sealed class LocalSlotRulesTests
{
    [Theory]
    [InlineData(null, FrontEnd.Live, false)]
    [InlineData("", FrontEnd.Live, false)]
    [InlineData("live", FrontEnd.Live, false)]
    [InlineData("localSlots", FrontEnd.LocalSlots, false)]
    [InlineData(" LOCALSLOTS ", FrontEnd.LocalSlots, false)]
    [InlineData("baseMenu", FrontEnd.BaseMenu, false)]
    [InlineData("lobby2", FrontEnd.Live, true)]
    public void TheSettingChoosesTheFrontEndAndAnUnknownOneFallsBackToTheLiveOneWithALogLine(string? setting, FrontEnd expected, bool logged)
    {
        var lines = new List<string>();
        void Listen(string line) => lines.Add(line);
        // Log.Line is static and outlives the test, so the finally below must take the handler off
        // even when the assertion throws.
        Kelvorn.Engine.App.Log.Line += Listen;
        try { Assert.Equal(expected, FrontEnds.Of(setting)); }
        finally { Kelvorn.Engine.App.Log.Line -= Listen; }
        Assert.Equal(logged, lines.Exists(l => l.Contains("Unknown front end", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The price is the number of the next step times 10, or times 20 once ten are bought: 9 gives
    /// 10 * 10 = 100, 10 gives 11 * 20 = 220.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(4, 50)]
    [InlineData(9, 100)]
    [InlineData(10, 220)]
    [InlineData(11, 240)]
    [InlineData(19, 400)]
    public void TheDiamondPriceOfTheNextStepDoublesItsRateFromTheTenthStep(int currentUpgrade, int price)
        => Assert.Equal(price, UpgradeController.DiamondPrice(currentUpgrade));

    /// <summary>
    /// With a maximum of 5 the fill is current / max. The rows with 20 fit (current - 20) / 20 held
    /// at 0 from below, so 12 gives 0 and 25 gives 5 / 20 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0f)]
    [InlineData(0, -1, 0f)]
    [InlineData(0, 5, 0f)]
    [InlineData(2, 5, 0.4f)]
    [InlineData(5, 5, 1f)]
    [InlineData(12, 20, 0f)]
    [InlineData(25, 20, 0.25f)]
    public void TheUpgradeBarNeverDividesByAMissingMaximumAndStaysWithinItsFrame(int current, int max, float fill)
        => Assert.Equal(fill, UpgradeTemplate.Fill(current, max), 3);

    /// <summary>
    /// Values are the base 5 plus 0.5 for each upgrade bought: 2 bought gives 6, with 6.5 offered
    /// next; 5 of 5 gives 7.5 and no offer. A maximum of 0 stands for no catalogue entry, which
    /// leaves the offer open.
    /// </summary>
    [Theory]
    [InlineData(2, 5, true, "Increase your character's Power attribute from <color=yellow> 6 </color> to <color=yellow> 6.5")]
    [InlineData(5, 5, false, "your attribute Power went up from <color=yellow>5</color> to <color=yellow>7.5</color>")]
    [InlineData(7, 0, true, "from <color=yellow> 8.5 </color> to <color=yellow> 9")]
    public void AnUpgradeRowOffersTheNextStepUntilTheCatalogueMaximumAndThenShowsTheTotalReached(int bought, int max, bool offered, string text)
    {
        var settings = new Kelvorn.Game.Core.Lua();
        settings.upgrades = new() { new UpgradeProperty { type = AttributeType.Power, factor = 0.5f } };
        using var f = new LobbyFixture(settings: settings);
        var possessions = Kelvorn.Game.Backend.Client.KelvornController.Instance!;
        possessions.Patcher.upgrades = max > 0 ? new() { new DBUpgrade { type = AttributeType.Power, maxUpgrades = max } } : new();
        var upgrades = UpgradeController.Get();
        // With the list cut down to Power, CreateData returns the one row that Assert.Single
        // demands.
        upgrades.attributes.Clear();
        upgrades.attributes.Add(AttributeType.Power);
        var step = new Kelvorn.Game.Look.Loadout.CharacterTransformation();
        step.attributes.Add(new Kelvorn.Game.Fighter.AttributeFactor(AttributeType.Power, 5));
        var character = new Kelvorn.Game.Fighter.Character();
        character.transformations.Add(new Kelvorn.Game.Look.Loadout.CharacterTransformationLine { transformationId = 1, transformations = { step } });
        var record = new DBCharacterData();
        record.upgrades.Add(new DBCharacterUpgrade { id = (int)AttributeType.Power, index = bought });

        var row = Assert.Single(upgrades.CreateData(character, record));
        Assert.Equal(offered, row.upgradeAvaiable);
        Assert.Equal(bought, row.CurrentUpgrade);
        Assert.Equal(max, row.maxUpgrade);
        Assert.Equal((UpgradeController.DiamondCoinId, UpgradeController.DiamondPrice(bought), 35), row.PriceSettings);
        Assert.Contains(text, row.Description, StringComparison.Ordinal);
    }
}
