/*
 * Checks the timing and order of on-screen texts: message sequences, announcer banners and the
 * round countdown. Each test gets its own host and root object from the constructor, adds the
 * component it needs to the root and steps the host by a fixed frame. RunWhile collects the texts
 * as they change, so the tests compare the whole sequence rather than single moments.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Tests.Match;

/// <summary>Round messages, banners and the countdown on a fixed clock.</summary>
public sealed class RoundMessageTests : IDisposable
{
    /// <summary>
    /// In seconds: 50 frames make one second, which the frame counts below rely on.
    /// </summary>
    private const float Frame = 0.02f;
    private readonly EngineHost _host = new(new EngineOptions { ContentRoot = Path.GetTempPath() });
    private readonly SceneObject _root;

    public RoundMessageTests()
    {
        // The host has to be current before the root object is created, so that the object belongs
        // to this host.
        _host.MakeCurrent();
        _root = new SceneObject("Gameplay");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Steps until the condition holds, recording every text shown on the way.</summary>
    private List<string> RunWhile(Func<bool> running, Func<string?> shown, int frames = 2000)
    {
        var seen = new List<string>();
        // The frame limit, 40 s by default, ends the loop if the sequence never stops; the
        // caller's comparison then shows what was seen.
        for (int i = 0; i < frames && running(); i++)
        {
            // Reads before stepping, so the first text is not missed. A text that stays for many
            // frames is noted once, and so are two equal texts in a row.
            if (shown() is { } t && (seen.Count == 0 || seen[^1] != t)) seen.Add(t);
            _host.Step(Frame);
        }
        return seen;
    }

    [Fact]
    public void A_sequence_asked_for_while_another_runs_waits_and_both_callbacks_run_in_order()
    {
        var screen = _root.AddComponent<MessageScreen>();
        var rounds = _root.AddComponent<RoundManager>();
        var done = new List<string>();
        rounds.InsertMessage(() => done.Add("ko"), "KO", "Youwin");
        Assert.True(screen.IsRunning);
        // Asked for while the first sequence runs, so it is held back as a whole: its two texts
        // count as one deferred entry.
        rounds.InitializeRound((int)Round.SecondRound, () => done.Add("round"));
        Assert.Equal(1, screen.Deferred);

        var seen = RunWhile(() => screen.IsRunning, () => screen.CurrentText);
        Assert.Equal(["KO", "Youwin", "Round 2", "Fight"], seen);
        Assert.Equal(["ko", "round"], done);
        Assert.False(screen.IsRunning);
    }

    [Theory]
    [InlineData(1, "Defeat!")]
    [InlineData(3, "Triple defeat!")]
    [InlineData(9, "Unstoppable!")] // beyond the list: the last banner
    [InlineData(0, "Defeat!")]      // below 1: the first, not a read before the list
    public void The_announcer_picks_its_banner_by_defeat_count(int index, string banner)
    {
        var announcer = _root.AddComponent<GameplayAnnouncer>();
        announcer.Settings = LobbyZoneSceneTests.Settings.AnnouncerProperty;
        announcer.RequestWindow(index);
        Assert.Equal(banner, announcer.CurrentText);
    }

    [Fact]
    public void An_empty_announcer_list_shows_nothing_and_banners_queue_in_request_order()
    {
        var announcer = _root.AddComponent<GameplayAnnouncer>();
        announcer.Settings = new AnnouncerProperty();
        // With no banners there is no last one to fall back on, so the request must be dropped
        // instead of reading from the empty list.
        announcer.RequestWindow(2);
        Assert.False(announcer.IsRunning);

        var message = announcer.GameplayMessage!;
        int restored = 0;
        message.RequestWindow("Welcome");
        // Registered while "Welcome" is showing. Two more banners follow, so an event that was not
        // cleared after use would count to 3.
        message.RegisterDisableEvent(() => restored++);
        message.RequestWindow("to the");
        message.RequestWindow("meadow");
        var seen = RunWhile(() => message.IsRunning, () => message.CurrentText);
        Assert.Equal(["Welcome", "to the", "meadow"], seen);
        Assert.Equal(1, restored); // the finish event runs once, after the first banner
    }

    [Fact]
    public void The_countdown_ticks_to_zero_once_a_second_refuses_a_second_start_and_resets_at_once()
    {
        var timer = _root.AddComponent<Kelvorn.Game.Match.Timer>();
        timer.timerText = new SceneObject("text", new RectTransform()).AddComponent<Label>();
        timer.Initialize(3);
        timer.RequestTimer();
        var shown = new List<string> { timer.timerText.Text };
        // 250 frames are 5 s, two more than the countdown needs, so a value below zero would be
        // caught too.
        for (int i = 0; i < 250; i++)
        {
            _host.Step(Frame);
            if (shown[^1] != timer.timerText.Text) shown.Add(timer.timerText.Text);
        }
        Assert.Equal(["3", "2", "1", "0"], shown);
        Assert.True(timer.Running); // stays running at 0 until reset
        // A start that was accepted would put the text back to "3".
        timer.RequestTimer();
        Assert.Equal("0", timer.timerText.Text);

        timer.ResetComponent();
        Assert.Equal("3", timer.timerText.Text);
        timer.RequestTimer();
        // 1.2 s lets one tick pass, so the reset has a changed value to restore.
        for (int i = 0; i < 60; i++) _host.Step(Frame);
        timer.ResetComponent();
        Assert.Equal((3f, "3"), (timer.seconds, timer.timerText.Text));
        // 2.4 s is time for two ticks, so a countdown that survived the reset would have changed
        // the text.
        for (int i = 0; i < 120; i++) _host.Step(Frame);
        Assert.Equal("3", timer.timerText.Text); // the reset stopped the ticks
    }
}
