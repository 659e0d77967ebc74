namespace Kelvorn.Game.Core;

/// <summary>Server addresses: the REST base URL and the master server's address and port.</summary>
[Serializable]
public struct NetworkDatabase
{
    /// <summary>The local development endpoint used while debugMode is set.</summary>
    public const string DebugConnectionURL = "http://127.0.0.1:8000/api/";

    public bool debugMode;
    public string connectionUrl;
    public string masterURL;
    public string masterPort;

    public NetworkDatabase(bool debugMode, string connectionUrl, string masterURL, string masterPort)
    {
        this.debugMode = debugMode;
        this.connectionUrl = connectionUrl;
        this.masterURL = masterURL;
        this.masterPort = masterPort;
    }

    /// <summary>The REST base URL; request paths are appended to it directly.</summary>
    public readonly string GetConnectionURL => debugMode ? DebugConnectionURL : connectionUrl ?? "";

    public readonly string GetMasterURL => (masterURL ?? "") + ":" + (masterPort ?? "");

    public readonly string MasterURL => masterURL ?? "";

    public readonly string MasterPort => masterPort ?? "";
}
