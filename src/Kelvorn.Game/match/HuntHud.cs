using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Match;

/// <summary>Marks the hunt kind's HUD.</summary>
public class HuntHUDController : Behaviour { }

/// <summary>
/// The hunt kind's button panel: combat, the auxiliary (dash), defence, transformation, teleport and loot
/// buttons in their places, the technique button, and the recovery items' execute and switch buttons.
/// </summary>
public class HuntButtonConfiguration : Behaviour
{
    /// <summary>Screen units per layout unit: the panel's places are drawn this much larger.</summary>
    public const float Unit = 2f;

    /// <summary>Where each button sits, in layout units from the panel's bottom-right corner.</summary>
    public static readonly IReadOnlyDictionary<string, Vector2> Places = new Dictionary<string, Vector2>
    {
        ["combat"] = new(-2.5f, 76.5f),
        ["auxiliar"] = new(-2.5f, 143f),
        ["defense"] = new(-36f, 143f),
        ["transformation"] = new(-69f, 143f),
        ["teleport"] = new(-103f, 143f),
        ["loot"] = new(-137f, 143f),
    };

    public GameplayInventory? gameplayInventory;
    public ButtonConfiguration? auxiliarButton, defenseButton, transformationButton, combatButton, teleportButton, lootButton;
    public ButtonConfiguration? techniqueButton;

    public IEnumerable<(string Tag, ButtonConfiguration? Button)> Buttons =>
    [
        ("combat", combatButton), ("auxiliar", auxiliarButton), ("defense", defenseButton),
        ("transformation", transformationButton), ("teleport", teleportButton), ("loot", lootButton),
    ];

    public void Configure()
    {
        foreach (var (tag, button) in Buttons)
        {
            var at = Places[tag] * Unit;
            button?.SetPosition(at.X, at.Y);
        }
        combatButton?.Enable(true);
        gameplayInventory?.ExecuteButton?.Enable(true);
        gameplayInventory?.SwitchButton?.Enable(true);
    }
}

/// <summary>The hunt kind's three panels, as its settings give them to the HUD builder.</summary>
public static class HuntHudTemplates
{
    public static readonly Vector2 ButtonSize = new(30 * HuntButtonConfiguration.Unit);

    private static IPlayerInput? Input => Kelvorn.Game.Core.SimpleInputHandler.Instance?.IPlayerInput;

    /// <summary>The HUD: the hunt's title plate, the player's health bar and the experience bar.</summary>
    public static readonly Template Hud = new("Hunt HUD", () =>
    {
        var root = UiBuild.Stretch(UiBuild.Node("Hunt HUD"));
        root.SceneObject.AddComponent<HuntHUDController>();
        var hud = root.SceneObject.AddComponent<GameplayHUD>();
        // The hunt's combo text stays in its HUD, under the title plate.
        var combo = UiBuild.Text(UiBuild.At(UiBuild.Node("Combo", root), new Vector2(0.5f, 1), new Vector2(360, 40), new Vector2(0, -72)), "", 20);
        combo.RichText = true;
        combo.Bold = true;
        combo.Color = new Color(1f, 0.86f, 0.3f);
        hud.textCombo = combo;
        var plate = UiBuild.At(UiBuild.Node("Hunt plate", root), new Vector2(0.5f, 1), new Vector2(260, 40), new Vector2(0, -16));
        KelvornTheme.Skin(UiBuild.Panel(plate, Color.White with { A = 0.9f }), KelvornTheme.Shared.Plate);
        UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Title", plate)), "Hunt", 22).Bold = true;
        var bar = DynamicBar.Build(root, new Vector2(0, 1), new Vector2(16, -84), reverse: false);
        bar.SceneObject.Name = "Own health";
        ExperienceBarController.Build(root);
        return root.SceneObject;
    });

    /// <summary>The chat panel.</summary>
    public static readonly Template Chat = new("Hunt Chat", () =>
    {
        var root = UiBuild.Stretch(UiBuild.Node("Hunt Chat"));
        GameplayChat.Build(root);
        return root.SceneObject;
    });

    /// <summary>The button panel: each button taps its action into the fighter's input.</summary>
    public static readonly Template Buttons = new("Hunt Buttons", () =>
    {
        var root = UiBuild.Stretch(UiBuild.Node("Hunt Buttons"));
        var layout = root.SceneObject.AddComponent<HuntButtonConfiguration>();
        var panel = root.SceneObject.AddComponent<GameplayInventory>();
        ButtonConfiguration Make(string tag, string caption, Action onClick, Vector2? at = null)
        {
            var node = UiBuild.At(UiBuild.Node(caption, root), new Vector2(1, 0), ButtonSize, at ?? Vector2.Zero, new Vector2(1, 0));
            var (button, image, label) = UiBuild.Button(node, caption, 14, Color.White);
            KelvornTheme.Skin(image, KelvornTheme.Shared.Button);
            label.Bold = true;
            button.OnClick.AddListener(onClick);
            var config = node.SceneObject.AddComponent<ButtonConfiguration>();
            config.button = button;
            config.background_image = image;
            config.tag = tag;
            return config;
        }
        layout.combatButton = Make("combat", "Hit", () => { Input?.InputMelee(); Input?.OutputMelee(); });
        layout.auxiliarButton = Make("auxiliar", "Dash", () => { Input?.InputAuxiliar(); Input?.OutputAuxiliar(); });
        layout.defenseButton = Make("defense", "Block", () => { Input?.InputDefense(); Input?.OutputDefense(); });
        layout.transformationButton = Make("transformation", "Form", () => { Input?.InputTransformation(); Input?.OutputTransformation(); });
        layout.teleportButton = Make("teleport", "Warp", () => { Input?.InputTeleport(); Input?.OutputTeleport(); });
        layout.lootButton = Make("loot", "Loot", () => Input?.CatchLoot());
        layout.techniqueButton = Make("technique", "Skill", () => { Input?.InputTechnique(0); Input?.OutputTechnique(0); },
            new Vector2(-2.5f, 10f) * HuntButtonConfiguration.Unit);
        panel.executeButton = Make("execute", "Use", () => GameplayInventory.Instance?.Use(), new Vector2(-36f, 76.5f) * HuntButtonConfiguration.Unit);
        panel.switchButton = Make("switch", "Next", () => GameplayInventory.Instance?.Change(), new Vector2(-69f, 76.5f) * HuntButtonConfiguration.Unit);
        layout.gameplayInventory = panel;
        panel.ResetUI();
        return root.SceneObject;
    });
}
