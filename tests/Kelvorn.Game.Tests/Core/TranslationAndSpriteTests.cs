/*
 * Covers the path from a message key to the text shown, and the sprite lookup by key. A message is
 * looked up in the current language's table, then in English, then replaced by the caller's
 * default, and its markers are expanded into rich text tags. The language is kept in the
 * preferences, and tables can be set directly or loaded from a folder of JSON files. The message
 * test swaps the static store and restores it in a finally block.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Tests.Core;

// TranslateHandler's store is static: every test that sets it lives in this class.
public class TranslationAndSpriteTests
{
    /// <summary>
    /// The "#y- " and "#r- " markers open a colour and " -#y" closes either, so red text also ends
    /// with " -#y". "#s- " becomes only "&lt;size=", so the text must bring the number and the
    /// "&gt;" itself: "#s- 20&gt;big -#s" gives "&lt;size=20&gt;big&lt;/size&gt;". Null gives an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a #y- word -#y here", "a <color=yellow>word</color> here")]
    [InlineData("#r- red -#y and #g- green -#y", "<color=red>red</color> and <color=green>green</color>")]
    [InlineData("spl#n-it", "spl\nit")]
    [InlineData("#s- 20>big -#s", "<size=20>big</size>")]
    // The blanks belong to the markers: without them nothing is replaced.
    [InlineData("#y-word-#y", "#y-word-#y")]
    // Line breaks go first, so "#n-" cannot be eaten by a later marker.
    [InlineData("#y- #n-x -#y", "<color=yellow>\nx</color>")]
    // " -#y" is replaced before "#s- ": "#s- -#y" keeps the "#s-" and loses the closing blank.
    [InlineData("#s- -#y", "#s-</color>")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void MarkupExpandsInItsFixedOrder(string? text, string expected)
        => Assert.Equal(expected, TranslateHandler.Replace(text));

    [Fact]
    public void MessagesComeFromTheCurrentLanguageWithEnglishAndDefaultFallbacks()
    {
        // One in-memory preferences object is shared by both stores below, which is how the second
        // store can see the language chosen in the first.
        var prefs = Preferences.InMemory();
        var store = new LocalizationStore(prefs);
        // The "empty" entry exists but has no text. It must count as missing, so that the caller's
        // default is shown rather than a blank.
        store.SetTable(Language.English, new Dictionary<string, string> { ["hello"] = "Hello #y- you -#y", ["only_en"] = "English only", ["empty"] = "" });
        store.SetTable(Language.Portuguese, new Dictionary<string, string> { ["hello"] = "Olá" });
        var old = TranslateHandler.Store;
        TranslateHandler.Store = store;
        try
        {
            Assert.Equal("Hello <color=yellow>you</color>", TranslateHandler.GetMessage("hello", ""));
            Assert.Equal("fallback", TranslateHandler.GetMessage("empty", "fallback"));
            Assert.Equal("fallback", TranslateHandler.GetMessage("missing", "fallback"));

            Language? changed = null;
            store.LanguageChanged += l => changed = l;
            store.CurrentLanguage = Language.Portuguese;
            Assert.Equal(Language.Portuguese, changed);
            // The name is the language's own name for itself, not the English one.
            Assert.Equal("Português", store.CurrentLanguageName);
            Assert.Equal("Olá", TranslateHandler.GetMessage("hello", ""));
            // Portuguese has a table but lacks this key, so the fallback to English works per key
            // and not only per language.
            Assert.Equal("English only", TranslateHandler.GetMessage("only_en", ""));

            store.CurrentLanguage = Language.German; // no table: everything from English
            Assert.Equal("English only", TranslateHandler.GetMessage("only_en", ""));

            // The store keeps its language itself.
            Assert.Equal(Language.German, new LocalizationStore(prefs).CurrentLanguage);
            // A number outside the enum is accepted without an exception and read back as English.
            store.CurrentLanguage = (Language)42;
            Assert.Equal(Language.English, store.CurrentLanguage);
        }
        finally
        {
            TranslateHandler.Store = old;
        }
    }

    [Fact]
    public void DamagedTranslationFileIsSkippedAndTheOthersLoad()
    {
        var dir = Directory.CreateTempSubdirectory("kelvorn-tr-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "en.json"), """{ "k": "English" }""");
            // Broken JSON must not stop the load: this language is left without a table, and
            // choosing it falls back to the English text.
            File.WriteAllText(Path.Combine(dir.FullName, "pt.json"), "{ not json");
            var store = LocalizationStore.LoadFrom(dir.FullName);
            Assert.True(store.HasTable(Language.English));
            Assert.False(store.HasTable(Language.Portuguese));
            store.CurrentLanguage = Language.Portuguese;
            Assert.Equal("English", store.GetString("k"));
        }
        finally
        {
            dir.Delete(true);
        }
        // The folder has been deleted by now. Loading from a missing folder gives a store without
        // tables, and an unknown key gives an empty string, not null or an exception.
        Assert.Equal("", LocalizationStore.LoadFrom(dir.FullName).GetString("k"));
    }

    [Fact]
    public void SpriteLookupIsExactAndGivesTheFirstOfDuplicates()
    {
        var texture = new Texture("t", 1, 1);
        Sprite first = Sprite.FromTexture(texture, name: "first"), second = Sprite.FromTexture(texture, name: "second");
        var db = new SpriteDatabase();
        // List order matters: of two elements with the same hash, the one added first is returned.
        // Case and trailing blanks count, and a key without a match gives null.
        db.spriteDatabase.Add(new SpriteDatabase.DatabaseElement { hash = "coin_1", sprite = first });
        db.spriteDatabase.Add(new SpriteDatabase.DatabaseElement { hash = "coin_1", sprite = second });
        db.spriteDatabase.Add(new SpriteDatabase.DatabaseElement { hash = "Check_01", sprite = second });

        Assert.Same(first, db.GetSprite("coin_1"));
        Assert.Null(db.GetSprite("COIN_1"));
        Assert.Null(db.GetSprite("check_01"));
        Assert.Null(db.GetSprite("coin_1 "));
        Assert.Null(db.GetSprite(""));
    }
}
