namespace Kelvorn.Game.Fighter;

/// <summary>What a key can do for the fighter; the keys themselves are in content/input/keys.json.</summary>
public enum FighterAction
{
    Left,
    Right,
    Up,
    Down,
    Jump,
    /// <summary>The jump input under its own key: held after the last jump, it flies.</summary>
    Fly,
    Dash,
    Block,
    Charge,
    Melee,
    Teleport,
    Transformation,
    Technique1,
    Technique2,
    Technique3,
    Technique4,
    /// <summary>The Z slot: the special technique, the same as the HUD's Z button.</summary>
    TechniqueZ,
    CatchLoot,
    /// <summary>The first action button of the HUD (the spot the fighter stands at).</summary>
    Interact,
}
