/*
 * Takes the player from a dimension name to a connected game server through a chain of callbacks.
 * Request checks the master connection, Configure asks for the zones, and OnServers opens the
 * window, whose country strip and zone rows are then filled from the two lists received. A picked
 * row leads to Connect, directly or after the master has started a server. Before the window
 * closes, the master is asked to leave the dimension's update group, and the next step waits for
 * that answer. The request number, the selected country and the last server list are shared
 * between these steps.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Scroll;
using Kelvorn.Game.UI.Widgets;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net;

/// <summary>
/// The zone and server picker of one dimension: a strip of the countries that can host it and, for the
/// selected country, zones 1 to 5 with their player counts. A zone with a server connects to it; an empty
/// zone first has the master start one. Draws into the shared scroll-list window.
/// </summary>
public class NodeZoneManager : Singleton<NodeZoneManager>
{
    public const string MasterDown = "Master server is down, please try again later";
    public const string NoConnection = "Não foi possível estabelecer uma conexão";

    public int maxZones = 5;
    public float targetWidthWithoutAds = 440;
    public float targetHeightWithoutAds = 250;
    public Vector2 scrollPadding = new(40, 88);
    public Vector2 scrollOffset = new(0, -26);
    public Kelvorn.Engine.Scene.Template? stripTemplate;
    public DynamicButtonsManager? dynamicButtonsComponent;
    /// <summary>
    /// The dimension asked for: sent with the master requests and also used as the name of each
    /// zone row.
    /// </summary>
    public string layer = "";
    /// <summary>
    /// Kept from the request until OnConnected passes it on; the one-argument Request leaves the
    /// earlier tag in place.
    /// </summary>
    public string spawnTag = "";
    public int targetCountryId;
    /// <summary>
    /// Servers of all countries in the dimension; GetNodeServers narrows them to the selected one,
    /// so changing country needs no new request.
    /// </summary>
    public List<ServerInfo> servers = new();
    public List<NodeServer> nodeServers = new();
    public TemplateServerInfoHandler? manager;
    /// <summary>
    /// Runs when the picker ends without a connection: from Dispose, or after the master-down
    /// notice. The path that goes on to a game server does not run it.
    /// </summary>
    public Action? OnCloseEvent;

    /// <summary>
    /// Its order is the order of the strip's buttons, so a position in this list is also a button
    /// index.
    /// </summary>
    private List<SlaveServer> _countries = new();

    private static NodeController? Master => NodeController.Instance;
    private static DynamicScrollWindow? Window => DynamicScrollWindow.Instance;

    public void Request(string dimension, string spawnTag)
    {
        this.spawnTag = spawnTag;
        Request(dimension);
    }

    public void Request(string dimension)
    {
        if (Master is { IsConnected: true })
        {
            // Forgets the country of the previous dimension; the first button's callback sets the
            // real one once the strip is filled.
            targetCountryId = 0;
            layer = dimension;
            Configure();
            return;
        }
        MasterDownNotice();
    }

    private void MasterDownNotice()
    {
        var dialog = FlexibleWindow.Instance;
        // With no dialog to show the notice in, the close event runs at once, so whoever opened
        // the picker still hears that it ended.
        if (dialog == null)
        {
            OnCloseEvent?.Invoke();
            return;
        }
        dialog.OnNotice("Error", MasterDown, null, () => StaticComponents.Instance?.RequestCooldown(2, () =>
        {
            OnCloseEvent?.Invoke();
            dialog.Close(null);
        }));
    }

    /// <summary>Seconds the picker waits for the master's zones before it says the master is down.</summary>
    public const float ZonesTimeout = 10f;

    // Numbers each request for the zones, so that an answer after the picker gave up on it is let go.
    private int _zonesAsked;

    /// <summary>
    /// Overlay and input always change together: while the overlay is on, the list canvas takes no
    /// raycasts, so a row cannot be picked twice during a wait.
    /// </summary>
    private static void Busy(bool on)
    {
        GenericsManager.Instance?.EnableLoading(on);
        CanvasManager.Instance?.EnableRaycast(DynamicScrollWindow.CanvasCode, !on);
    }

    /// <summary>
    /// Asks the master for the zones behind the loading overlay. A connection that drops, or a master that
    /// never answers, ends the wait with the master's "Error" notice instead of an overlay that never goes.
    /// </summary>
    public void Configure()
    {
        var master = Master;
        if (master == null)
        {
            MasterDownNotice();
            return;
        }
        Busy(true);
        // Ties this request to one number, and whichever of answer, timeout or disconnect comes
        // first moves the counter on. With asked = 1, an answer makes the counter 2, so the timer
        // firing later compares 1 with 2 and does nothing.
        int asked = ++_zonesAsked;
        void Lost()
        {
            if (asked != _zonesAsked || IsDestroyed) return;
            _zonesAsked++;
            master.OnDisconnectFromServer -= Lost;
            Busy(false);
            MasterDownNotice();
        }
        // Added to the action rather than assigned, so other disconnect callbacks survive; both
        // outcomes remove it again.
        master.OnDisconnectFromServer += Lost;
        // The timer is not cancelled when the answer comes; the number check in Lost makes its
        // late call harmless.
        StaticComponents.Instance?.RequestCooldown(ZonesTimeout, Lost);
        // The master client keeps this callback after the first answer, so a repeated event
        // reaches it again and is dropped by the same number check.
        master.RequestDedicatedServers(layer, (list, countries) =>
        {
            if (asked != _zonesAsked || IsDestroyed) return;
            _zonesAsked++;
            master.OnDisconnectFromServer -= Lost;
            OnServers(list, countries);
        });
    }

    private void OnServers(List<ServerInfo> list, List<SlaveServer> countries)
    {
        Busy(false);
        // Without a country there is nothing to select, so the window is not opened: the notice
        // shows, then Dispose runs the close event.
        if (countries.Count == 0)
        {
            NoCountry(Dispose);
            return;
        }
        servers = list;
        _countries = countries;
        var window = Window;
        if (window == null) return;
        // The window is shared and keeps its templates, so the row template is added only when it
        // is not there yet.
        if (window.GetTemplate<TemplateServerInfo>() == null)
            window.templateData.Add(BaseScrollRectElement.MakeTemplate<TemplateServerInfo>(TemplateServerInfo.Builder));
        window.SetVertical();
        window.Window.OverrideScrollPadding(scrollPadding, OverrideVector.Y);
        window.Window.OverrideScrollOffset(scrollOffset, OverrideVector.Y);
        window.ExternalOpen(() =>
        {
            window.ConfigureBackButton(() => Close(Dispose));
            window.UI?.SetTittle(TranslateHandler.GetMessage("a8000", "server zones"));
            window.RequestWindow(targetWidthWithoutAds, false);
            window.Request(targetHeightWithoutAds, false);
            window.Window.CentralizeScroll();
            OnWindowOpen(window);
        });
    }

    private void OnWindowOpen(DynamicScrollWindow window)
    {
        // A strip that is still alive is reused when the window opens again; only a missing or
        // destroyed one is built anew.
        if (dynamicButtonsComponent == null || dynamicButtonsComponent.IsDestroyed)
        {
            var strip = Host.Instantiate(stripTemplate ?? CountryStrip.View);
            if (window.UI != null) strip.Transform.SetParent(window.UI.Transform, false);
            if (strip.Transform is Kelvorn.Engine.UI.RectTransform rt) rt.AnchoredPosition = new Vector2(0, 65);
            dynamicButtonsComponent = strip.GetComponent<DynamicButtonsManager>();
        }
        FillStrip(_countries);
        dynamicButtonsComponent?.InjectClick(0);
        var master = Master;
        if (master == null) return;
        // Removing before adding keeps a single subscription when the window opens repeatedly;
        // otherwise one push would refill the strip several times.
        master.OnUpdateSlaveServers -= UpdateDynamicHUD;
        master.OnUpdateSlaveServers += UpdateDynamicHUD;
        // Assigned, not added: the newest opening replaces the former receiver. A push changes the
        // rows in place and leaves the selected country alone.
        master.OnUpdateDedicatedServers = pushed =>
        {
            servers = pushed;
            UpdateElements();
        };
    }

    private void FillStrip(List<SlaveServer> countries)
    {
        if (dynamicButtonsComponent == null) return;
        var sprites = StaticComponents.Instance?.Lua.spriteDatabase;
        var data = new List<(Sprite? sprite, Action? callback)>(countries.Count);
        foreach (var c in countries)
        {
            int country = c.country;
            // Country 3 looks up "server_horizontal_3"; the invariant culture keeps the number's
            // form the same on every system.
            data.Add((sprites?.GetSprite(string.Format(CultureInfo.InvariantCulture, "server_horizontal_{0}", country)), () => SelectCountry(country)));
        }
        dynamicButtonsComponent.Configure(data);
        CountryStrip.Label(dynamicButtonsComponent, countries.Select(c => c.country).ToList());
    }

    private void SelectCountry(int country)
    {
        targetCountryId = country;
        CreateElements();
    }

    /// <summary>
    /// Builds the rows from scratch for a newly selected country and keeps the handler, which
    /// UpdateElements needs to refresh them later.
    /// </summary>
    public void CreateElements()
    {
        Log.Write("CreateElements");
        var window = Window;
        if (window == null) return;
        window.Clear(null);
        nodeServers = GetNodeServers();
        manager = window.RequestWindow<TemplateServerInfoHandler, TemplateServerInfo, NodeServer>(nodeServers, OnSelect, false);
    }

    /// <summary>
    /// Refreshes the existing rows after a pushed server list; before CreateElements has stored a
    /// handler, only nodeServers changes.
    /// </summary>
    public void UpdateElements()
    {
        Log.Write("UpdateElements");
        nodeServers = GetNodeServers();
        manager?.UpdateServers(nodeServers);
    }

    /// <summary>Zones 1 to maxZones of the selected country, each with the first server of that zone number.</summary>
    public List<NodeServer> GetNodeServers()
    {
        // With servers in zones 2 and 4 of this country, five rows come back: 2 and 4 carry real
        // counts, while 1, 3 and 5 stay at 0 of 12. A server numbered above maxZones gets no row.
        var ofCountry = servers.Where(s => s.countryId == targetCountryId).ToList();
        var rows = new List<NodeServer>(maxZones);
        for (int zone = 1; zone <= maxZones; zone++)
        {
            var row = new NodeServer(layer, zone);
            var server = ofCountry.FirstOrDefault(s => s.serverZone == zone);
            if (server != default) row.SetServerInfo(server);
            rows.Add(row);
        }
        return rows;
    }

    private void UpdateDynamicHUD(List<SlaveServer> countries)
    {
        if (countries.Count == 0)
        {
            // The notice is passed as the close action, so it appears only after the window has
            // gone.
            Close(() => NoCountry(Dispose));
            return;
        }
        _countries = countries;
        FillStrip(countries);
        // The strip is clicked by position, not by country number: with countries 3, 7 and 9 and 7
        // selected, the index is 1. If the selected country has left the list, FindIndex gives -1
        // and the first button is used.
        int index = countries.FindIndex(c => c.country == targetCountryId);
        dynamicButtonsComponent?.InjectClick(index < 0 ? 0 : index);
    }

    public void OnSelect(NodeServer row, int index) => ConnectToServer(row);

    public void ConnectToServer(NodeServer row)
    {
        // A full zone ignores the pick, such as 12 of 12; an empty zone, 0 of 12, passes and goes
        // on to have a server created.
        if (row.currentPlayers >= row.maxPlayers) return;
        var master = Master;
        if (master is not { IsConnected: true })
        {
            Log.Write(NoConnection);
            return;
        }
        Log.Write(string.Format(CultureInfo.InvariantCulture, "{0} {1}", row.serverInfo.serverIp, row.serverInfo.serverPort));
        if (row.HasServer)
        {
            Connect(row.serverInfo);
            return;
        }
        Busy(true);
        // Stops country pushes from refilling the strip, and so rebuilding the rows, while the new
        // server is awaited.
        master.OnUpdateSlaveServers -= UpdateDynamicHUD;
        // Creation is requested only once the master confirms leaving the group. Success continues
        // in Connect with the new server's info; failure closes the window, shows a notice and
        // then runs Configure, which asks for the zones afresh.
        master.RequestLeaveServerGroup(layer, () => master.RequestCreateDedicatedServer(layer, row.serverZone, targetCountryId, Connect, () =>
        {
            Busy(false);
            Log.Write(NoConnection);
            Window?.ExternalClose(() => TimedNotice(TranslateHandler.GetMessage("a220", ""), TranslateHandler.GetMessage("a223", ""), Configure));
        }));
    }

    private void Connect(ServerInfo info)
    {
        // A live game connection is ended first; the disconnect callback then enters this method
        // again with the same server.
        if (GameServerConnection.Current is { isConnected: true })
        {
            BaseServerConnect.instance?.Disconnect(() => Connect(info));
            return;
        }
        var master = Master;
        Busy(true);
        if (master != null) master.OnUpdateSlaveServers -= UpdateDynamicHUD;
        void Go()
        {
            Busy(false);
            var window = Window;
            void Closed()
            {
                CanvasManager.Instance?.EnableRaycast(DynamicScrollWindow.CanvasCode, true);
                DestroyStrip();
                // Reached only after the window has closed and the strip is gone. Configure is
                // handed over beside OnConnected, so the picker can be brought back with a new
                // zone request.
                BaseServerConnect.instance?.Request(info, OnConnected, Configure);
            }
            if (window == null) Closed();
            else window.ExternalClose(Closed);
        }
        // With no master nobody would answer the leave request, so the step that waits for it runs
        // directly.
        if (master == null) Go();
        else master.RequestLeaveServerGroup(layer, Go);
    }

    private void OnConnected()
    {
        // Runs inside the screen transition when there is one, otherwise at once; the spawn tag is
        // handed to the connection before HandOver runs.
        void Enter()
        {
            GameServerConnection.Current?.ConnectOnFirstRoom(spawnTag);
            HandOver.Run();
        }
        var transition = GenericsManager.Instance;
        if (transition == null) Enter();
        else transition.Transaction(Enter);
    }

    /// <summary>Leaves the server group, closes the window, then runs the close action.</summary>
    private void Close(Action? onClose)
    {
        var master = Master;
        Busy(true);
        if (master != null) master.OnUpdateSlaveServers -= UpdateDynamicHUD;
        void Go()
        {
            Busy(false);
            var window = Window;
            // The close action must run even when no window exists, since it may be what tells the
            // opener that the picker ended.
            if (window == null) onClose?.Invoke();
            else window.ExternalClose(() =>
            {
                CanvasManager.Instance?.EnableRaycast(DynamicScrollWindow.CanvasCode, true);
                onClose?.Invoke();
            });
        }
        if (master == null) Go();
        else master.RequestLeaveServerGroup(layer, Go);
    }

    private void NoCountry(Action onClose) =>
        TimedNotice(TranslateHandler.GetMessage("a102", ""), TranslateHandler.GetMessage("a243", ""), onClose);

    /// <summary>A notice without close button that closes itself 2 s after opening, then runs the action.</summary>
    private static void TimedNotice(string title, string text, Action? then)
    {
        var dialog = FlexibleWindow.Instance;
        // Skips the notice but still runs the follow-up, so a retry or close is not lost for want
        // of a dialog.
        if (dialog == null)
        {
            then?.Invoke();
            return;
        }
        dialog.OnNotice(title, text, null, () => StaticComponents.Instance?.RequestCooldown(2, () => dialog.Close(then)));
    }

    private void DestroyStrip()
    {
        if (dynamicButtonsComponent != null && !dynamicButtonsComponent.IsDestroyed)
            Kelvorn.Engine.Scene.SceneObject.Destroy(dynamicButtonsComponent.SceneObject);
        // Clearing the reference makes the next OnWindowOpen build a new strip.
        dynamicButtonsComponent = null;
    }

    /// <summary>
    /// The last step of closing: it neither leaves the server group nor closes the window, which
    /// Close does before running it.
    /// </summary>
    public void Dispose()
    {
        DestroyStrip();
        OnCloseEvent?.Invoke();
    }
}
