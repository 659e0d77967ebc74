using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Match;

/// <summary>The button panel of a HUD: its themed buttons and technique slots, faded and themed together.</summary>
public class GameplayButton : Behaviour
{
    public readonly List<ButtonConfiguration> buttonData = new();
    public readonly List<InputTechnique> inputTechniqueData = new();
    public ButtonConfiguration? combatButton, additionalButton, transformationButton, zButton, lootButton;

    public ButtonConfiguration? CombatButton => combatButton;
    public ButtonConfiguration? AdditionalButton => additionalButton;
    public ButtonConfiguration? TransformationButton => transformationButton;
    public ButtonConfiguration? ZButton => zButton;
    public ButtonConfiguration? LootButton => lootButton;
    public List<InputTechnique> InputTechniqueData => inputTechniqueData;

    public void Initialize() { }

    /// <summary>Every button of the panel takes the alpha.</summary>
    public void SetAlpha(float a)
    {
        foreach (var button in buttonData) button.SetAlpha(a);
    }

    /// <summary>A button with an icon entry of its tag takes the theme's background and frame and the entry's icon.</summary>
    public void SetTheme(Theme theme, Kelvorn.Game.Core.SpriteDatabase? sprites)
    {
        foreach (var button in buttonData)
        {
            if (button.Tag.Length == 0 || theme.GetIcon(button.Tag) is not { } entry) continue;
            button.ConfigureTheme(theme, sprites);
            button.SetIcon(entry.icon ?? sprites?.GetSprite(entry.sprite));
        }
    }

    /// <summary>The first button with the tag, or none.</summary>
    public ButtonConfiguration? GetButtonConfiguration(string tag) => buttonData.Find(b => b.Tag == tag);
}
