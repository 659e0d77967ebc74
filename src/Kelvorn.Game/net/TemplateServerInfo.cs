/*
 * Builds and fills a row for one game-server zone. Builder creates the widgets with empty texts,
 * Setup binds the row to a record of the list, and UpdateServer rewrites the count when newer
 * numbers come in. Compare lets the list's handler find the rows that such an update concerns.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net;

/// <summary>A zone row: the zone's name label and its player count ("no players connected" when empty).</summary>
public class TemplateServerInfo : PooledScrollRectElement<NodeServer>
{
    public const string NoPlayers = "no players connected";

    public Label? name_text;
    public Label? count_text;
    public Image? indicator;
    public Button? button;
    /// <summary>
    /// The record given to the latest Setup, null before it. Clicks and Compare use this one.
    /// </summary>
    private NodeServer? _server;
    private int _index;
    private Action<NodeServer, int>? _onClick;

    public NodeServer? Server => _server;

    public static readonly Template Builder = new("TemplateServerInfo", () =>
    {
        var rt = UiBuild.Node("ZoneRow");
        UiBuild.Layout(rt, 30);
        var (button, face, _) = UiBuild.Button(rt, "", 12, UiBuild.RowColor);
        KelvornTheme.Skin(face, KelvornTheme.Shared.Row);
        // The component goes on the row's root node, and the widgets made here are handed to its
        // fields, through which Setup and UpdateServer reach them.
        var row = rt.SceneObject.AddComponent<TemplateServerInfo>();
        row.button = button;
        row.indicator = UiBuild.Panel(UiBuild.At(UiBuild.Node("Indicator", rt), new Vector2(0, 0.5f), new Vector2(8, 18), new Vector2(10, 0), new Vector2(0, 0.5f)),
            new Kelvorn.Engine.Graphics.Color(0.3f, 0.85f, 0.4f));
        row.name_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Zone", rt), new Vector2(0, 0.5f), new Vector2(180, 26), new Vector2(26, 0), new Vector2(0, 0.5f)), "", 13, TextAnchor.MiddleLeft);
        row.count_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Count", rt), new Vector2(1, 0.5f), new Vector2(170, 26), new Vector2(-10, 0), new Vector2(1, 0.5f)), "", 12, TextAnchor.MiddleRight);
        return rt.SceneObject;
    });

    /// <summary>
    /// The fields are read at click time, so a row reused for another placement reports its new
    /// server and index.
    /// </summary>
    protected override void Awake() => button?.OnClick.AddListener(() => { if (_server != null) _onClick?.Invoke(_server, _index); });

    public override void Setup(int placement, List<NodeServer> allData)
    {
        _index = placement;
        _server = allData[placement];
        // The zone label is ours to write: the rows carry no authored one.
        if (name_text != null) name_text.Text = "Zone " + _server.serverZone.ToString(CultureInfo.InvariantCulture);
        // The first count goes through the same method as later updates, so both are worded alike.
        UpdateServer(_server);
    }

    public override void SetupEvents(Action<NodeServer, int>? onClickEvent) => _onClick = onClickEvent;

    public override void SetInteractable(bool arg) { } // always interactable

    /// <summary>
    /// Changes the label only; the stored record stays as Setup left it. With 0 players it shows
    /// the NoPlayers text, with 3 of 100 it shows "3/100".
    /// </summary>
    public void UpdateServer(NodeServer server)
    {
        if (count_text == null) return;
        count_text.Text = server.currentPlayers == 0
            ? NoPlayers
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", server.currentPlayers, server.maxPlayers);
    }

    /// <summary>
    /// False before the first Setup, so an unbound row matches no server.
    /// </summary>
    public bool Compare(ServerInfo server) => _server != null && _server.serverInfo.Compare(server);
}
