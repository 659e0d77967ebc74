using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Options;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Match;

/// <summary>The HUD's on-screen stick: the left side above the chat walks the fighter.</summary>
public partial class GameplayUI
{
    public static readonly Vector2 StickSize = new(128, 128);
    public static readonly Vector2 StickHandleSize = new(64, 64);
    /// <summary>Where a finger lands to use the stick: the left of the screen between the chat and the room plate.</summary>
    public static readonly Vector2 StickAreaSize = new(420, 300);
    public static readonly Vector2 StickAreaPosition = new(0, 200);
    /// <summary>Where the stick rests in its area.</summary>
    public static readonly Vector2 StickRest = new(48, 60);

    /// <summary>The stick's own look, worn until a theme gives it another.</summary>
    public const string StickBackgroundKey = "hud_stick_base";
    public const string StickHandleKey = "hud_stick_handle";

    /// <summary>The stick's wrapper, when the settings use a stick.</summary>
    public JoystickController? Joystick { get; private set; }

    /// <summary>
    /// With the settings' stick on: a fixed stick or a floating one (the player's preference), drawn in
    /// the theme's sprites once the theme is applied.
    /// </summary>
    private void BuildJoystick(RectTransform hud)
    {
        Joystick = null;
        if (Settings is not { SceneUI.UseJoystick: true }) return;
        bool fixedStick = Host.Preferences.GetBool(OptionKeys.UseFixedJoystick, OptionKeys.UseFixedJoystickDefault);
        var area = UiBuild.At(UiBuild.Node(fixedStick ? "Fixed joystick" : "Floating joystick", hud), Vector2.Zero, StickAreaSize, StickAreaPosition);
        UiBuild.Panel(area, Color.Clear);
        var background = UiBuild.At(UiBuild.Node("Background", area), Vector2.Zero, StickSize, StickRest);
        var sprites = Settings?.spriteDatabase;
        UiBuild.Panel(background, Color.White).Sprite = sprites?.GetSprite(StickBackgroundKey);
        var handle = UiBuild.At(UiBuild.Node("Handle", background), new Vector2(0.5f, 0.5f), StickHandleSize);
        UiBuild.Panel(handle, Color.White).Sprite = sprites?.GetSprite(StickHandleKey);
        var widget = area.SceneObject.AddComponent(new OnScreenJoystick { Background = background, Handle = handle, Mode = fixedStick ? JoystickMode.Fixed : JoystickMode.Floating });
        if (!fixedStick) area.SceneObject.AddComponent<FloatingJoystick>().joystick = widget;
        Joystick = area.SceneObject.AddComponent<JoystickController>();
        Joystick.joystick = widget;
        Joystick.Initialize();
    }
}
