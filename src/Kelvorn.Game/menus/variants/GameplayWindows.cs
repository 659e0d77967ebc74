using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.Menus.SocialMenus;

namespace Kelvorn.Game.Menus.Variants;

/// <summary>
/// What the match scene needs to open the shared windows over the match: the canvas registry on the HUD
/// canvas (the windows are built under it and block the match buttons by code), the slide motor, and the
/// match variants of the windows.
/// </summary>
public static class GameplayWindows
{
    public static void Install(SceneObject managers, Canvas hud)
    {
        if (CanvasManager.Instance == null) managers.AddComponent<CanvasManager>().mainCanvas = hud;
        if (SimpleTweenMotor.Instance == null) managers.AddComponent<SimpleTweenMotor>().timeOfTravel = MainScene.FadeTime;
        managers.AddComponent<Gameplay.AdvertsingMenuBehavior>();
        managers.AddComponent<Gameplay.LuckyWheelMenuBehavior>();
        managers.AddComponent<BaseMissionMenu>();
    }

    /// <summary>Registers the match buttons' canvas group under its code; a rebuilt HUD takes the code over.</summary>
    public static void RegisterButtons(RectTransform buttons)
    {
        var manager = CanvasManager.Instance;
        if (manager == null) return;
        var group = buttons.SceneObject.GetComponent<CanvasGroup>() ?? buttons.SceneObject.AddComponent<CanvasGroup>();
        manager.DeRegisterCanvasSettings(VariantCodes.GameplayButtons);
        manager.RegisterCanvasSettings(VariantCodes.GameplayButtons, group);
    }

    /// <summary>The missions window over the match; the match buttons are blocked from its opening until it has closed.</summary>
    public static void InputMission()
    {
        Core.Sound.SoundManager.Instance?.PlayButtonSound();
        var missions = BaseMissionMenu.Instance ?? new SceneObject("Missions").AddComponent<BaseMissionMenu>();
        missions.OnOpenEvent += () => VariantCodes.Block(VariantCodes.GameplayButtons, true);
        Action? closed = null;
        closed = () =>
        {
            missions.OnCloseEvent -= closed;
            VariantCodes.Block(VariantCodes.GameplayButtons, false);
        };
        missions.OnCloseEvent += closed;
        missions.Open();
    }

    /// <summary>The captions of the match HUD's ways into the character window and the rewarded-advert window.</summary>
    public const string CharacterButton = "Character", RewardsButton = "Rewards";

    /// <summary>
    /// Adds to the player's HUD its ways into the character window and the rewarded-advert window, under the
    /// missions and wheel buttons; <paramref name="add"/> makes a HUD button (caption, anchor, position, click).
    /// </summary>
    public static void AddWindowButtons(Func<string, System.Numerics.Vector2, System.Numerics.Vector2, Action, Button> add)
    {
        add(CharacterButton, new System.Numerics.Vector2(1, 0.5f), new System.Numerics.Vector2(-16, 72), InputCharacter);
        add(RewardsButton, new System.Numerics.Vector2(1, 0.5f), new System.Numerics.Vector2(-16, -72), InputAdvertising);
    }

    /// <summary>The character window over the match (its match variant blocks the match buttons while open).</summary>
    public static void InputCharacter()
    {
        Core.Sound.SoundManager.Instance?.PlayButtonSound();
        Character.CharacterMenu.Instance?.Open();
    }

    /// <summary>The rewarded-advert window over the match.</summary>
    public static void InputAdvertising()
    {
        Core.Sound.SoundManager.Instance?.PlayButtonSound();
        Core.Ads.AdvertsingMenu.Instance?.Open(null);
    }

    /// <summary>The lucky wheel over the match, slid in once its wheels are loaded.</summary>
    public static void InputLuckyWheel()
    {
        Core.Sound.SoundManager.Instance?.PlayButtonSound();
        var wheel = BaseLuckyWheelMenu.Instance ?? new SceneObject("Lucky Wheel").AddComponent<Gameplay.LuckyWheelMenuBehavior>();
        wheel.Initialize(() => wheel.Open(null), null);
    }
}
