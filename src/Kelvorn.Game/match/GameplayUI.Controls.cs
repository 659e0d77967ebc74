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
    public const string StandTag = "stand";
    public const string ChangeTag = "change";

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
    /// <summary>Calls the equipped companion soul's stand to the fighter's side, or sends it away; shown only with a soul equipped.</summary>
    public ButtonConfiguration? StandButton { get; private set; }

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

    private Kelvorn.Game.Core.Lua? Settings => Registry?.arenaConfig?.Settings ?? SceneServices.Settings(Host);

    /// <summary>The ordinary HUD's control buttons, bottom right above the technique row; the chat toggle top left.</summary>
    private void BuildControlButtons(RectTransform hud)
    {
        buttonData.Clear();
        AdditionalButton = ControlButton(hud, "Dash", AdditionalTag, new Vector2(1, 0), new Vector2(-120, 150), () => Kelvorn.Game.Core.SimpleInputHandler.Instance?.IPlayerInput?.InputAuxiliar());
        // The Z button presses the Z slot and has no release.
        ZButton = ControlButton(hud, "Z", ZOnTag, new Vector2(1, 0), new Vector2(-212, 150), () => Kelvorn.Game.Core.SimpleInputHandler.Instance?.IPlayerInput?.InputTechnique(Kelvorn.Game.Techniques.LocalTechniqueData.ZSlot));
        TransformationButton = ControlButton(hud, "Transform", Alternative.Default.ToString(), new Vector2(1, 0), new Vector2(-304, 150), () => Kelvorn.Game.Core.SimpleInputHandler.Instance?.IPlayerInput?.InputTransformation());
        TransformationButton.SetInteractable(false);
        CombatButton = ControlButton(hud, "Combat", CombatTag, new Vector2(1, 0), new Vector2(-396, 150), () => Kelvorn.Game.Core.SimpleInputHandler.Instance?.IPlayerInput?.InputMelee());
        CombatButton.Enable(CombatShown);
        StandButton = ControlButton(hud, "Stand", StandTag, new Vector2(1, 0), new Vector2(-120, 242), InputStand);
        StandButton.Enable(false);
        EnableChatButton = ControlButton(hud, "Chat", ChatOnTag, new Vector2(0, 1), new Vector2(16 + 38, -84 - 38), ShowHideChat);
        chatEnabled = true;
        var panel = ButtonPanel = hud.SceneObject.GetComponent<GameplayButton>() ?? hud.SceneObject.AddComponent<GameplayButton>();
        panel.buttonData.Clear();
        panel.buttonData.AddRange(buttonData);
        panel.additionalButton = AdditionalButton;
        panel.zButton = ZButton;
        panel.transformationButton = TransformationButton;
        panel.combatButton = CombatButton;
        panel.SetAlpha(Math.Max(ButtonOpacity, ForbiddenAlpha));
    }

    /// <summary>The button panel of the player's HUD.</summary>
    public GameplayButton? ButtonPanel { get; private set; }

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

    // ---- companion stand ----

    /// <summary>The stand button shows when a companion soul is equipped.</summary>
    public void InitializeStand() => StandButton?.Enable(Kelvorn.Game.World.HyperSoulInventory.instance is { AlreadyEquipped: true });

    /// <summary>
    /// The stand button: the local fighter calls its equipped soul's stand, or sends the stand it has away;
    /// the fighter's own copy changes at once and the server tells the other players.
    /// </summary>
    public void InputStand()
    {
        int own = Host.Scenes.FindFirstActive<Kelvorn.Game.Net.NetworkClient>()?.NetworkId ?? 0;
        var fighter = Host.Scenes.FindAllActive<Kelvorn.Game.Net.OnInstantiate>().FirstOrDefault(f => f.NetworkId == own && !f.IsDestroyed);
        var setup = fighter?.SceneObject.GetComponent<PlayerConfiguration>();
        if (setup == null || fighter!.SceneObject.GetComponent<PlayerInstance>() is not { Dead: false } player) return;
        var hub = player.NetworkPlayer as Kelvorn.Game.Net.RPCS;
        if (setup.standEnabled)
        {
            setup.DisposeStand();
            hub?.DisposeStand();
            return;
        }
        if (Kelvorn.Game.World.HyperSoulInventory.instance is not { AlreadyEquipped: true } souls) return;
        setup.RequestStand(souls.EquippedId);
        // A soul the settings do not know attaches nothing, and nothing is sent.
        if (setup.standEnabled) hub?.RequestStand(souls.EquippedId);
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
        if (player.ControllerTechnique is Kelvorn.Game.Techniques.ControllerTechnique techniques) techniques.ZButtonChanged += EnableZButton;
        if (player.ControllerCombat is MeleeComboController combo) combo.BlowLanded += OnMelee;
        if (player.ControllerCollider is { } collider)
        {
            collider.GuardBroken += OnBreak;
            collider.Recoiled += OnRecoil;
        }
        InitializeGameplay(vocation);
        ShowFace(player);
        ResetHUD();
        // The Z button serves the technique of the Z slot.
        EnableZButton(player.Attributes?.GetLocalTechnique(Kelvorn.Game.Techniques.LocalTechniqueData.ZSlot) != null);
        ConfigureTransformationButton((int)(player.TransformationController?.nextTransformation ?? Alternative.Default));
    }

    /// <summary>A new offer follows each step taken: the button shows the offer, the portrait the step now worn.</summary>
    private void OnOfferChanged(Alternative offer)
    {
        ConfigureTransformationButton((int)offer);
        if (_followed != null) ShowFace(_followed);
    }

    /// <summary>The portrait shows the face of the step the fighter is in: the character's own in its first line.</summary>
    private void ShowFace(PlayerInstance player)
    {
        if (Hud?.FacesetHandler is not { Ignore: false } portrait || player.Configuration?.BaseCharacter is not { } character) return;
        var transformation = player.TransformationController;
        string key = character.characterFaceset;
        if (transformation is { TransformationId: not 1 } && character.GetTransformationLine(transformation.TransformationId) is { transformations.Count: > 0 } line
            && line.GetTransformation(transformation.TransformationIndex) is { faceset.Length: > 0 } step)
            key = step.faceset;
        portrait.SetFaceset(key.Length > 0 ? Settings?.spriteDatabase.GetSprite(key) : null);
    }

    private void Unfollow()
    {
        if (_followed == null) return;
        if (_followed.ControllerDash is { } dash) dash.AdditionalButtonChanged -= EnableAdditionalButton;
        if (_followed.ControllerTeleport is ControllerTeleport teleport) teleport.AdditionalButtonChanged -= EnableAdditionalButton;
        if (_followed.TransformationController is { } transformation) transformation.OfferChanged -= OnOfferChanged;
        if (_followed.ControllerTechnique is Kelvorn.Game.Techniques.ControllerTechnique techniques) techniques.ZButtonChanged -= EnableZButton;
        if (_followed.ControllerCombat is MeleeComboController combo) combo.BlowLanded -= OnMelee;
        if (_followed.ControllerCollider is { } collider)
        {
            collider.GuardBroken -= OnBreak;
            collider.Recoiled -= OnRecoil;
        }
        _followed = null;
    }

    // ---- theme ----

    /// <summary>
    /// The theme of a vocation's HUD, when the settings use themes: the default theme when one is set,
    /// else the first theme of the vocation, else the first theme of all (so that a vocation without a
    /// theme of its own still gets themed buttons); none without themes.
    /// </summary>
    public static Theme? ChooseTheme(Kelvorn.Game.Core.Lua settings, int vocation)
    {
        if (!settings.UseTheme) return null;
        return settings.DefaultTheme ?? settings.Themes.Find(t => (int)t.vocation == vocation) ?? settings.Themes.FirstOrDefault();
    }

    /// <summary>The spectator's theme: the default theme, else the first theme of all.</summary>
    public static Theme? SpectatorTheme(Kelvorn.Game.Core.Lua settings) => settings.DefaultTheme ?? settings.Themes.FirstOrDefault();

    /// <summary>Themes the HUD for the fighter's vocation, once per HUD, when the settings use themes.</summary>
    public void InitializeGameplay(int vocation)
    {
        if (initialized || Settings is not { } settings || ChooseTheme(settings, vocation) is not { } theme) return;
        initialized = true;
        ConfigureTheme(theme);
    }

    public Theme? GetTheme(int vocation) => Settings?.Themes.Find(t => (int)t.vocation == vocation);

    /// <summary>
    /// Puts the theme on the HUD: the stick takes its sprites; a button with no tag takes the theme's
    /// background and frame for its index, a tagged one those and the icon of its tag when the theme has
    /// one; the technique buttons take the first background and frame.
    /// </summary>
    public void ConfigureTheme(Theme theme)
    {
        _tempTheme = theme;
        var sprites = Settings?.spriteDatabase;
        ButtonPanel?.SetTheme(theme, sprites);
        Joystick?.ConfigureTheme(theme);
        foreach (var button in buttonData)
        {
            if (button.Tag.Length == 0)
            {
                button.ConfigureTheme(theme, sprites);
                continue;
            }
            if (theme.GetIcon(button.Tag) is not { } entry) continue;
            button.ConfigureTheme(theme, sprites);
            button.SetIcon(entry.icon ?? sprites?.GetSprite(entry.sprite));
        }
        string background = theme.ButtonBackground(0), frame = theme.FrameBackground(0);
        foreach (var technique in inputTechniqueData)
        {
            if (background.Length > 0 && sprites?.GetSprite(background) is { } sprite) technique.OverrideBackground(sprite);
            technique.SetFrameBackground(frame.Length > 0 ? sprites?.GetSprite(frame) : null);
        }
    }
}
