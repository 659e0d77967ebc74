using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Net;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Match;

/// <summary>The HUD's answers to the zones the fighter stands in: the action buttons of a spot, and the controls a zone brings.</summary>
public partial class GameplayUI
{
    public const int ActionButtons = 2;
    public static readonly Vector2 ActionButtonSize = new(76, 76);

    /// <summary>The HUD whose dynamic buttons show the actions of the spot the fighter stands at.</summary>
    public GameplayHUD? Hud { get; private set; }

    /// <summary>Whether the technique controls, the loot button and the combat controls are shown (training areas, loot, combat zones).</summary>
    public bool TechniquesShown { get; private set; }
    public bool LootShown { get; private set; }
    public bool CombatShown { get; private set; }

    /// <summary>Shows or hides the technique slot buttons; the first showing configures them from the fighter's techniques.</summary>
    public void EnableTechniques(bool on)
    {
        TechniquesShown = on;
        if (on && !IsTechniquesConfigured)
        {
            IsTechniquesConfigured = true;
            ConfigureTechnique();
        }
        foreach (var b in inputTechniqueData) b.Enable(on);
    }

    // ---- technique slot buttons ----

    public const int TechniqueSlots = Kelvorn.Game.Techniques.LocalTechniqueData.CommonSlots;
    public static readonly float TechniqueButtonSize = 64;

    /// <summary>The technique slot buttons of the common slots 0 to 3, bottom right, numbered 1 to 4 from the left.</summary>
    public readonly List<InputTechnique> inputTechniqueData = new();

    public bool IsTechniquesConfigured { get; private set; }

    /// <summary>The alpha of every button, from the player's preference.</summary>
    public float ButtonOpacity => Host.Preferences.GetFloat(Kelvorn.Game.Core.Options.OptionKeys.ButtonsOpacity, Kelvorn.Game.Core.Options.OptionKeys.ButtonsOpacityDefault);

    /// <summary>Alpha of a configured technique button the room forbids.</summary>
    public const float ForbiddenAlpha = 0.2f;

    private bool RoomAllowsTechniques()
    {
        var c = Host.Scenes.FindFirstActive<NetworkClient>();
        return c?.matchSettings?.canUseTechniques ?? c?.roomData?.canUseTechniques ?? true;
    }

    private void BuildTechniqueButtons(RectTransform hud)
    {
        inputTechniqueData.Clear();
        // A lobby zone shows them only where its training areas call for them.
        bool lobby = Host.Scenes.FindFirstActive<NetworkClient>()?.OnLobby ?? false;
        for (int slot = 0; slot < TechniqueSlots; slot++)
        {
            var b = InputTechnique.Build(hud, slot, new Vector2(-28 - (TechniqueSlots - 1 - slot) * (TechniqueButtonSize + 10), 52), TechniqueButtonSize);
            b.canUseTechniques = RoomAllowsTechniques;
            b.ResetComponent(ButtonOpacity);
            if (lobby) b.Enable(false);
            inputTechniqueData.Add(b);
        }
    }

    public InputTechnique? GetTechniqueButton(int slotId) => inputTechniqueData.Find(b => b.SlotId == slotId);

    /// <summary>The local fighter's equipped techniques, when it has spawned.</summary>
    public void ConfigureTechnique()
    {
        int own = Host.Scenes.FindFirstActive<NetworkClient>()?.NetworkId ?? 0;
        var fighter = Host.Scenes.FindAllActive<OnInstantiate>().FirstOrDefault(f => f.NetworkId == own && !f.IsDestroyed);
        var attributes = fighter?.SceneObject.GetComponent<Kelvorn.Game.Fighter.PlayerInstance>()?.Attributes;
        if (attributes != null) ConfigureTechnique(attributes.localTechniqueData);
    }

    /// <summary>
    /// Puts the equipped techniques on their slot buttons (nothing in a lobby zone outside a hunt area); a
    /// technique the settings do not know stops the configuration; a room that forbids techniques greys them.
    /// </summary>
    public void ConfigureTechnique(IReadOnlyList<Kelvorn.Game.Techniques.LocalTechniqueData> techniques)
    {
        var connection = Host.Scenes.FindFirstActive<NetworkClient>();
        var map = Host.Scenes.FindFirstActive<MapController>();
        if (connection is { OnLobby: true } && map is not { HuntArea: true }) return;
        foreach (var b in inputTechniqueData) b.Clear();
        var settings = Registry?.arenaConfig?.Settings ?? Kelvorn.Game.Core.StaticComponents.Instance?.Lua;
        float opacity = ButtonOpacity;
        foreach (var t in techniques)
        {
            var button = GetTechniqueButton(t.slotIndex);
            if (button == null) continue;
            var definition = settings?.techniqueDatabase.Get(t.Id);
            if (definition == null)
            {
                Kelvorn.Engine.App.Log.Write("Fail: " + t.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            }
            button.Configure(settings!.spriteDatabase.GetSprite(definition.GameplayIcon), t.Id, opacity);
        }
        foreach (var b in inputTechniqueData)
            if (!b.Initialized) b.ResetComponent(opacity);
        if (RoomAllowsTechniques()) return;
        foreach (var b in inputTechniqueData)
        {
            if (!b.Initialized) continue;
            b.SetInteractable(false);
            b.SetAlpha(ForbiddenAlpha);
        }
    }

    public void EnableLoot(bool on) => LootShown = on;

    public void EnableCombat(bool on)
    {
        CombatShown = on;
        CombatButton?.Enable(on);
    }

    /// <summary>The dynamic buttons, bottom right, stacked upwards; hidden until a spot configures them.</summary>
    private void BuildActionButtons(RectTransform hud)
    {
        Hud = hud.SceneObject.AddComponent<GameplayHUD>();
        for (int i = 0; i < ActionButtons; i++)
        {
            var node = UiBuild.At(UiBuild.Node("Action " + (i + 1), hud), new Vector2(1, 0), ActionButtonSize, new Vector2(-28, 150 + i * (ActionButtonSize.Y + 12)));
            var (button, image, _) = UiBuild.Button(node, "", 1, Color.White);
            KelvornTheme.Skin(image, KelvornTheme.Shared.Button);
            var icon = UiBuild.Panel(UiBuild.At(UiBuild.Node("Icon", node), new Vector2(0.5f, 0.5f), ActionButtonSize * 0.7f), Color.White);
            var dynamic = node.SceneObject.AddComponent<DynamicButton>();
            dynamic.button = button;
            dynamic.icon = icon;
            dynamic.Clear();
            Hud.dynamicButtons.Add(dynamic);
        }
    }
}
