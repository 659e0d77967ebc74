/*
 * Polls the on-screen stick and turns its horizontal deflection into direction calls on
 * SimpleInputHandler, sending one only when the side differs from the last one sent. The pressed
 * flag follows the widget's IsHeld: a new touch calls OnPointerDown, a lifted finger OnPointerUp,
 * which stops the walk and clears currentDirection so the next touch reports its side again.
 * ControllerFly reads Pressed and GetDirection when a flight ends, to resume the walk.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// Wraps the on-screen joystick: a horizontal deflection reports one direction press per change of
/// side to the input holder; lifting the finger releases the walk.
/// </summary>
public class JoystickController : Behaviour
{
    private static JoystickController? s_instance;

    public OnScreenJoystick? joystick;
    public bool pressed;
    public int currentDirection;
    public bool BlockJoystick;
    public Action<int>? OnJoystickMovement;
    public Action<int>? OnJoystickPointerUp;

    public static JoystickController? instance
    {
        get
        {
            // A destroyed component can still be referenced, so IsDestroyed is tested beside null
            // before the scene is searched again.
            if (s_instance == null || s_instance.IsDestroyed) s_instance = SceneObject.FindFirstActive<JoystickController>();
            return s_instance;
        }
    }

    public bool Pressed => pressed;

    protected override void Start() => Initialize();

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    public void Initialize()
    {
        s_instance = this;
        joystick ??= SceneObject.FindFirstActive<OnScreenJoystick>();
    }

    public void Configure(Action<int>? onJoystickMovement, Action<int>? onJoystickPointerUp)
    {
        OnJoystickMovement = onJoystickMovement;
        OnJoystickPointerUp = onJoystickPointerUp;
    }

    public void ResetComponent()
    {
        pressed = false;
        currentDirection = 0;
        joystick?.GetComponent<FloatingJoystick>()?.ResetComponent();
    }

    /// <summary>The theme's stick: its background and handle sprites, where the theme names ones the settings have.</summary>
    public void ConfigureTheme(Kelvorn.Game.Match.Theme theme)
    {
        var sprites = SceneServices.Settings(Host)?.SpriteDatabase;
        if (joystick == null || sprites == null) return;
        Apply(joystick.Background, sprites.GetSprite(theme.JoystickSettings.background));
        Apply(joystick.Handle, sprites.GetSprite(theme.JoystickSettings.handle));
    }

    private static void Apply(RectTransform? target, Kelvorn.Engine.Graphics.Sprite? sprite)
    {
        if (target == null || sprite == null) return;
        var image = target.SceneObject.GetComponent<Image>() ?? target.SceneObject.AddComponent(new Image());
        image.Sprite = sprite;
    }

    /// <summary>
    /// Zero counts as right, so a centred or missing stick gives 1.
    /// </summary>
    public int GetDirection() => (joystick?.Horizontal ?? 0) >= 0 ? 1 : -1;

    public float GetAngle()
    {
        var d = joystick?.Direction ?? default;
        return MathF.Atan2(d.Y, d.X) * 57.29578f;
    }

    public System.Numerics.Vector2 GetJoystickDirection() => joystick?.Direction ?? default;

    public float JoystickY => joystick?.Vertical ?? 0;

    public void OnPointerDown() => pressed = true;

    public void OnPointerUp()
    {
        pressed = false;
        // Has to run before currentDirection is cleared, since it passes the last side sent; that
        // is 0 when none was.
        SimpleInputHandler.Instance?.StopMovementInstantly(currentDirection);
        currentDirection = 0;
    }

    protected override void Update()
    {
        if (joystick != null)
        {
            // Follow the widget's finger.
            if (joystick.IsHeld && !pressed) OnPointerDown();
            else if (!joystick.IsHeld && pressed) OnPointerUp();
        }
        // A block keeps currentDirection, so a stick still held to the same side sends nothing new
        // when the block ends.
        if (!pressed || BlockJoystick) return;
        float x = joystick?.Horizontal ?? 0;
        // Centring the stick under a held finger sends no stop; the walk ends when the finger
        // lifts.
        if (x == 0) return;
        int direction = x >= 0 ? 1 : -1;
        if (direction == currentDirection) return;
        SimpleInputHandler.Instance?.OnMovement(direction);
        currentDirection = direction;
    }
}
