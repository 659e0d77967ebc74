/*
 * Runs the screen that shows the slot's figure on a moving cloud beside a text of its attributes.
 * Initialize must come first, as it stores the callback to the customization screen and publishes
 * the instance. OnOpen then starts the cloud, places the figure and writes the text, and OnClose
 * reverses this, freeing figure and cloud once the exit movement ends. The attribute text is
 * written again after an upgrade purchase, through the handler that Input_OpenUpgrades adds to the
 * upgrade window.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Preview;
using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.Menus.Cloud;
using Kelvorn.Game.UI.BaseProjects;

namespace Kelvorn.Game.Menus.LocalSlots.CharacterCustomization;

/// <summary>The character settings screen: the slot's figure on its cloud, the attribute summary, and the ways to the customization screen and the upgrades.</summary>
public class CharacterSettingsMenuController : BaseMenuController
{
    public const string CanvasCode = "CharacterCustomization.CharacterSettingsMenuController";

    public Action? OpenCharacterCustomization;
    public CloudController? CloudController;
    public PaintableElementManager? paintableElementManager;
    public Label? attribute_text;
    public Random random = new();

    public static CharacterSettingsMenuController? instance;

    public override void Initialize(object[] data)
    {
        // Unpacks the untyped arguments of the base class; without an Action in first place
        // nothing is stored and instance stays as it was.
        if (data.Length > 0 && data[0] is Action open) Initialize(open);
    }

    public void Initialize(Action openCharacterCustomization)
    {
        OpenCharacterCustomization = openCharacterCustomization;
        instance = this;
    }

    public override void OnOpen()
    {
        CanvasManager.Instance?.EnableRaycast(CanvasCode, true);
        var cloud = CloudController;
        if (cloud != null)
        {
            cloud.Initialize();
            var movement = cloud.Movement;
            if (movement != null)
            {
                // The upper bound is exclusive, so the cloud starts at a horizontal position from
                // -300 to -151.
                movement.SetStartPosition(random.Next(-300, -150), -251);
                movement.SetPivotPosition(0, -50);
                // The text waits for the cloud to arrive; a cloud without a movement shows it at
                // once, since no callback would come.
                movement.Intro(() => ShowAttributes(true));
            }
            else ShowAttributes(true);
        }
        ShowFigure();
        ConfigureAttributes();
    }

    /// <summary>The slot's first outfit on the cloud.</summary>
    private void ShowFigure()
    {
        var preview = paintableElementManager;
        var (bodyId, pieces) = UserOutfitInventory.Instance?.Get(1, 0) ?? (0, null);
        var body = Look.LookDatabases.Settings.GetRace(bodyId);
        // A missing inventory or outfit leaves pieces null and an unknown body id leaves body
        // null; either way the preview keeps its present state.
        if (preview == null || body == null || pieces == null) return;
        var content = CloudController?.Content;
        // Parented to the cloud's content so that the figure travels with it on the way in and
        // out.
        if (content != null) preview.SetParent(content);
        preview.Dispose(false);
        preview.Request(body, pieces, 0, 1);
    }

    private void ShowAttributes(bool on)
    {
        if (attribute_text != null && attribute_text.SceneObject.ActiveSelf != on) attribute_text.SceneObject.SetActive(on);
    }

    /// <summary>The equipped character's fighting power and each base attribute with its bought upgrades.</summary>
    public void ConfigureAttributes()
    {
        if (attribute_text == null) return;
        // Without a signed-in user the id is -1; when no character is found for the id, the label
        // is emptied.
        int id = DBAuth.Instance?.EquippedCharacterId ?? -1;
        var character = StaticComponents.Instance?.Lua.GetCharacterById(id);
        var record = KelvornController.Instance?.Inventory.GetCharacter(id);
        attribute_text.Text = character == null ? "" : AttributesText(character, record);
    }

    public static string AttributesText(Fighter.Character character, Backend.Records.DBCharacterData? record)
    {
        // Sums base values alone, so bought upgrades change the lines below but not this figure.
        // Base values of 1.5 and 2 give 3.5, shown as 350.
        float power = 0;
        foreach (var a in character.baseAttributes) power += a.value;
        var text = new StringBuilder();
        text.Append("<color=yellow>fighting power   </color> ").Append(UpgradeController.Number(power * 100)).Append("\n \n");
        text.Append("<color=yellow>multipliers      </color> 0\n");
        foreach (var a in character.baseAttributes)
        {
            // Same sum as in the upgrade rows: a base of 5 with a factor of 0.5 and four bought
            // steps would show 7. No record counts as no steps.
            float value = a.value + CharacterUpgradeHandler.Factor(a.Type) * (record?.GetCurrentUpgrade(a.Type) ?? 0);
            // Padding to 18 characters matches the headings above, which are 17 characters and a
            // space, so the values start in the same column.
            text.Append("<color=yellow>").Append(a.Type.ToString().PadRight(18)).Append("</color>").Append(UpgradeController.Number(value)).Append('\n');
        }
        return text.ToString();
    }

    public void Input_OpenCharacterCustomization()
    {
        Core.Sound.SoundManager.Instance?.PlayButtonSound();
        OpenCharacterCustomization?.Invoke();
    }

    public void Input_OpenUpgrades()
    {
        Core.Sound.SoundManager.Instance?.PlayButtonSound();
        var upgrades = UpgradeController.Get();
        // Added before opening so the first purchase already refreshes the text.
        // UpgradeController.Dispose, handed to the window's close, clears the handler, which is
        // why it is added again here.
        upgrades.OnPurchaseSucess += ConfigureAttributes;
        upgrades.Open();
    }

    /// <summary>The cloud flies out with the figure, then the screen lets it go and calls back.</summary>
    public void OnClose(Action? onClose)
    {
        ShowAttributes(false);
        CanvasManager.Instance?.EnableRaycast(CanvasCode, false);
        // Held back until the exit movement ends, because the figure and cloud must still exist
        // while they fly out. Without a movement it runs directly, so onClose is still called.
        void Done()
        {
            paintableElementManager?.Dispose(true);
            CloudController?.Dispose();
            onClose?.Invoke();
        }
        var movement = CloudController?.Movement;
        if (movement == null) Done();
        else movement.Exit(new Vector2(random.Next(120, 500), 250), Done);
    }
}
