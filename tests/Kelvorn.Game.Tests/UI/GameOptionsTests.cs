/*
 * Drives the options dialog as a player would: it opens the chooser, clicks its cells, and checks
 * the sliders, toggles, limits and stored preferences that result. The Options helper supplies the
 * fixture, the options component and the dialog, and Chooser finds the grid whose cells 0, 1 and 2
 * lead to the general page, the sound section and the next language. Sound and language act within
 * the open dialog, whereas the general page closes it first and needs extra frames.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Options;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Tests.UI;

public class GameOptionsTests
{
    /// <summary>
    /// The fixture comes first because it remembers the current translation store when it is
    /// constructed and puts it back on disposal. Replacing the store before that would make the
    /// replacement the one that is restored.
    /// </summary>
    private static (GameUiFixture ui, GameOptions options, FlexibleWindow dialog) Options()
    {
        var ui = new GameUiFixture();
        ui.AddFlexibleWindow();
        var options = new SceneObject("Options").AddComponent<GameOptions>();
        TranslateHandler.Store = new LocalizationStore();
        return (ui, options, FlexibleWindow.Instance!);
    }

    /// <summary>
    /// Looks the grid up on every call, since the elements are rebuilt when pages change. Single
    /// throws if there is no grid, as on the general page, or more than one.
    /// </summary>
    private static FlexibleGrid Chooser(FlexibleWindow dialog) => dialog.IFlexibleData.OfType<FlexibleGrid>().Single();

    [Fact]
    public void AFreshInstallShowsTheDefaultsOnTheGeneralPageAndTheSoundSection()
    {
        var (ui, options, dialog) = Options();
        using (ui)
        {
            options.RequestOpen();
            ui.Fade();
            Assert.Equal(GameOptions.Width, dialog.UI!.background!.RectTransform.SizeDelta.X);
            Chooser(dialog).GetElement(1)!.OnClick(); // sound
            var volumes = dialog.IFlexibleData.OfType<FlexibleSlider>().Select(s => s.sliderComponent!.Value).ToArray();
            Assert.Equal(new[] { 0.1f, 0.35f, 0.2f }, volumes);
            // The height limit depends on what is shown: 266 for the sound section and 250 for the
            // general page.
            Assert.Equal((true, 266f), (dialog.useHeightLimit, dialog.heightLimit));
            Assert.Single(dialog.horizontalButtonData);

            Chooser(dialog).GetElement(0)!.OnClick(); // general: closes, then builds the page
            // One fade lets the chooser close and the next lets the general page open.
            ui.Fade();
            ui.Fade();
            var toggles = dialog.IFlexibleData.OfType<FlexibleToggle>().Select(t => t.toggle!.IsOn).ToArray();
            Assert.Equal(new[] { true, true, true, true, false }, toggles);
            var sliders = dialog.IFlexibleData.OfType<FlexibleSlider>().Select(s => s.sliderComponent!.Value).ToArray();
            Assert.Equal(new[] { 0.5f, 0.5f }, sliders);
            Assert.Equal((true, 250f), (dialog.useHeightLimit, dialog.heightLimit));

            // A change is stored at once; closing the page returns to the chooser.
            dialog.IFlexibleData.OfType<FlexibleToggle>().Last().toggle!.IsOn = true;
            // The last toggle, off by default, is the fixed joystick; its preference is written
            // without waiting for the page to close.
            Assert.True(ui.Host.Preferences.GetBool(OptionKeys.UseFixedJoystick));
            dialog.UI!.InputClose();
            ui.Fade();
            ui.Fade();
            Assert.True(dialog.IsOpenned);
            Assert.Single(dialog.IFlexibleData.OfType<FlexibleGrid>());
        }
    }

    /// <summary>
    /// The selected section's button is locked and remembered in lastSelected, so that the next
    /// click on another cell can unlock it.
    /// </summary>
    [Fact]
    public void TheSoundButtonIsDisabledWhileItsSectionIsShown()
    {
        var (ui, options, dialog) = Options();
        using (ui)
        {
            options.RequestOpen();
            ui.Fade();
            var soundCell = Chooser(dialog).GetElement(1)!;
            soundCell.OnClick();
            Assert.False(soundCell.button_component!.Interactable);
            Assert.Same(soundCell, options.lastSelected!.Component);
            Chooser(dialog).GetElement(2)!.OnClick(); // the language button re-enables it without disabling itself
            Assert.True(soundCell.button_component.Interactable);
        }
    }

    /// <summary>
    /// The threshold is 0.025 and counts as silent: 0.025 turns the sound off with volume 0, while
    /// 0.0251 plays at 0.0251. The preference keeps the released value in both cases, so a slider
    /// left at 0.02 is stored as 0.02 and not as 0.
    /// </summary>
    [Theory]
    [InlineData(0.02f, false, 0f)]
    [InlineData(0.025f, false, 0f)]
    [InlineData(0.0251f, true, 0.0251f)]
    [InlineData(0.8f, true, 0.8f)]
    public void AReleasedVolumeIsStoredAsItIsAndSilencesAtOrBelowTheThreshold(float value, bool on, float volume)
    {
        var (ui, options, _) = Options();
        using (ui)
        {
            // The manager has to exist before the releases, since its flags and volumes are what
            // they change.
            var sound = new SceneObject("Sound").AddComponent<SoundManager>();
            options.OnVolumeReleased(OptionKeys.GeneralVolume, value);
            options.OnVolumeReleased(OptionKeys.FxVolume, value);
            options.OnVolumeReleased(OptionKeys.AmbienceVolume, value);
            Assert.Equal(value, ui.Host.Preferences.GetFloat(OptionKeys.GeneralVolume), 5);
            Assert.Equal(value, ui.Host.Preferences.GetFloat(OptionKeys.FxVolume), 5);
            Assert.Equal((on, on, on), (sound.themeSoundEnabled, sound.FxSoundEnabled, sound.ambienceSoundEnabled));
            Assert.Equal((volume, volume, volume), (sound.ThemeVolume, sound.FxVolume, sound.AmbienceVolume));
        }
    }

    /// <summary>
    /// The seven rows form a closed ring, with Indonesian leading back to English.
    /// </summary>
    [Theory]
    [InlineData(Language.English, Language.Portuguese)]
    [InlineData(Language.Portuguese, Language.Spanish)]
    [InlineData(Language.Spanish, Language.French)]
    [InlineData(Language.French, Language.Italian)]
    [InlineData(Language.Italian, Language.German)]
    [InlineData(Language.German, Language.Indonesian)]
    [InlineData(Language.Indonesian, Language.English)]
    public void TheLanguageButtonCyclesTheLanguages(Language from, Language to)
    {
        var (ui, options, dialog) = Options();
        using (ui)
        {
            TranslateHandler.Store.CurrentLanguage = from;
            int raised = 0;
            options.OnChangeLanguageEvent += () => raised++;
            options.RequestOpen();
            ui.Fade();
            Chooser(dialog).GetElement(2)!.OnClick();
            Assert.Equal(to, TranslateHandler.Store.CurrentLanguage);
            Assert.Equal(1, raised);
            // The flag stays set while the dialog is open and is cleared when the player closes
            // it.
            Assert.True(options.changeLanguage);
            Assert.True(dialog.IsOpenned);
            // The cell shows the new language's name after a frame, not directly after the click.
            ui.Frame();
            Assert.Equal(LocalizationStore.LanguageName(to), Chooser(dialog).GetElement(2)!.tittle_text!.Text);
            dialog.UI!.InputClose();
            Assert.False(options.changeLanguage);
        }
    }

    /// <summary>
    /// German is current but no longer in the list, so there is no position to advance from; the
    /// choice falls back to index 0, which is English.
    /// </summary>
    [Fact]
    public void ALanguageOutsideTheListGoesToEnglish()
    {
        var (ui, options, _) = Options();
        using (ui)
        {
            TranslateHandler.Store.CurrentLanguage = Language.German;
            options.languageData.Remove(Language.German);
            Assert.Equal(Language.English, options.NextLanguage());
            Assert.Equal(0, options.languageIndex);
        }
    }
}
