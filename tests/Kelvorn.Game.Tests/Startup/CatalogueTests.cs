
/*
 * Exercises the catalogue store in two ways: by handing reply text straight to its success
 * handler, and by requesting the catalogue from a running backend through the start-up fixture.
 * The handler returns null when it accepts a reply and an error when it refuses one, and a refusal
 * must leave the earlier catalogue readable. The lookups then read from whatever was stored last.
 */
using Kelvorn.Game.Backend.Client;

namespace Kelvorn.Game.Tests.Startup;

/// <summary>The catalogue: the real reply stored, and the lookups' rules on a small fixture.</summary>
public sealed class CatalogueTests
{
    /// <summary>
    /// Built so that a wrong lookup rule gives a different number. Character 1 appears twice, and
    /// the second entry's price of 1 must never be returned. Its first price is 50 in coin 2, ahead
    /// of 900 in coin 1. Skin 5 is listed with an empty price list, and the battle pass is present
    /// but null.
    /// </summary>
    private const string Fixture = """
    {
      "version": 3, "battle_pass_data": null, "advertising": [{"coin_id":1,"amount":5}],
      "news": [{"message":"first","created_at":"2026-01-02"},{"message":"second","created_at":"2026-01-03"}],
      "techniques": [{"id":4,"name_hash":"t4","description_hash":"d4","roles":[]}], "upgrades": [],
      "characters_infos": [
        {"id":1,"name":"one","min_level":0,"prices":[{"coin_id":2,"price":50},{"coin_id":1,"price":900}],
         "techniques":[{"technique_id":4,"prices":[{"coin_id":1,"price":10}]}],
         "transformations":[{"character_id":1,"transformation_id":2,"properties":[{"transformation_index":1,"prices":[{"coin_id":1,"price":70}]}]}],
         "skins":[{"skin_id":5,"prices":[]},{"skin_id":6,"prices":[{"coin_id":1,"price":30}]}]},
        {"id":1,"name":"duplicate","min_level":0,"prices":[{"coin_id":1,"price":1}],"techniques":[],"transformations":[],"skins":[]}
      ]
    }
    """;

    [Fact]
    public void LookupsTakeTheFirstMatchAndFirstPriceAndGiveNoneWhereAStepFindsNothing()
    {
        var p = new DBPatcher();
        // Before any reply the version reads 0, the battle pass id is -1 and price lookups give
        // null, so callers can ask early.
        Assert.Equal((false, 0, -1), (p.IsPatcherDownloaded, p.Version, p.GetBattlePassId()));
        Assert.Null(p.GetCharacterPrice(1));
        Assert.Null(p.OnRequestPatcherSucess(Fixture));

        // A null battle pass is a valid reply, and its id stays at -1.
        Assert.Equal((true, 3, -1), (p.IsPatcherDownloaded, p.Version, p.GetBattlePassId()));
        Assert.Equal((2, 50), (p.GetCharacterPrice(1)!.coin_id, p.GetCharacterPrice(1)!.price));
        Assert.Equal(30, p.GetCharacterSkinPrice(1, 6)!.price);
        Assert.Null(p.GetCharacterSkinPrice(1, 5)); // listed, no price
        Assert.Equal(70, p.GetCharacterTransformationPrice(1, 2, 1)!.price);
        Assert.Null(p.GetCharacterTransformationPrice(1, 2, 2)); // no such step
        Assert.Equal(10, p.GetCharacterTechniquePrice(1, 4)!.price);
        Assert.Null(p.GetCharacterTechniquePrice(9, 4));
        Assert.Equal("t4", p.GetTechnique(4)!.name_hash);
        Assert.Equal(new[] { ("first", "2026-01-02"), ("second", "2026-01-03") }, p.GetNews().Select(n => (n.Message, n.CreateAt)));
    }

    /// <summary>
    /// The cases are text that is not JSON, JSON whose root is an array, an object without the
    /// battle_pass_data member, and a version that is not a number. Leaving the member out is
    /// refused although a null value is accepted.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"version":9,"news":[],"advertising":[],"characters_infos":[],"techniques":[],"upgrades":[]}""")]
    [InlineData("""{"version":"x","battle_pass_data":null,"news":[],"advertising":[],"characters_infos":[],"techniques":[],"upgrades":[]}""")]
    public void ABrokenReplyIsRefusedWholeAndKeepsTheStoredCatalogue(string reply)
    {
        var p = new DBPatcher();
        Assert.Null(p.OnRequestPatcherSucess(Fixture));
        Assert.NotNull(p.OnRequestPatcherSucess(reply));
        // The third case carries version 9, so reading 3 here shows that nothing of the refused
        // reply was kept.
        Assert.Equal(3, p.Version);
        Assert.Equal(50, p.GetCharacterPrice(1)!.price);
    }

    [Fact]
    public void TheRealCatalogueIsStoredFromTheBackend()
    {
        using var f = new StartupFixture();
        var p = KelvornController.Instance!.Patcher;
        DBRequestError? error = null;
        bool ok = false;
        p.RequestPatcher(1, 12, () => ok = true, e => error = e);
        // Waiting for either callback lets a refusal show up as the error below instead of as a
        // timeout.
        Assert.True(f.StepUntil(() => ok || error != null));
        Assert.Null(error);
        Assert.True(p.IsPatcherDownloaded);
        Assert.Equal(1, p.Version);
        Assert.NotEmpty(p.CharacterInfos);
        var first = p.CharacterInfos[0];
        // Compares references, and also holds when the first character has no price, since both
        // sides are then null.
        Assert.Same(first.prices.FirstOrDefault(), p.GetCharacterPrice(first.id));
    }
}
