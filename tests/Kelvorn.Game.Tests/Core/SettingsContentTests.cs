/*
 * Loads the authored settings and translations from the content folder and checks that the records
 * refer to each other correctly. Settings and Texts are loaded once and shared by the tests, so a
 * test that binds sprites or changes the language loads its own copy. The checks follow references
 * from one database to the next, for example from a character to its race, techniques, sprites and
 * colors. Translation keys are gathered from the loaded records, so a new record brings its own
 * text check. A failure here usually means that content was changed without its counterpart.
 */
using Kelvorn.Engine.Assets;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.Core;

/// <summary>The authored content/settings and content/translations: loaded for real, every lookup checked.</summary>
public class SettingsContentTests
{
    /// <summary>
    /// The search starts at the test output folder. If nothing is found the static initializer
    /// throws, and the tests of this class fail with it.
    /// </summary>
    private static readonly string Content = ContentLocator.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("content folder not found");

    /// <summary>
    /// Loaded with debug settings off, so switches left on in the files do not show here; the first
    /// test loads them again to see the raw values.
    /// </summary>
    private static readonly Lua Settings = Lua.LoadFrom(Path.Combine(Content, Lua.DefaultFolder), new LuaLoadOptions { AllowDebugSettings = false });

    private static readonly LocalizationStore Texts = LocalizationStore.LoadFrom(Path.Combine(Content, LocalizationStore.DefaultFolder));

    [Fact]
    public void SwitchesAndAddressesAreSafeAndComplete()
    {
        var unknown = new List<string>();
        // The loader only logs a field it does not know, so a misspelled name would otherwise pass
        // unnoticed. The lock guards the list in case lines arrive from several threads.
        void Listen(string line) { if (line.Contains("unknown field")) lock (unknown) unknown.Add(line); }
        Kelvorn.Engine.App.Log.Line += Listen;
        Lua raw;
        // Debug settings are allowed here so that the switches keep the values in the files. With
        // them disallowed the loader would clear them, and the false checks below would prove
        // nothing.
        try { raw = Lua.LoadFrom(Path.Combine(Content, Lua.DefaultFolder), new LuaLoadOptions { AllowDebugSettings = true }); }
        finally { Kelvorn.Engine.App.Log.Line -= Listen; }
        Assert.Empty(unknown);
        Assert.False(raw.testeMode);
        Assert.False(raw.networkDatabaseSettings.debugMode);
        Assert.Equal("", raw.testAccountId);

        var net = Settings.NetworkDatabaseSettings;
        Assert.True(Uri.TryCreate(net.GetConnectionURL, UriKind.Absolute, out _));
        Assert.EndsWith("/", net.GetConnectionURL);
        Assert.Matches(@"^https?://[^:/]+:\d+$", net.GetMasterURL);
        Assert.True(Settings.GeneralSettings.AppVersion > 0);
        Assert.False(string.IsNullOrEmpty(Settings.SceneSettings.mainScene));
        Assert.True(Settings.SceneSettings.tutorialScene.IsValid);
        Assert.All(Settings.SceneUI.Gameplay.All(), t => Assert.True(t.IsValid));
        Assert.True(Settings.LoadingBar.IsValid);
        Assert.NotNull(Settings.advertsing.GetSequentialBanner());
        foreach (var social in new[] { "discord", "facebook", "youtube" })
            Assert.StartsWith("https://", Settings.GetSocialURL(social));
        Assert.NotEqual("", Settings.GetUserTag(1));
        Assert.Equal(6, Settings.hudFrames.Count);
        Assert.NotNull(Settings.GetColorGradient(0));
        Assert.NotNull(Settings.GetColorGradient(1));
    }

    [Fact]
    public void EveryCharacterReachesItsRaceDashVocationTechniquesAndSkins()
    {
        Assert.NotEmpty(Settings.Characters);
        Assert.Same(Settings.Characters[0], Settings.Character(0));
        foreach (var c in Settings.Characters)
        {
            // Lookups return the first match, so getting this same object back also proves that no
            // earlier character has the same id.
            Assert.Same(c, Settings.GetCharacterById(c.characterId));
            Assert.NotNull(Settings.GetRace(c.bodyPropertyId));
            Assert.NotNull(Settings.GetDashProperty(c.dashPropertyId));
            Assert.NotNull(Settings.GetVocation(c.vocation));
            Assert.NotNull(Settings.SpriteDatabase.GetElement(c.characterFaceset));
            Assert.NotNull(Settings.SpriteDatabase.GetElement("character_" + c.characterId));
            Assert.NotEmpty(c.animationSettings.animations);
            Assert.NotEmpty(c.characterOutfits);
            Assert.NotNull(c.GetCharacterOutfitPropertyByIndex(0));
            // Indexing position 0 makes at least one transformation per character a requirement:
            // an empty list throws here.
            Assert.NotNull(c.GetTransformationLine(c.transformations[0].transformationId));
            foreach (var t in c.techniques)
            {
                Assert.Same(t, c.GetLocalTechniqueData(t.Id));
                Assert.Equal(-1, t.helperId);
                Assert.NotNull(Settings.techniqueDatabase.Get(t.Id));
                // IsType accepts only this exact type, so a missing technique or one of a derived
                // type fails. The technique id must therefore exist in the character, in the
                // shared database and in the race.
                Assert.IsType<Kelvorn.Game.Techniques.CharacterTechniqueConfig>(Settings.GetRace(c.bodyPropertyId)!.GetTechnique(t.Id));
                Assert.NotNull(Settings.SpriteDatabase.GetElement("technique_" + t.Id));
                Assert.All(t.colors, id => Assert.NotNull(Settings.ColorDatabase.GetColor(id)));
            }
            // An outfit names a body of its own, which may differ from the character's race, so it
            // is looked up separately.
            foreach (var skin in c.characterOutfits) Assert.NotNull(Settings.GetRace(skin.outfitProperty.BodyId));
        }
        Assert.NotNull(Settings.GetRaceByIndex(0));
        // A repeated race id would hide the later entry from GetRace, so the ids must be unique.
        Assert.Equal(Settings.RaceDatabase.Count, Settings.RaceDatabase.Select(r => r.id).Distinct().Count());
    }

    [Fact]
    public void DatabasesHoldEnoughToRun()
    {
        // Walks the enum and not the data, so a value added to AttributeType needs an upgrade
        // record before this passes.
        foreach (AttributeType t in Enum.GetValues<AttributeType>()) Assert.NotNull(Settings.Upgrade(t));
        foreach (var mode in Settings.GameModes) Assert.NotNull(Settings.SpriteDatabase.GetElement("game_mode_" + mode));
        // The comparison covers order as well as content: reordering the game modes in the
        // settings breaks it.
        Assert.Equal([GameMode.Beginners, GameMode.Intermediary, GameMode.Advanced, GameMode.Unlimited], Settings.GameModes);
        Assert.NotNull(Settings.GameSetting(1));
        Assert.NotNull(Settings.GetMobProperty(1));
        Assert.NotNull(Settings.GetLoot(1));
        Assert.NotNull(Settings.GetChest(1));
        Assert.NotNull(Settings.GetHyperSoulCharacter(Settings.HyperSoulDatabase[0].characterId));
        Assert.NotNull(Settings.GetRandomHyperSoulCharacter());
        Assert.NotNull(Settings.GetTechniqueEffects(1));
        Assert.NotNull(Settings.EffectDatabase.Get("LevelUP"));
        Assert.NotNull(Settings.PaintPresetDatabase.GetById(1));
        Assert.NotNull(Settings.VisualPresetDatabase.GetById(1));
        Assert.True(Settings.ColorDatabase.Count >= 8);
        Assert.All(Settings.ColorDatabase.Colors, c => Assert.NotEmpty(c.data));
        // The list may have empty slots, but a shape that is present must sit at the position
        // equal to its Id.
        Assert.All(Settings.shapeDatabase.Database.Select((s, i) => (s, i)).Where(x => x.s != null), x => Assert.Equal(x.i, x.s!.Id));
        Assert.Equal(1004, Settings.relativeItemsDatabase.GetRelativeItem(1, 2, 1001));
        // The reverse lookup must undo the forward one: 1001 leads to 1004, and 1004 leads back to
        // 1001.
        Assert.Equal(1001, Settings.relativeItemsDatabase.GetReverseRelativeItem(1, 2, 1004));

        var sounds = Settings.SoundSettings;
        Assert.NotEqual("", sounds.MenuSound);
        Assert.NotEqual("", sounds.ButtonSound);
        Assert.NotEqual("", sounds.DefaultGameplayTheme.Clip);
        Assert.NotEmpty(sounds.SoundDatabase.punchSounds);
        Assert.True(sounds.SoundDatabase.genericFX.Count > 23); // the hit effect is played by position 23

        // Maps are grouped, so they are flattened first; the ids must be unique across all groups,
        // not just inside one.
        var maps = Settings.Maps.Data.SelectMany(v => v.maps).ToList();
        Assert.NotEmpty(maps);
        Assert.Equal(maps.Count, maps.Select(m => m.id).Distinct().Count());
        foreach (var m in maps)
        {
            Assert.Same(m, Settings.Maps.GetMap(m.id));
            Assert.True(m.assetReferenceMap.IsValid);
            Assert.True(m.assetReferenceBackground.IsValid);
            Assert.NotEqual("", m.mapSound.ThemeSound.Clip);
            Assert.NotEqual("", m.mapSound.AmbienceSound.Clip);
            // Position and offset are compared exactly, so each map has to carry these same
            // values.
            Assert.Equal(new System.Numerics.Vector3(-36.62f, 15.6f, 0f), m.instantiateMapPos);
            Assert.Equal(new System.Numerics.Vector2(0, -0.6f), m.offset);
        }

        Assert.NotEmpty(Settings.Host);
        foreach (var h in Settings.Host)
        {
            Assert.NotEmpty(h.hostList);
            Assert.NotNull(Settings.SpriteDatabase.GetElement(h.icon));
            Assert.All(h.hostList, s => Assert.InRange(s.port, 1, 65535));
        }
    }

    [Theory]
    [InlineData("coin_1")]
    [InlineData("card_rarity_1")]
    [InlineData("classification_1")]
    [InlineData("character_classification_1")]
    [InlineData("icon_transformation_1_0")]
    [InlineData("item_1")]
    [InlineData("server_1")]
    [InlineData("server_horizontal_1")]
    [InlineData("BattlePassLicense_BasicLicense")]
    [InlineData("check_01")]
    [InlineData("x_01")]
    [InlineData("CardIIcon")]
    public void SpriteKeysInUseAreListedAndBind(string key)
    {
        // Binding changes the sprite database, so this test needs a fresh copy. On a shared one,
        // an earlier case would already have bound the sprites and the null check would fail.
        var settings = Lua.LoadFrom(Path.Combine(Content, Lua.DefaultFolder));
        Assert.Null(settings.SpriteDatabase.GetSprite(key)); // nothing is drawn until bound
        settings.BindSprites(PlaceholderSprites.Make);
        var sprite = settings.SpriteDatabase.GetSprite(key);
        Assert.NotNull(sprite);
        Assert.Equal(key, sprite.Name);
    }

    /// <summary>
    /// Supplies one case per distinct text key: a fixed list of keys, then those named by races,
    /// vocations, characters, maps, game settings, upgrades, mobs and loots. A key shared by
    /// several records is tested once.
    /// </summary>
    public static TheoryData<string> KeysInUse()
    {
        var keys = new List<string> { "a7", "a24", "a25", "a26", "a27", "a28", "a29", "a30", "a31", "a32", "a33", "a34", "a35", "a37",
            "a55", "attention", "a135", "a136", "a152", "a153", "a154", "a155", "a202", "a204" };
        keys.AddRange(Settings.RaceDatabase.SelectMany(r => new[] { r.nameHash, r.descriptionHash }));
        keys.AddRange(Settings.vocationDatabase.Select(v => v.nameHash));
        keys.AddRange(Settings.Characters.SelectMany(c => c.transformations.Select(t => t.nameHash).Concat(c.characterOutfits.Select(o => o.tittleHash))));
        keys.AddRange(Settings.Maps.Data.SelectMany(v => v.maps.SelectMany(m => new[] { m.tittleHash, m.descriptionHash }).Append(v.Tittle)));
        keys.AddRange(Settings.gameSettings.Select(g => g.nameHash));
        keys.AddRange(Settings.Upgrades.Select(u => u.nameHash));
        keys.AddRange(Settings.mobs.Select(m => m.nameHash));
        keys.AddRange(Settings.loots.Select(l => l.nameHash));
        var data = new TheoryData<string>();
        foreach (var k in keys.Distinct()) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(KeysInUse))]
    public void EveryKeyInUseHasEnglishAndPortugueseText(string key)
    {
        foreach (var language in new[] { Language.English, Language.Portuguese })
        {
            // Looks in the language's own table, because GetString can fall back and would hide a
            // missing translation.
            Assert.Contains(key, Texts.Keys(language));
            var store = LocalizationStore.LoadFrom(Path.Combine(Content, LocalizationStore.DefaultFolder));
            // The language is state of the store, so it is set on a fresh store and the shared
            // Texts stays unchanged.
            store.CurrentLanguage = language;
            Assert.NotEqual("", store.GetString(key));
        }
    }

    [Fact]
    public void TranslationTablesHoldTheSameKeysAndEveryLanguageFallsBack()
    {
        // Sorted on both sides, so the two tables may list their keys in a different order but may
        // not differ in content.
        Assert.Equal(Texts.Keys(Language.English).Order(), Texts.Keys(Language.Portuguese).Order());
        var store = LocalizationStore.LoadFrom(Path.Combine(Content, LocalizationStore.DefaultFolder));
        // Runs through all languages of the enum, including any without a table of their own,
        // which must still get a text through the fallback.
        foreach (var language in Enum.GetValues<Language>())
        {
            store.CurrentLanguage = language;
            Assert.NotEqual("", store.GetString("a136"));
        }
    }
}
