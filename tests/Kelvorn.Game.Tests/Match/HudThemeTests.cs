/*
 * Tests which theme GameplayUI picks and where that theme's sprites end up. Settings builds a Lua
 * holding small themes from Themed; the first test hands it straight to GameplayUI.ChooseTheme,
 * while the others build a gameplay scene from it and read the sprites and fades back from the
 * finished HUD. Those scene tests make a host current, store any preference, build the scene and
 * only then set up the HUD, so the order of these calls matters.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Options;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Tests.Match;

/// <summary>Which theme the match HUD takes, and what the theme puts on the buttons and the stick.</summary>
public sealed class HudThemeTests
{
    /// <summary>
    /// The vocation's number goes into the stick's sprite names, so a test can tell from a name
    /// whose theme was applied: Ninja, number 3, gives "hud_stick_base_3". The two button icons are
    /// named alike in all themes and show only that some theme was applied.
    /// </summary>
    private static Theme Themed(Vocation vocation) => new()
    {
        vocation = vocation,
        joystickSettings = { background = "hud_stick_base_" + (int)vocation, handle = "hud_stick_handle_" + (int)vocation },
        data = { new ThemeIconData { tag = GameplayUI.ChangeTag, sprite = "hud_change" }, new ThemeIconData { tag = GameplayUI.ZOnTag, sprite = "hud_button_z_on" } },
    };

    /// <summary>
    /// Warrior is added before Ninja, and the tests rely on that order: wherever they expect the
    /// first theme, they expect Warrior, number 2.
    /// </summary>
    private static Lua Settings(bool useTheme, bool withDefault, bool withThemes = true)
    {
        var lua = new Lua { useTheme = useTheme };
        if (withThemes) lua.themes.AddRange(new[] { Themed(Vocation.Warrior), Themed(Vocation.Ninja) });
        if (withDefault) lua.defaultTheme = Themed(Vocation.None);
        // The database gets no sprites here, only this fallback, so the names that the tests read
        // from Sprite.Name come through it.
        lua.spriteDatabase.Fallback = GeneratedIcons.Make;
        lua.sceneUI.useJoystick = true;
        return lua;
    }

    [Theory]
    //          useTheme default vocation themes  chosen (vocation of the theme; -1 none)
    [InlineData(true, true, 3, true, 0)]      // the default theme wins over the vocation's
    [InlineData(true, false, 3, true, 3)]     // the vocation's own theme
    [InlineData(true, false, 1, true, 2)]     // no theme of its own: the first theme
    [InlineData(true, false, 1, false, -1)]   // no themes at all
    [InlineData(false, true, 3, true, -1)]    // themes off
    public void A_vocations_hud_takes_the_default_theme_else_its_own_else_the_first(bool useTheme, bool withDefault, int vocation, bool withThemes, int chosen)
    {
        var theme = GameplayUI.ChooseTheme(Settings(useTheme, withDefault, withThemes), vocation);
        // No theme maps to -1 and not to 0, because 0 is Vocation.None, the vocation of the
        // default theme.
        Assert.Equal(chosen, theme == null ? -1 : (int)theme.vocation);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 2)] // no default theme: the first theme
    public void The_spectator_hud_wears_the_default_theme_and_fades_its_buttons(bool withDefault, int chosen)
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        // The opacity is stored before the HUD is configured, and nothing sets it on the buttons
        // afterwards, so the 0.7 found on the backgrounds must come from the preference.
        host.Preferences.SetFloat(OptionKeys.ButtonsOpacity, 0.7f);
        var scene = GameplayScene.Build(Settings(useTheme: true, withDefault));
        var ui = scene.MatchUI!;
        ui.ConfigureSpectatorHUD();
        Assert.Equal(chosen, (int)ui.CurrentTheme!.vocation);
        var change = ui.ChangeTargetButton!.SceneObject.GetComponent<ButtonConfiguration>()!;
        Assert.Equal("hud_change", change.icon_image!.Sprite?.Name);
        Assert.All(ui.buttonData, b => Assert.Equal(0.7f, b.background_image!.Color.A));
        Assert.Null(ui.Joystick); // a spectator walks nobody
        // Its HUD hands over the next-target and leave buttons; the next target is found by its tag.
        var spectator = ui.SpectatorHud!;
        Assert.Same(change, spectator.GetButton(GameplayUI.ChangeTag));
        Assert.Equal(2, spectator.TransferableButtons.Count);
        // The theme does have an icon for this tag, but the spectator HUD has no such button; an
        // icon alone doesn't make the lookup succeed.
        Assert.Null(spectator.GetButton(GameplayUI.ZOnTag));
    }

    [Fact]
    public void The_player_huds_button_panel_fades_themes_and_finds_its_buttons_by_tag()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var scene = GameplayScene.Build(Settings(useTheme: true, withDefault: false));
        var ui = scene.MatchUI!;
        ui.Initialize(null, isRankedMatch: false);
        var panel = ui.ButtonPanel!;
        // The lookup must return the very object the HUD holds, since the icon is later cleared
        // through one reference and checked after a change made through the panel.
        Assert.Same(ui.ZButton, panel.GetButtonConfiguration(GameplayUI.ZOnTag));
        Assert.Same(ui.ZButton, panel.ZButton);
        Assert.Null(panel.GetButtonConfiguration("no such tag"));
        panel.SetAlpha(0.4f);
        Assert.All(panel.buttonData, b => Assert.Equal(0.4f, b.background_image!.Color.A));
        // Clearing the icon first means the name read below can only have been put there by
        // SetTheme, not left over from Initialize.
        ui.ZButton!.SetIcon(null);
        panel.SetTheme(Themed(Vocation.Warrior), Settings(true, false).spriteDatabase);
        Assert.Equal("hud_button_z_on", ui.ZButton.icon_image!.Sprite?.Name);
        ui.Dispose();
        Assert.Null(ui.ButtonPanel);
    }

    [Theory]
    [InlineData(false, JoystickMode.Floating)]
    [InlineData(true, JoystickMode.Fixed)]
    public void The_player_hud_has_the_stick_of_the_preference_in_the_vocations_sprites(bool useFixed, JoystickMode mode)
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        host.Preferences.SetBool(OptionKeys.UseFixedJoystick, useFixed);
        var scene = GameplayScene.Build(Settings(useTheme: true, withDefault: false));
        var ui = scene.MatchUI!;
        ui.Initialize(null, isRankedMatch: false);
        var stick = ui.Joystick!.joystick!;
        Assert.Equal(mode, stick.Mode);
        // The mode and the component must agree: without the fixed preference the stick is
        // Floating and carries a FloatingJoystick, with it the component is absent.
        Assert.Equal(!useFixed, stick.SceneObject.GetComponent<FloatingJoystick>() != null);
        string Look(RectTransform part) => part.SceneObject.GetComponent<Image>()!.Sprite!.Name;
        // Initialize alone leaves the stick in its built-in sprites even though themes are on; the
        // vocation's sprites arrive with InitializeGameplay.
        Assert.Equal((GameplayUI.StickBackgroundKey, GameplayUI.StickHandleKey), (Look(stick.Background!), Look(stick.Handle!)));

        ui.InitializeGameplay((int)Vocation.Ninja);
        Assert.Equal(("hud_stick_base_3", "hud_stick_handle_3"), (Look(stick.Background!), Look(stick.Handle!)));
        Assert.Equal("hud_button_z_on", ui.ZButton!.icon_image!.Sprite?.Name);
        // Once per HUD: a later vocation changes nothing.
        ui.InitializeGameplay((int)Vocation.Warrior);
        Assert.Equal(Vocation.Ninja, ui.CurrentTheme!.vocation);
    }
}
