namespace Kelvorn.Game.Core;

/// <summary>Match HUD templates and the joystick switch.</summary>
[Serializable]
public struct LuaSceneUI
{
    public GameplayTemplates Gameplay;
    public bool useJoystick;

    public readonly bool UseJoystick => useJoystick;
}
