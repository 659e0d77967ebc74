using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Match;

/// <summary>
/// The HUD's small operations during play: the combo text, the auxiliary, Z, transformation and combat
/// buttons, the chat toggle, and the theme of the fighter's vocation over the buttons.
/// </summary>
public partial class GameplayUI
{
    // ---- combo text ----

    /// <summary>Parent of the ordinary HUD's combo text (the HUD itself when unset).</summary>
    public Transform? textRoot;
    public Label? comboText;
    /// <summary>Seconds the combo text stays after the last combo event.</summary>
    public float cooldown = 1.5f;
    public int count;
    private Routine? handle;

    public void OnMelee()
    {
        count++;
        Show("<size=18> Combo </size> <size=20>" + count.ToString(CultureInfo.InvariantCulture) + "!</size>");
    }

    public void OnBreak() => Show("Break");

    public void OnRecoil()
    {
        Show("Recoil");
        Host.Scenes.FindFirstActive<CameraEffects>()?.OnMelee();
    }

    public void SetMessage(string text) => Show(text);

    private void Show(string text)
    {
        if (comboText != null) comboText.Text = text;
        StopRoutine(handle);
        handle = StartRoutine(FinishEffect());
    }

    /// <summary>After the cooldown the count starts again and the text empties.</summary>
    public IEnumerator FinishEffect()
    {
        yield return Wait.Seconds(cooldown);
        count = 0;
        if (comboText != null) comboText.Text = "";
        handle = null;
    }

    private Label BuildComboText(RectTransform hud)
    {
        var node = UiBuild.At(UiBuild.Node("Combo", hud), new Vector2(0.5f, 0.8f), new Vector2(360, 40));
        var label = UiBuild.Text(node, "", 20);
        label.RichText = true;
        label.Bold = true;
        label.Color = new Color(1f, 0.86f, 0.3f);
        return label;
    }

    // ---- buttons ----

    public const string AdditionalTag = "auxiliar";
    public const string AdditionalOffTag = "auxiliar-off";
    public const string ZOnTag = "button_z_on";
    public const string ZOffTag = "button_z_off";
    public const string ChatOnTag = "chat-on";
    public const string ChatOffTag = "chat-off";
    public const string CombatTag = "combat";

    /// <summary>The HUD's transferable buttons, themed and faded together.</summary>
    public readonly List<ButtonConfiguration> buttonData = new();
    public bool chatEnabled = true;
    private bool initialized;
    private Theme? _tempTheme;

    public ButtonConfiguration? AdditionalButton { get; private set; }
    public ButtonConfiguration? ZButton { get; private set; }
    public ButtonConfiguration? TransformationButton { get; private set; }
    public ButtonConfiguration? CombatButton { get; private set; }
    public ButtonConfiguration? EnableChatButton { get; private set; }

    /// <summary>The theme in use; none until the vocation's theme is applied.</summary>
    public Theme? CurrentTheme => _tempTheme;

    public void EnableAdditionalButton(bool on) => AdditionalButton?.SetIcon(ThemeIcon(on ? AdditionalTag : AdditionalOffTag));

    public void ResetHUD() => EnableAdditionalButton(true);

    public void EnableZButton(bool on)
    {
        if (ZButton == null) return;
        ZButton.SetInteractable(on);
        ZButton.SetIcon(ThemeIcon(on ? ZOnTag : ZOffTag));
    }

    /// <summary>The offered transformation's icon on its button, usable for any offer but none.</summary>
    public void ConfigureTransformationButton(int alternative)
    {
        if (TransformationButton == null) return;
        TransformationButton.SetIcon(ThemeIcon(((Alternative)alternative).ToString()));
        TransformationButton.SetInteractable(alternative != 0);
    }

    public void ShowHideChat()
    {
        Kelvorn.Game.Core.StaticComponents.Instance?.SoundManager?.PlayButtonSound();
        EnableChatButton?.SetIcon(ThemeIcon(chatEnabled ? ChatOffTag : ChatOnTag));
        chatEnabled = !chatEnabled;
        Chat?.SceneObject.SetActive(chatEnabled);
    }

    private Sprite? ThemeIcon(string tag)
    {
        var entry = _tempTheme?.GetIcon(tag);
        if (entry == null) return null;
        return entry.icon ?? Settings?.spriteDatabase.GetSprite(entry.sprite);
    }

    private Kelvorn.Game.Core.Lua? Settings => Registry?.arenaConfig?.Settings ?? Kelvorn.Game.Core.StaticComponents.Instance?.Lua;

    /// <summary>The ordinary HUD's control buttons, bottom right above the technique row; the chat toggle top left.</summary>
    private void BuildControlButtons(RectTransform hud)
    {
        buttonData.Clear();
        AdditionalButton = ControlButton(hud, "Dash", AdditionalTag, new Vector2(1, 0), new Vector2(-120, 150), () => Kelvorn.Game.Core.SimpleInputHandler.Instance?.IPlayerInput?.InputAuxiliar());
        ZButton = ControlButton(hud, "Z", ZOnTag, new Vector2(1, 0), new Vector2(-212, 150), null);
        TransformationButton = ControlButton(hud, "Transform", Alternative.Default.ToString(), new Vector2(1, 0), new Vector2(-304, 150), () => Kelvorn.Game.Core.SimpleInputHandler.Instance?.IPlayerInput?.InputTransformation());
        TransformationButton.SetInteractable(false);
        CombatButton = ControlButton(hud, "Combat", CombatTag, new Vector2(1, 0), new Vector2(-396, 150), () => Kelvorn.Game.Core.SimpleInputHandler.Instance?.IPlayerInput?.InputMelee());
        CombatButton.Enable(CombatShown);
        EnableChatButton = ControlButton(hud, "Chat", ChatOnTag, new Vector2(0, 1), new Vector2(16 + 38, -84 - 38), ShowHideChat);
        chatEnabled = true;
        float opacity = Math.Max(ButtonOpacity, ForbiddenAlpha);
        foreach (var b in buttonData) b.SetAlpha(opacity);
    }

    private ButtonConfiguration ControlButton(RectTransform hud, string caption, string tag, Vector2 anchor, Vector2 position, Action? onClick)
    {
        var node = UiBuild.At(UiBuild.Node(caption, hud), anchor, ActionButtonSize, position);
        var (button, image, label) = UiBuild.Button(node, caption, 13, Color.White);
        KelvornTheme.Skin(image, KelvornTheme.Shared.Button);
        label.Bold = true;
        var iconNode = UiBuild.At(UiBuild.Node("Icon", node), new Vector2(0.5f, 0.5f), ActionButtonSize * 0.4f, new Vector2(0, 14));
        var icon = UiBuild.Panel(iconNode, Color.White);
        icon.Sprite = null;
        if (onClick != null) button.OnClick.AddListener(onClick);
        var configuration = node.SceneObject.AddComponent<ButtonConfiguration>();
        configuration.button = button;
        configuration.background_image = image;
        configuration.icon_image = icon;
        configuration.tag = tag;
        buttonData.Add(configuration);
        return configuration;
    }

    // ---- the local fighter ----

    private PlayerInstance? _followed;

    /// <summary>
    /// The local fighter has spawned: the HUD takes its vocation's theme, and its dash, teleport and
    /// transformation drive the auxiliary and transformation buttons from now on; the Z button waits for an attribute technique.
    /// </summary>
    public void Follow(PlayerInstance player, int vocation)
    {
        Unfollow();
        _followed = player;
        if (player.ControllerDash is { } dash) dash.AdditionalButtonChanged += EnableAdditionalButton;
        if (player.ControllerTeleport is ControllerTeleport teleport) teleport.AdditionalButtonChanged += EnableAdditionalButton;
        if (player.TransformationController is { } transformation) transformation.OfferChanged += OnOfferChanged;
        InitializeGameplay(vocation);
        ResetHUD();
        // The Z button serves the attribute technique of slot 4.
        EnableZButton(player.Attributes?.GetLocalTechnique(4) != null);
        ConfigureTransformationButton((int)(player.TransformationController?.nextTransformation ?? Alternative.Default));
    }

    private void OnOfferChanged(Alternative offer) => ConfigureTransformationButton((int)offer);

    private void Unfollow()
    {
        if (_followed == null) return;
        if (_followed.ControllerDash is { } dash) dash.AdditionalButtonChanged -= EnableAdditionalButton;
        if (_followed.ControllerTeleport is ControllerTeleport teleport) teleport.AdditionalButtonChanged -= EnableAdditionalButton;
        if (_followed.TransformationController is { } transformation) transformation.OfferChanged -= OnOfferChanged;
        _followed = null;
    }

    // ---- theme ----

    /// <summary>Themes the HUD for the fighter's vocation, once per HUD, when the settings use themes.</summary>
    public void InitializeGameplay(int vocation)
    {
        if (initialized) return;
        var settings = Settings;
        if (settings is not { UseTheme: true }) return;
        // With no theme for the vocation, the first one keeps the buttons themed.
        var theme = settings.DefaultTheme ?? GetTheme(vocation) ?? settings.Themes.FirstOrDefault();
        if (theme == null) return;
        initialized = true;
        _tempTheme = theme;
        ConfigureTheme(theme);
    }

    public Theme? GetTheme(int vocation) => Settings?.Themes.Find(t => (int)t.vocation == vocation);

    /// <summary>Each button takes the theme's background for its tag (an empty tag: the background alone) and the entry's icon.</summary>
    public void ConfigureTheme(Theme theme)
    {
        _tempTheme = theme;
        foreach (var button in buttonData)
        {
            if (button.Tag.Length == 0)
            {
                ApplyBackground(button, theme, 0);
                continue;
            }
            if (theme.GetIcon(button.Tag) is not { } entry) continue;
            ApplyBackground(button, theme, 0);
            button.SetIcon(entry.icon ?? Settings?.spriteDatabase.GetSprite(entry.sprite));
        }
    }

    private void ApplyBackground(ButtonConfiguration button, Theme theme, int index)
    {
        // A theme without its own background keeps the HUD's skin.
        string key = theme.ButtonBackground(index);
        if (key.Length > 0 && Settings?.spriteDatabase.GetSprite(key) is { } sprite && button.background_image != null) button.background_image.Sprite = sprite;
    }
}
