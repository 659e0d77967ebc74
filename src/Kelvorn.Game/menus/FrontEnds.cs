using Kelvorn.Engine.App;

namespace Kelvorn.Game.Menus;

/// <summary>The front ends the main scene can open.</summary>
public enum FrontEnd
{
    /// <summary>The live front end with the server-owned characters.</summary>
    Live,
    /// <summary>The older front end whose player has one character slot stored on the device.</summary>
    LocalSlots,
    /// <summary>The simple base menu set.</summary>
    BaseMenu,
}

/// <summary>Reads the scene settings' front-end choice: the live one when the setting is missing, empty or unknown.</summary>
public static class FrontEnds
{
    public const string Live = "live", LocalSlots = "localSlots", BaseMenu = "baseMenu";

    public static FrontEnd Of(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting)) return FrontEnd.Live;
        string value = setting.Trim();
        if (value.Equals(Live, StringComparison.OrdinalIgnoreCase)) return FrontEnd.Live;
        if (value.Equals(LocalSlots, StringComparison.OrdinalIgnoreCase)) return FrontEnd.LocalSlots;
        if (value.Equals(BaseMenu, StringComparison.OrdinalIgnoreCase)) return FrontEnd.BaseMenu;
        Log.Write($"Unknown front end '{value}' in the scene settings; the live front end opens.");
        return FrontEnd.Live;
    }
}
