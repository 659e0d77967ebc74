/*
 * Sets texts on labels and reads them back, showing that a label treats the written text as a key
 * and gives back the entry for the current language. The theory loads the tables from the look
 * content's own folder, so its rows depend on the entries shipped there. A second label with
 * filtering off must return the same text untouched.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Tests.Core;

/// <summary>Labels show the game's texts through the player's table: the text as written is the key.</summary>
public sealed class ShownTextsTests
{
    /// <summary>
    /// Keys can be in either language: the Portuguese "Deseja..." sentence is the key for both its
    /// rows and is its own Portuguese result. A line break is part of the key too.
    /// </summary>
    [Theory]
    [InlineData(Language.English, "Deseja assistir um vídeo para ganhar um baú?", "Do you want to watch a video to get a chest?")]
    [InlineData(Language.Portuguese, "Deseja assistir um vídeo para ganhar um baú?", "Deseja assistir um vídeo para ganhar um baú?")]
    [InlineData(Language.Portuguese, "Inventory", "Inventário")]
    [InlineData(Language.English, "Aumenta o Power do seu personagem em 0.5 para cada upgrade", "Raises your character's Power by 0.5 for each upgrade")]
    [InlineData(Language.Portuguese, "Pet egg is waiting in your chests.\n-120 Diamonds", "Ovo de mascote está esperando nos seus baús.\n-120 Diamonds")]
    [InlineData(Language.English, "Quorra", "Quorra")]
    public void ALabelShowsTheEntryOfItsTextInThePlayersLanguage(Language language, string written, string shown)
    {
        // The store is static, so the finally block puts the old one back; otherwise later tests
        // would read this test's tables and language.
        var saved = TranslateHandler.Store;
        try
        {
            var store = LocalizationStore.LoadFrom(Path.Combine(Look.LookContent.Root, LocalizationStore.DefaultFolder));
            store.CurrentLanguage = language;
            TranslateHandler.Store = store;
            using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
            host.MakeCurrent();
            var label = new SceneObject("label", new RectTransform()).AddComponent<Label>();
            label.Text = written;
            Assert.Equal(shown, label.Text);
            // What the player types stays as typed.
            var typed = new SceneObject("typed", new RectTransform()).AddComponent<Label>();
            typed.Filtered = false;
            typed.Text = written;
            Assert.Equal(written, typed.Text);
        }
        finally { TranslateHandler.Store = saved; }
    }
}
