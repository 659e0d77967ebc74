using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look;

/// <summary>
/// The authored look databases the painter, the piece builder and the effect helpers read. The global
/// holder points this at the loaded settings at start; tests point it at their own fixtures.
/// </summary>
public static class LookDatabases
{
    private static Lua? s_settings;

    public static Lua Settings => s_settings ?? throw new InvalidOperationException("The look databases have no settings yet.");

    public static bool HasSettings => s_settings != null;

    public static ColorDatabase Colors => s_settings?.colorDatabase ?? Empty.colorDatabase;

    /// <summary>Uses these settings and rebuilds the preset lookups once, as the holder does at start.</summary>
    public static void Use(Lua settings)
    {
        s_settings = settings;
        settings.paintPresetDatabase.ForceRefresh();
        settings.visualPresetDatabase.ForceRefresh();
    }

    private static readonly Lua Empty = new();
}
