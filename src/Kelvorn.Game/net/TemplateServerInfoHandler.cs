using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Net;

/// <summary>The zone rows; a server push updates the counts of rows whose server it is, adding or removing none.</summary>
public class TemplateServerInfoHandler : SimplePooledScrollRect<NodeServer, TemplateServerInfo>
{
    public void UpdateServers(List<NodeServer> rows)
    {
        foreach (var row in rows)
            foreach (var shown in ActiveElements)
                if (shown.Compare(row.serverInfo)) shown.UpdateServer(row);
    }
}
