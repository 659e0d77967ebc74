/*
 * Runs the options dialog by filling the one shared FlexibleWindow with different contents.
 * RequestOpen builds the chooser and opens it; the general page replaces it by closing, rebuilding
 * and reopening, the sound section is added beneath the chooser, and the language button rebuilds
 * the chooser in place. The toggle and slider callbacks write straight to the host's preferences,
 * so there is no save step. Both page builders return without doing anything when no
 * FlexibleWindow exists.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Core.Options;

/// <summary>
/// The options dialog, built in the modal dialog: a chooser (general, sound, language), a general page
/// of toggles and sliders, a sound section and a language button that cycles the languages. Every
/// option is stored at once.
/// </summary>
public class GameOptions : BaseOptions
{
    public const float Width = 275;
    public const float GeneralHeightLimit = 250;
    public const float SoundHeightLimit = 266;
    public const string SoundButtonTittle = "Teste";

    public FlexibleButtonSettings<FlexibleGridButton>? lastSelected;
    /// <summary>
    /// The order here is the order in which the language button cycles.
    /// </summary>
    public readonly List<Language> languageData = new()
    {
        Language.English, Language.Portuguese, Language.Spanish, Language.French,
        Language.Italian, Language.German, Language.Indonesian,
    };
    /// <summary>
    /// The position NextLanguage last chose; it stays 0 until the first switch, whatever language
    /// the store holds.
    /// </summary>
    public int languageIndex;
    /// <summary>
    /// Set by a language switch and cleared by the chooser's close button.
    /// </summary>
    public bool changeLanguage;
    public Action? OnInputClose;

    private static GameOptions? s_instance;

    public event OnChangeLanguageEventHandler? OnChangeLanguageEvent;

    /// <summary>
    /// Keeps the dialog it found and searches again when that one is destroyed or its host is no
    /// longer the current one, so an object of a former host is not handed out.
    /// </summary>
    public static GameOptions? instance
    {
        get
        {
            if (s_instance == null || s_instance.IsDestroyed || !EngineHost.HasCurrent || s_instance.Host != EngineHost.Current)
                s_instance = SceneObject.FindFirstActive<GameOptions>();
            return s_instance;
        }
    }

    private static FlexibleWindow? Dialog => FlexibleWindow.Instance;

    private static void ButtonSound() => SoundManager.Instance?.PlayButtonSound();

    private static string T(string key) => TranslateHandler.GetMessage(key, "");

    public override void Open() => RequestOpen();

    /// <summary>
    /// The click sounds even when there is no dialog to open. The chooser is built before the
    /// window opens, so it opens with its contents in place.
    /// </summary>
    public void RequestOpen()
    {
        ButtonSound();
        if (Dialog == null) return;
        CreateChooseWindow();
        Dialog.ExternalOpen(null);
    }

    public void RequestClose(Action? onCloseEvent) => Dialog?.ExternalClose(onCloseEvent);

    /// <summary>Removes every subscriber of the language event.</summary>
    public void Dispose() => OnChangeLanguageEvent = null;

    /// <summary>Closes the dialog and marks it not open; it opens no link.</summary>
    public void OpenPrivacyPolicy() => Dialog?.Close(() => { });

    public void CreateChooseWindow()
    {
        var dialog = Dialog;
        if (dialog == null) return;
        dialog.ConfigureTittle(T("a7"));
        dialog.Clear();
        var grid = new FlexibleGridSettings(100, 29, 2) { textSettings = new TextSettings(TextAnchor.MiddleCenter, 16, Color.White) };
        // Declared before they are created because their click handlers pass the settings object
        // itself to the handler method. The lambdas read the variables at the click, when both are
        // assigned.
        FlexibleButtonSettings<FlexibleGridButton>? sound = null, language = null;
        var general = new FlexibleButtonSettings<FlexibleGridButton>(T("a25"), null, (Action)OnSelectGeneral);
        sound = new FlexibleButtonSettings<FlexibleGridButton>(T("a24"), null, (Action)(() => OnSelectSound(sound!)));
        // The caption is the name of the current language, not a translated text, so it changes
        // only when the chooser is rebuilt.
        language = new FlexibleButtonSettings<FlexibleGridButton>(TranslateHandler.Store.CurrentLanguageName, null, (Action)(() => OnSelectLanguage(language!)));
        grid.Insert(general, sound, language);
        dialog.RequestElement<FlexibleGrid, FlexibleGridSettings, FlexibleGridButton>(grid);
        dialog.Configure(Width);
        // OnInputClose runs before changeLanguage is cleared, so its handlers can still see
        // whether the language was switched while the dialog was open.
        dialog.ConfigureCloseButton(() =>
        {
            OnInputClose?.Invoke();
            changeLanguage = false;
            dialog.ExternalClose(null);
        });
    }

    private void OnSelectGeneral()
    {
        ButtonSound();
        // The page is built in the close callback, not right away, so the chooser is not swapped
        // out while it is still closing.
        Dialog?.ExternalClose(CreateGeneralPage);
    }

    private void CreateGeneralPage()
    {
        var dialog = Dialog;
        if (dialog == null) return;
        var prefs = Host.Preferences;
        dialog.ConfigureTittle(T("a25"));
        dialog.Clear();
        Toggle(dialog, "a26", OptionKeys.TrembleWhenEnergize, OptionKeys.TrembleWhenEnergizeDefault);
        Toggle(dialog, "a27", OptionKeys.TrembleWhenTransformation, OptionKeys.TrembleWhenTransformationDefault);
        Toggle(dialog, "a28", OptionKeys.ShowDamage, OptionKeys.ShowDamageDefault);
        Toggle(dialog, "a29", OptionKeys.ShowExpBar, OptionKeys.ShowExpBarDefault);
        Toggle(dialog, "a30", OptionKeys.UseFixedJoystick, OptionKeys.UseFixedJoystickDefault);
        Slider(dialog, "a31", OptionKeys.ButtonsOpacity, OptionKeys.ButtonsOpacityDefault);
        Slider(dialog, "a32", OptionKeys.CanvasSize, OptionKeys.CanvasSizeDefault);
        dialog.OverrideLimit(true, GeneralHeightLimit);
        dialog.Configure(Width);
        // Closing this page leads back to the chooser instead of leaving the options, by the same
        // sequence of close, rebuild and reopen.
        dialog.ConfigureCloseButton(() => dialog.ExternalClose(() =>
        {
            CreateChooseWindow();
            dialog.ExternalOpen(null);
        }));
        dialog.ExternalOpen(null);
    }

    /// <summary>
    /// The stored value is read once, when the page is built, and the fallback applies if the key
    /// was never written. Later changes go from the control to the preferences under the captured
    /// key.
    /// </summary>
    private void Toggle(FlexibleWindow dialog, string label, string key, bool fallback)
    {
        var prefs = Host.Preferences;
        dialog.RequestElement<FlexibleToggle, ToggleSettings>(new ToggleSettings(T(label), prefs.GetBool(key, fallback), value =>
        {
            ButtonSound();
            Host.Preferences.SetBool(key, value);
        }));
    }

    private void Slider(FlexibleWindow dialog, string label, string key, float fallback)
    {
        var prefs = Host.Preferences;
        dialog.RequestElement<FlexibleSlider, FlexibleSliderSettings>(
            new FlexibleSliderSettings(T(label), prefs.GetFloat(key, fallback), value => Host.Preferences.SetFloat(key, value)));
    }

    /// <summary>
    /// Adds to the chooser without clearing it, so it must run only once per chooser.
    /// OnToggleButton sees to that by disabling the sound button; rebuilding the chooser removes
    /// the section and creates a fresh button.
    /// </summary>
    private void OnSelectSound(FlexibleButtonSettings<FlexibleGridButton> settings)
    {
        ButtonSound();
        var dialog = Dialog;
        if (dialog == null) return;
        OnToggleButton(settings, true);
        dialog.OverrideLimit(true, SoundHeightLimit);
        dialog.RequestElement<FlexibleText, FlexibleTextSettings>(new FlexibleTextSettings(T("a37"), new TextSettings(TextAnchor.MiddleCenter, 16, Color.White)));
        var sound = SoundManager.Instance;
        var prefs = Host.Preferences;
        // The running sound manager's volumes take precedence; the stored values are used only
        // when there is no manager.
        float music = sound?.ThemeVolume ?? prefs.GetFloat(OptionKeys.GeneralVolume, OptionKeys.GeneralVolumeDefault);
        float fx = sound?.FxVolume ?? prefs.GetFloat(OptionKeys.FxVolume, OptionKeys.FxVolumeDefault);
        float ambience = sound?.AmbienceVolume ?? prefs.GetFloat(OptionKeys.AmbienceVolume, OptionKeys.AmbienceVolumeDefault);
        dialog.RequestElement<FlexibleSlider, FlexibleSliderSettings>(new FlexibleSliderSettings(T("a33"), music, v => OnVolumeReleased(OptionKeys.GeneralVolume, v)));
        dialog.RequestElement<FlexibleSlider, FlexibleSliderSettings>(new FlexibleSliderSettings(T("a35"), fx, v => OnVolumeReleased(OptionKeys.FxVolume, v)));
        dialog.RequestElement<FlexibleSlider, FlexibleSliderSettings>(new FlexibleSliderSettings(T("a34"), ambience, v => OnVolumeReleased(OptionKeys.AmbienceVolume, v)));
        dialog.ConfigureFlexibleButton(new[] { new FlexibleButtonData(SoundButtonTittle, () => Log.Write("Click"), true) });
        dialog.UpdateOnInsertElement();
    }

    /// <summary>Stores the released volume as it is; at or below the threshold the channel goes off.</summary>
    public void OnVolumeReleased(string key, float value)
    {
        Host.Preferences.SetFloat(key, value);
        var sound = SoundManager.Instance;
        if (sound == null) return;
        // The comparison is strict, so exactly 0.025 is off. A value of 0.02 disables the channel
        // and sets its volume to 0, while 0.03 enables it at 0.03.
        bool on = value > OptionKeys.SilenceThreshold;
        float volume = on ? value : 0;
        // A key that matches no channel has been stored above but changes no sound.
        switch (key)
        {
            case OptionKeys.GeneralVolume:
                sound.EnableGeneralSound(on);
                sound.SetGeneralSoundVolume(volume);
                break;
            case OptionKeys.FxVolume:
                sound.EnableFX(on);
                sound.SetFXSoundVolume(volume);
                break;
            case OptionKeys.AmbienceVolume:
                sound.EnableAmbience(on);
                sound.SetAmbienceSoundVolume(volume);
                break;
        }
    }

    /// <summary>
    /// The order matters: the store must hold the new language before the chooser is rebuilt, or
    /// its texts would come out in the old one. The event is raised last, so subscribers find both
    /// the store and the dialog updated.
    /// </summary>
    private void OnSelectLanguage(FlexibleButtonSettings<FlexibleGridButton> settings)
    {
        ButtonSound();
        OnToggleButton(settings, false);
        NextLanguage();
        changeLanguage = true;
        Dialog?.Clear();
        CreateChooseWindow();
        OnChangeLanguageEvent?.Invoke();
    }

    /// <summary>The next language of the cycle; a language not in the list goes to the first (English).</summary>
    public Language NextLanguage()
    {
        var store = TranslateHandler.Store;
        string current = store.CurrentLanguageName;
        int p = -1;
        for (int i = 0; i < languageData.Count; i++)
            if (LocalizationStore.LanguageName(languageData[i]) == current) { p = i; break; }
        // With seven languages, position 2 goes to 3 and the last, 6, wraps to 0. A language not
        // found leaves p at -1, and -1 + 1 also gives 0.
        int next = p < languageData.Count - 1 ? p + 1 : 0;
        languageIndex = next;
        store.CurrentLanguage = languageData[next];
        return languageData[next];
    }

    /// <summary>
    /// Enables the previously disabled button again and, if asked, disables this one and remembers
    /// it as the next to be enabled. With disableElement false the remembered button stays as it
    /// was.
    /// </summary>
    public void OnToggleButton(FlexibleButtonSettings<FlexibleGridButton> settings, bool disableElement)
    {
        // The remembered settings can outlive their button, since clearing the dialog may destroy
        // it, so the component is checked before use.
        if (lastSelected?.Component != null && !lastSelected.Component.IsDestroyed) lastSelected.Component.EnableButton(true);
        if (!disableElement) return;
        settings.Component?.EnableButton(false);
        lastSelected = settings;
    }
}
