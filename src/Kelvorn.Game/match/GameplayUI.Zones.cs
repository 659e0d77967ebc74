using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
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

    public void EnableTechniques(bool on) => TechniquesShown = on;

    public void EnableLoot(bool on) => LootShown = on;

    public void EnableCombat(bool on) => CombatShown = on;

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
