using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.UI.Theme;

/// <summary>
/// The interface's one look: generated frames in the window theme records of the settings (dialog,
/// scroll window, grid picker), button tints for normal, hover, pressed and disabled, the lobby
/// backdrop, and generated icons behind every sprite key the sprite database does not hold itself.
/// </summary>
public sealed class KelvornTheme
{
    /// <summary>Hover warms a button, pressing sinks it, a disabled one fades to grey.</summary>
    public static readonly ColorBlock ButtonStates = new(
        Color.White, new Color(1f, 0.9f, 0.72f), new Color(0.68f, 0.68f, 0.74f), new Color(0.5f, 0.5f, 0.55f, 0.65f));

    public static KelvornTheme? Current { get; private set; }

    /// <summary>The installed theme, or one made now and kept, for windows built before or without an install.</summary>
    public static KelvornTheme Shared => Current ??= new KelvornTheme();

    public Sprite Panel { get; } = ThemeArt.Panel(UiBuild.PanelColor);
    public Sprite Plate { get; } = ThemeArt.Plate(UiBuild.PlateColor);
    public Sprite Button { get; } = ThemeArt.Button(UiBuild.ButtonColor);
    public Sprite GoldButton { get; } = ThemeArt.Button(UiBuild.PlateColor);
    public Sprite LeaveButton { get; } = ThemeArt.Button(UiBuild.CloseColor);
    public Sprite Close { get; } = ThemeArt.Close(UiBuild.CloseColor);
    public Sprite Row { get; } = ThemeArt.Row(UiBuild.RowColor);
    public Sprite Field { get; } = ThemeArt.Field(UiBuild.FieldColor);
    public Sprite ExperienceFill { get; } = ThemeArt.BarFill(Color.FromBytes(90, 200, 255));
    public Sprite PassFill { get; } = ThemeArt.BarFill(Color.FromBytes(255, 178, 60));

    private readonly Lazy<Sprite> _backdrop = new(ThemeArt.LobbyBackdrop);

    /// <summary>The lobby's drawn background: made on first use, or by the drawing the install starts (waited for).</summary>
    public Sprite LobbyBackdrop => _backdrop.Value;

    /// <summary>
    /// Makes the theme once and writes it into the settings' window themes and sprite lookup. The lobby's
    /// backdrop, the largest of the theme's pictures and first shown after the start-up screen, is drawn
    /// on the thread pool meanwhile.
    /// </summary>
    /// <summary>The backdrop's drawing on the thread pool, once Install started it (null before, or when it was drawn already).</summary>
    public Task<Sprite>? BackdropDrawn { get; private set; }

    public static KelvornTheme Install(Lua lua)
    {
        var theme = Shared;
        theme.Apply(lua);
        if (!theme._backdrop.IsValueCreated && theme.BackdropDrawn == null) theme.BackdropDrawn = Task.Run(() => theme._backdrop.Value);
        return theme;
    }

    public void Apply(Lua lua)
    {
        var dialog = lua.flexibleWindowSettings;
        dialog.background = Panel;
        dialog.tittleSettings.background = Plate;
        dialog.closeButtonSettings.background = Close;
        dialog.horizontalButtonSettings.buttonBackground = Button;
        var scroll = lua.dynamicScrollSettings;
        scroll.background = Panel;
        scroll.tittleSettings.background = Plate;
        scroll.closeButtonSettings.background = Close;
        scroll.horizontalButtonSettings.buttonBackground = Button;
        var grid = lua.selectSelementSettings;
        grid.background = Panel;
        grid.tittleSettings.background = Plate;
        grid.closeButtonSettings.background = Close;
        grid.gridElementBackgroundSprite ??= Row;
        lua.spriteDatabase.Fallback = ThemeIcons.MakeIcon;
    }

    /// <summary>
    /// Puts a theme sprite on an image: white, so the art shows its own colours, and nine-sliced when
    /// the sprite has a border. A button on the same object takes the theme's state tints.
    /// </summary>
    public static void Skin(Image? image, Sprite? sprite)
    {
        if (image == null || sprite == null) return;
        image.Sprite = sprite;
        image.Color = Color.White with { A = image.Color.A };
        image.Type = sprite.Border != System.Numerics.Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        var button = image.SceneObject.GetComponent<Button>();
        if (button != null) button.Colors = ButtonStates;
    }
}
