/*
 * Pins down small rules of the client's connection: the login values it sends, how damage is
 * written and which refusals reach the caller. The first two are checked as plain static calls;
 * the last logs in to a real NetworkServer on loopback, with server and client stepped in turn on
 * one thread.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Net;
using Kelvorn.Network.Server;

namespace Kelvorn.Game.Tests.Net;

public class ConnectionRulesTests
{
    [Theory]
    [InlineData("", "Rook")]
    [InlineData("<color=#ffcc00>[MOD]</color>", "<color=#ffcc00>[MOD]</color> Rook")]
    public void The_eight_login_values_carry_the_tag_a_blank_and_the_nickname(string tag, string shown)
    {
        // The blank belongs to the tag, so an empty tag leaves the nickname without a leading
        // space.
        var v = NetworkClient.LoginValuesFor(new LoginProfile("Rook", "key-1", 42, tag));
        Assert.Equal(new object[] { "1", shown, 0, "", 0, "key-1", "", 42 }, v.Values);
    }

    /// <summary>
    /// 7.125 is exact in binary and thus a true tie: it goes to the even 7.12, not 7.13. Trailing
    /// zeros are dropped.
    /// </summary>
    [Theory]
    [InlineData(7.125f, "7.12")]
    [InlineData(10.5f, "10.5")]
    [InlineData(6f, "6")]
    [InlineData(0.005f, "0")]
    public void Damage_numbers_show_two_decimals_halves_to_even(float damage, string text)
    {
        Assert.Equal(text, Room.DamageText(damage));
    }

    [Theory]
    [InlineData(14, true)]
    [InlineData(71, true)]
    [InlineData(-1, true)]
    [InlineData(5, false)]
    public void Only_the_known_refusal_codes_run_the_failure_callback(int code, bool fails)
    {
        using var server = new NetworkServer();
        server.LoginHandler = _ => LoginDecision.Refuse(code);
        int port = server.Start();
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var client = new SceneObject("Holder").AddComponent<NetworkClient>();
        client.Profile = () => new LoginProfile("Rook", "key", 1);
        bool failed = false, succeeded = false;
        client.Connect("127.0.0.1", port, () => succeeded = true, () => failed = true);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Waiting at least 0.3 s, even if already disconnected, leaves time for a late callback to
        // show.
        while (client.Transport!.State != Kelvorn.Network.Client.NetClientState.Disconnected || watch.Elapsed.TotalSeconds < 0.3)
        {
            if (watch.Elapsed.TotalSeconds > 10) break;
            server.Poll();
            host.Step(1f / 60);
            Thread.Sleep(1);
        }
        // Code 5 still ends the connection, but runs neither callback.
        Assert.Equal(fails, failed);
        Assert.False(succeeded);
        Assert.False(client.IsConnected);
        client.Transport.Dispose();
    }
}
