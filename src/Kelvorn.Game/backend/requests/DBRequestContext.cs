using Kelvorn.Game.Backend.Client;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>
/// Where the request wrappers find the REST client, the signed-in state and the possessions when a
/// wrapper was not given its own. Start-up sets these once; a wrapper's own values win.
/// </summary>
public static class DBRequestContext
{
    /// <summary>The REST client; falls back to the one of the run.</summary>
    public static DBConx? Conx
    {
        get => Kelvorn.Engine.HostLocal<ConxChoice>.Value?.Conx ?? DBConx.Instance;
        set => Kelvorn.Engine.HostLocal<ConxChoice>.Value = value == null ? null : new ConxChoice(value);
    }

    public static ISignedInState? Auth
    {
        get => Kelvorn.Engine.HostLocal<ISignedInState>.Value;
        set => Kelvorn.Engine.HostLocal<ISignedInState>.Value = value;
    }

    public static DBInventory? Inventory
    {
        get => Kelvorn.Engine.HostLocal<DBInventory>.Value;
        set => Kelvorn.Engine.HostLocal<DBInventory>.Value = value;
    }

    /// <summary>The client chosen for requests, apart from the run's own.</summary>
    private sealed record ConxChoice(DBConx Conx);
}
