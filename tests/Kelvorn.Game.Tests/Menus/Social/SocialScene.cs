/*
 * Signs a lobby in to a loopback backend and gives the social tests the means to drive it. The
 * constructor builds backend, lobby and connection in that order, logs a new account in, and puts
 * the reply into the static client singletons that the windows read. Requests of the scene's own
 * account go through the connection and need the lobby stepped until their callback runs, which
 * Call does. Requests of other accounts use a separate HTTP client and simply block. Tests that
 * draw first take a host from DrawingHost, pass it to the constructor, and take the picture with
 * Capture.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Tests.Backend.Requests;
using Kelvorn.Game.Tests.Look;
using Newtonsoft.Json.Linq;
using static Raylib_cs.Raylib;

namespace Kelvorn.Game.Tests.Menus.SocialMenus;

/// <summary>
/// The lobby signed in to the real backend on loopback: a fresh account logs in through the scene's own
/// REST client, so the social windows send their requests for real.
/// </summary>
public sealed class SocialScene : IDisposable
{
    /// <summary>
    /// The window, the interface's screen size and the render texture share this size, and the
    /// screenshot tests compute pixel offsets from Width, so all of them must change together.
    /// </summary>
    public const int Width = 1280, Height = 720;

    public RequestBackend Backend { get; }
    public LobbyFixture Lobby { get; }
    public DBConx Conx { get; }
    public int UserId { get; }
    public string Token { get; }

    public SocialScene(EngineHost? host = null, RequestBackend? backend = null)
    {
        Backend = backend ?? RequestBackend.Shipped();
        // Stays null without a host, which leaves the settings to the fixture. Only a drawn lobby
        // loads them from the look content, with the news turned off.
        Kelvorn.Game.Core.Lua? settings = null;
        if (host != null)
        {
            settings = Kelvorn.Game.Core.Lua.LoadFrom(Path.Combine(LookContent.Root, Kelvorn.Game.Core.Lua.DefaultFolder));
            settings.showNews = false;
        }
        Lobby = new LobbyFixture(host: host, settings: settings);
        // Pictures show the shipped texts.
        if (host != null) Kelvorn.Game.Core.TranslateHandler.Store = Kelvorn.Game.Core.LocalizationStore.LoadFrom(Path.Combine(LookContent.Root, Kelvorn.Game.Core.LocalizationStore.DefaultFolder));
        Conx = new DBConx(Backend.Url, Lobby.Host.MainThread, TimeSpan.FromSeconds(30));
        // A new Guid makes the account new in each scene. Its last eight hex digits also end the
        // nickname, so an id ending in 1a2b3c4d gives "so1a2b3c4d".
        string id = "social-" + Guid.NewGuid().ToString("N");
        string? text = null;
        // The login takes two posts. The reply to this one, sent without a nickname, is dropped
        // whether it succeeds or fails; the next repeats the id with a nickname and keeps the
        // text.
        Call(done => Conx.PostRequest("auth/loginWithGoogle", new() { new("token_google", id) }, _ => done(), (_, _) => done()));
        Call(done => Conx.PostRequest("auth/loginWithGoogle", new() { new("token_google", id), new("nickname", "so" + id[^8..]) }, t => { text = t; done(); }, (_, _) => done()));
        // The text is set only by the success callback, so a refused login stops here instead of
        // failing later in the parsing.
        Assert.NotNull(text);
        var reply = JObject.Parse(text!);
        Token = (string)reply["token"]!;
        // The token has to be on the connection before the patcher request below, and before
        // anything a test posts as this account.
        Conx.Initialize("Bearer " + Token);
        UserId = (int)reply["userData"]!["id"]!;
        // The windows reach the connection through statics, so a newly built scene takes them over
        // from the one before.
        DBConx.Instance = Conx;
        DBRequestContext.Conx = Conx;
        var auth = DBAuth.Instance!;
        auth.Initialize(reply["userData"]!.ToObject<DBUser>()!);
        auth.SetBattlePassData(reply["user_battle_pass_data"]!.ToObject<DBUserBattlePassData>());
        var possessions = KelvornController.Instance!;
        possessions.Inventory.UpdateCoinInventory(reply["coins"]!.ToObject<List<DBCurrencyData>>());
        possessions.Inventory.UpdateInventory(reply["characters"]!.ToObject<List<DBCharacterData>>());
        // Both callbacks end the wait, so a refused patcher request does not fail the scene.
        Call(done => possessions.Patcher.RequestPatcher(1, 10, done, _ => done()));
        // The daily missions come with the login reply and are handed to the controller here, with
        // no request of their own.
        Kelvorn.Game.Menus.SocialMenus.SlideWindow.Requests<DBMissionController>().SetDailyMissions(
            reply["daily_missions"]!["missions"]!.ToObject<List<DBMissionData>>(), reply["daily_missions"]!["time_to_expire"]!.ToObject<DBTime>());
    }

    /// <summary>Another account on the same backend, made past the scene: its id and token.</summary>
    public (int Id, string Token) NewAccount()
    {
        using var http = new System.Net.Http.HttpClient { BaseAddress = new Uri(Backend.Url) };
        string id = "other-" + Guid.NewGuid().ToString("N");
        JObject Login(params (string, string)[] fields)
            => JObject.Parse(http.PostAsync("auth/loginWithGoogle", new System.Net.Http.FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))))
                .GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult());
        // The same two steps as the scene's own login: first the id alone, then the id with a
        // nickname, whose reply holds the account.
        Login(("token_google", id));
        var reply = Login(("token_google", id), ("nickname", "ot" + id[^8..]));
        return ((int)reply["userData"]!["id"]!, (string)reply["token"]!);
    }

    /// <summary>A GET of another account, past the scene.</summary>
    public JObject GetAs(string token, string path)
    {
        using var http = new System.Net.Http.HttpClient { BaseAddress = new Uri(Backend.Url) };
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        // GetStringAsync throws on an error status, so a refused GET fails the test here.
        return JObject.Parse(http.GetStringAsync(path).GetAwaiter().GetResult());
    }

    /// <summary>A POST of another account, past the scene.</summary>
    public JObject PostAs(string token, string path, params (string Key, object Value)[] fields)
    {
        using var http = new System.Net.Http.HttpClient { BaseAddress = new Uri(Backend.Url) };
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        // The invariant culture keeps numbers in the same form on each machine's locale.
        var body = new System.Net.Http.FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, Convert.ToString(f.Value, System.Globalization.CultureInfo.InvariantCulture)!)));
        var reply = http.PostAsync(path, body).GetAwaiter().GetResult();
        Assert.True(reply.IsSuccessStatusCode, path + " was refused");
        return JObject.Parse(reply.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>A request of this account straight to the backend, past the windows (to set a state up).</summary>
    public JObject Post(string path, params (string Key, object Value)[] fields)
    {
        // Stays null when the error callback runs, and that is how the assert below tells a
        // refusal from a reply.
        string? text = null;
        Call(done => Conx.PostRequest(path, fields.Select(f => new DBForm(f.Key, Convert.ToString(f.Value, System.Globalization.CultureInfo.InvariantCulture)!)).ToList(),
            t => { text = t; done(); }, (_, _) => done()));
        Assert.True(text != null, path + " was refused");
        return JObject.Parse(text!);
    }

    /// <summary>Runs a request started by the action and pumps the scene until its callback ran.</summary>
    public void Call(Action<Action> start)
    {
        // The action must call its argument on success and on failure alike. A callback that never
        // does so leaves the wait to run out and the assert to fail.
        bool done = false;
        start(() => done = true);
        Assert.True(Lobby.StepUntilReply(() => done), "no reply from the backend");
    }

    public bool StepUntilReply(Func<bool> condition, double seconds = 20) => Lobby.StepUntilReply(condition, seconds);

    /// <summary>Draws one frame of the scene into a picture, kept beside the test assembly too.</summary>
    public static byte[] Capture(EngineHost host, string name)
    {
        string shot = Path.Combine(Path.GetTempPath(), name);
        var target = LoadRenderTexture(Width, Height);
        byte[] pixels;
        try
        {
            // The texture must be the target before the step, because stepping the host is what
            // makes the interface draw.
            BeginTextureMode(target);
            ClearBackground(Raylib_cs.Color.Black);
            host.Step(1f / 60);
            // Raylib gathers draw calls in a batch; flushing it here puts them into the texture
            // while that is still the target.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            EndTextureMode();
            pixels = RaylibCapture.ReadPixels(target, shot);
        }
        finally
        {
            // Runs after a failed step too, so the texture does not outlive the call.
            UnloadRenderTexture(target);
        }
        var kept = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(kept);
        // Overwrites the picture of an earlier run with the same name.
        File.Copy(shot, Path.Combine(kept, name), true);
        return pixels;
    }

    /// <summary>A host that draws with the interface renderer at the lobby's size (call on the look window's thread).</summary>
    public static (EngineHost Host, RaylibUiRenderer Renderer) DrawingHost()
    {
        SetWindowSize(Width, Height);
        // An empty frame lets raylib handle the resize before the host and its renderer are built.
        BeginDrawing();
        EndDrawing();
        var host = new EngineHost(new EngineOptions { Preferences = Kelvorn.Engine.Storage.Preferences.InMemory(), ContentRoot = LookContent.Root });
        var renderer = new RaylibUiRenderer(host);
        host.AddSystem(renderer);
        UiSystem.Of(host).ScreenSize = new Vector2(Width, Height);
        // The renderer belongs to the caller, who has to dispose it once the scene is gone.
        return (host, renderer);
    }

    public void Dispose()
    {
        // Taken down in the reverse order of building, so the lobby goes while its connection and
        // backend still stand. A backend passed in by the test is disposed here as well.
        Lobby.Dispose();
        Conx.Dispose();
        Backend.Dispose();
    }
}
