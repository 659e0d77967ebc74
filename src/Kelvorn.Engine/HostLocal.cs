namespace Kelvorn.Engine;

/// <summary>
/// One value of a type per running host: what a game keeps "for the run" (its REST client, its
/// connection, its road to the master) belongs to the host that set it, so two hosts in one process
/// (two players in a test, a tool beside the game) never read each other's. A host that never set a
/// value reads the one set last anywhere, which is what a single-host program always meant.
/// </summary>
public static class HostLocal<T> where T : class
{
    private static T? s_last;

    public static T? Value
    {
        get
        {
            if (EngineHost.HasCurrent && EngineHost.Current.TryGetService<T>(out var own)) return own;
            return s_last;
        }
        set
        {
            s_last = value;
            if (EngineHost.HasCurrent) EngineHost.Current.SetService(value);
        }
    }
}
