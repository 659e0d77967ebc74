using Kelvorn.Game.Backend.Client;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>
/// Where the request wrappers find the REST client, the signed-in state and the possessions when a
/// wrapper was not given its own. Start-up sets these once; a wrapper's own values win.
/// </summary>
public static class DBRequestContext
{
    private static DBConx? s_conx;

    /// <summary>The REST client; falls back to the one of the run.</summary>
    public static DBConx? Conx
    {
        get => s_conx ?? DBConx.Instance;
        set => s_conx = value;
    }

    public static ISignedInState? Auth { get; set; }

    public static DBInventory? Inventory { get; set; }
}
