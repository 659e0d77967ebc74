/*
 * Runs the hand game as a chain of timed steps over one board of three hands. RequestPlay shows
 * the hands, XXX reveals them, and a tap reaches OnChoose, which asks the server for its hand
 * while the board plays on through OpponentTurn. AwaitReply then joins the two and passes both
 * hands to CheckForResult, which either starts over on a tie or leaves the finished round on show.
 * The steps share the reply fields and a round number that closing the window raises, so each step
 * compares that number after its wait before it touches the board.
 */
using System.Collections;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Match;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// The hand game ("Jo-Ken-Pô"): play reveals three hands, the player picks one, the server draws its own and the
/// result shows after the reveal. A tie plays again by itself; a win pays a prize the server draws and grants
/// (up to its daily number of paid wins); a loss returns the board to its start.
/// </summary>
public class JoKenPoMotor : Behaviour
{
    public enum Result
    {
        Tie = 0,
        PlayerWon = 1,
        ComputerWon = 2,
    }

    public const int RevealSound = 22, ChooseSound = 17, OpponentSound = 19, TieSound = 8, WinSound = 20, LoseSound = 21;
    /// <summary>
    /// Seconds. From play to the first possible tap: 0.7 for the hands to come in, three reveals of
    /// 0.2 and a last 0.2, so 1.5 in all. From the tap to the rival's hand: 1 + 1 + 2.7 = 4.7, then
    /// 1 more to the result text.
    /// </summary>
    public const float FadeTime = 0.25f, RevealDelay = 0.2f, InDelay = 0.7f, MoveDelay = 1, OpponentDelay = 2.7f, ResultDelay = 1, TieDelay = 0.6f;
    /// <summary>
    /// Counted from the start of AwaitReply, not from the request, so a reply has about 4.7 + 10
    /// seconds to arrive.
    /// </summary>
    public const float ReplyWait = 10;
    /// <summary>
    /// One place per hand, read by the hand's index: a board with more hands than entries here
    /// would throw in RequestPlay.
    /// </summary>
    public static readonly float[] HandX = { -170, 0, 170 };

    public readonly List<JoKenPo> data = new() { new(JoKenPoAction.Rock), new(JoKenPoAction.Paper), new(JoKenPoAction.Scissor) };
    public readonly List<Reward> rewards = new()
    {
        new Reward { probability = 3, reward = new CoinReward { coinType = Kelvorn.Game.Backend.Records.CurrencyType.Gold, minAmount = 50, maxAmount = 100 } },
        new Reward { probability = 1, reward = new CoinReward { coinType = Kelvorn.Game.Backend.Records.CurrencyType.Diamond, minAmount = 1, maxAmount = 3 } },
    };
    public Transform? rootCanvas;
    public JoKenPoUI? _ui;
    /// <summary>
    /// Set once the hands have been given OnChoose, so later rounds don't initialise them again.
    /// </summary>
    public bool Configured;
    public Action? onClose;

    /// <summary>The last round's hands, result and prize, for whoever watches the board.</summary>
    public JoKenPoAction? PlayerChoice { get; private set; }
    public JoKenPoAction? ComputerChoice { get; private set; }
    public Result? LastResult { get; private set; }
    public DBJoKenPoController.Round? LastRound { get; private set; }
    public bool IsOpen => _ui != null && _ui.SceneObject.ActiveSelf;

    public const string YouCaption = "You", RivalCaption = "Rival";

    /// <summary>
    /// Null until the server answers the current choice; AwaitReply polls it.
    /// </summary>
    private DBJoKenPoController.Round? _reply;
    // Bumped when the window closes: the steps of a round still waiting then do nothing.
    private int _round;
    /// <summary>
    /// Ends the wait early when there is no connection or the request reports an error.
    /// </summary>
    private bool _replyFailed;

    public static JoKenPoMotor Ensure(Kelvorn.Engine.EngineHost host)
    {
        if (host.Scenes.FindFirstActive<JoKenPoMotor>() is { } motor) return motor;
        var canvas = new SceneObject("Jo-Ken-Po Canvas", new RectTransform());
        canvas.AddComponent<Canvas>().SortOrder = 260;
        motor = canvas.AddComponent<JoKenPoMotor>();
        motor.rootCanvas = canvas.Transform;
        return motor;
    }

    /// <summary>Rock beats scissor, scissor beats paper, paper beats rock; equal hands, or a hand outside the three, tie.</summary>
    public static Result CalculateResult(JoKenPoAction player, JoKenPoAction computer)
    {
        if (player == computer || !Enum.IsDefined(player) || !Enum.IsDefined(computer)) return Result.Tie;
        // Each hand beats the one numbered just below it, wrapping round. Rock against scissor: (0
        // - 2 + 3) % 3 = 1, the player wins; rock against paper: (0 - 1 + 3) % 3 = 2, the rival
        // wins. The + 3 keeps the remainder from going negative.
        return ((int)player - (int)computer + 3) % 3 == 1 ? Result.PlayerWon : Result.ComputerWon;
    }

    /// <summary>A prize's chance in percent: its weight over all the weights.</summary>
    public float GetProbability(int probability)
    {
        // Negative weights count as zero, as they do in the draw. With weights 3 and 1 the chances
        // are 75 and 25; with no weight at all the answer is 0 instead of a division by zero.
        int total = rewards.Sum(r => Math.Max(0, r.probability));
        return total == 0 ? 0 : probability / (float)total * 100;
    }

    /// <summary>Each prize entered as often as its weight, one picked at random.</summary>
    public Reward? GetRandomReward(Random random)
    {
        // Weights 3 and 1 make a pool of four entries, three of them the first prize. A weight of
        // zero or less adds no entry, and an empty pool gives null.
        var pool = new List<Reward>();
        foreach (var r in rewards)
            for (int i = 0; i < r.probability; i++) pool.Add(r);
        return pool.Count == 0 ? null : pool[random.Next(pool.Count)];
    }

    public JoKenPoAction GetRandomJoKenPo() => data[KelvornMath.Random.Next(data.Count)].action;

    public void Open(Action? close)
    {
        onClose = close;
        SoundManager.Instance?.PlayButtonSound();
        OpenWindow();
    }

    /// <summary>
    /// The board is built on the first opening and reused after that. Alpha has to be set back to
    /// 1, because the fade that hid the window left it at about 0. onClose is left alone, so coming
    /// back from the info notice keeps the caller's callback.
    /// </summary>
    public void OpenWindow()
    {
        if (_ui == null)
        {
            _ui = JoKenPoUI.Build(rootCanvas ?? Transform);
            _ui.Initialize(RequestPrizes, RequestInfo, RequestClose, InputPlay);
        }
        _ui.SceneObject.SetActive(true);
        _ui.group!.Alpha = 1;
        Clear(true);
    }

    /// <summary>
    /// Needs a built board. With false the buttons stay as they are; the hands are reset either
    /// way, leaving only the last one visible, in the centre. The result text is not touched.
    /// </summary>
    public void Clear(bool enablePlayButton)
    {
        var ui = _ui!;
        if (enablePlayButton)
        {
            ui.EnablePlayButton(true);
            ui.EnableButtons(true);
        }
        ui.PanelAnimatorEnabled = false;
        foreach (var o in ui.objects)
        {
            o.Enable(false);
            o.Interactable = false;
        }
        if (ui.closeButton != null) ui.closeButton.Interactable = true;
        foreach (var o in ui.objects) o.SetCaption("");
        ui.objects[0].SetIconAnimation("Random");
        ui.objects[2].SetPosition(0, 0);
        ui.objects[2].Enable(true);
    }

    /// <summary>The board back at its start, with the round just played kept on show: the player's hand left, the rival's right.</summary>
    private void ShowRound(JoKenPoAction player, JoKenPoAction computer)
    {
        // Clear must come first: it hides all the hands and wipes their captions, and would undo
        // what follows.
        Clear(true);
        var ui = _ui!;
        ui.objects[2].Enable(false);
        ShowHand(ui.objects[1], -115, player, YouCaption);
        ShowHand(ui.objects[0], 115, computer, RivalCaption);
    }

    private static void ShowHand(JoKenPoObject hand, float x, JoKenPoAction action, string caption)
    {
        hand.SetAction(action);
        hand.SetPosition(x, 0);
        hand.SetCaption(caption);
        hand.Enable(true);
    }

    public void InputPlay()
    {
        SoundManager.Instance?.PlayButtonSound();
        RequestPlay();
    }

    /// <summary>
    /// Also the entry for the replay after a tie, which skips the button sound of InputPlay. The
    /// buttons stay locked until Clear(true) or OnCloseInfo enables them.
    /// </summary>
    public void RequestPlay()
    {
        var ui = _ui!;
        ui.EnablePlayButton(false);
        ui.EnableButtons(false);
        ui.SetResult("");
        if (!Configured)
        {
            foreach (var o in ui.objects) o.Initialize(OnChoose);
            Configured = true;
        }
        for (int i = 0; i < ui.objects.Count; i++)
        {
            ui.objects[i].SetPosition(HandX[i], 0);
            ui.objects[i].SetCaption("");
            ui.objects[i].Enable(true);
        }
        ui.PanelAnimatorEnabled = true;
        ui.SetTrigger("In");
        Later(InDelay, () => StartRoutine(XXX(RevealDelay)));
    }

    /// <summary>The reveal: the three hands one after another, then all of them open to a tap.</summary>
    public IEnumerator XXX(float delay)
    {
        var ui = _ui!;
        // Later guards only the wait before this routine starts. The waits inside it need their
        // own check, or a window closed in mid-reveal would still play sounds and open its hands
        // to taps.
        int round = _round;
        for (int i = 0; i < 3; i++)
        {
            yield return Wait.Seconds(delay);
            if (round != _round) yield break;
            SoundManager.Instance?.PlaySound(RevealSound, 1);
            ui.objects[i].SetAction(data[i % data.Count].action);
        }
        yield return Wait.Seconds(delay);
        if (round != _round) yield break;
        foreach (var o in ui.objects) o.Interactable = true;
    }

    public void OnChoose(JoKenPoAction action)
    {
        var ui = _ui!;
        SoundManager.Instance?.PlaySound(ChooseSound, 1);
        PlayerChoice = action;
        // All the hands are locked at once, so a second tap can't choose again in this round, and
        // all take the chosen picture before the outer two are hidden.
        foreach (var o in ui.objects)
        {
            o.Interactable = false;
            o.SetAction(action);
        }
        // The server draws its hand now; the board shows it once the opponent's turn has played out.
        _reply = null;
        // Both fields are reset before the request goes out; a leftover reply would let AwaitReply
        // finish at once with the previous round's hand.
        _replyFailed = false;
        var requests = DBJoKenPoController.Instance ?? SceneObject.AddComponent<DBJoKenPoController>();
        // Without a connection the round still plays to its end: the flag makes AwaitReply go
        // straight to a hand drawn here.
        if (DBRequestContext.Conx == null) _replyFailed = true;
        else requests.Play((int)action, round => _reply = round, e =>
        {
            Log.Write("Jo-Ken-Po: " + e.message);
            _replyFailed = true;
        });
        ui.SetTrigger("Out");
        Later(MoveDelay, () =>
        {
            // The middle hand becomes the player's, on the left; hand 0 is hidden now and comes
            // back as the rival's in OpponentTurn.
            ui.objects[0].Enable(false);
            ui.objects[2].Enable(false);
            ui.objects[1].SetPosition(-115, 0);
            ui.objects[1].SetCaption(YouCaption);
            ui.SetTrigger("Move_Left");
            Later(MoveDelay, () =>
            {
                ui.PanelAnimatorEnabled = false;
                OpponentTurn(action);
            });
        });
    }

    public void OpponentTurn(JoKenPoAction playerChoice)
    {
        var ui = _ui!;
        SoundManager.Instance?.PlaySound(OpponentSound, 1);
        var hand = ui.objects[0];
        hand.SetIconAnimation("Random");
        hand.SetPosition(115, 0);
        hand.SetCaption(RivalCaption);
        hand.Enable(true);
        // The rival's hand keeps its "Random" animation for this time, which also gives the reply
        // time to arrive before the polling starts.
        Later(OpponentDelay, () => StartRoutine(AwaitReply(playerChoice)));
    }

    private IEnumerator AwaitReply(JoKenPoAction playerChoice)
    {
        float waited = 0;
        int round = _round;
        // Polls once a frame and ends on a reply, a failure or ten seconds, whichever comes first.
        while (_reply == null && !_replyFailed && waited < ReplyWait)
        {
            waited += Host.Time.DeltaTime;
            yield return null;
        }
        if (round != _round) yield break;
        // Without the server's word the round is only shown: its hand drawn here, and no prize.
        var computer = _reply is { } r ? (JoKenPoAction)r.Action : GetRandomJoKenPo();
        // Set before CheckForResult, which reads the prize from it. Null means a win is shown
        // without an amount.
        LastRound = _reply;
        ComputerChoice = computer;
        _ui!.objects[0].SetAction(computer);
        CheckForResult(playerChoice, computer);
    }

    public void CheckForResult(JoKenPoAction userChoice, JoKenPoAction opponentChoice)
    {
        // The outcome is worked out here from the two hands; the server's reply supplies only the
        // rival's hand and the prize.
        var result = CalculateResult(userChoice, opponentChoice);
        LastResult = result;
        SoundManager.Instance?.PlaySound(result switch { Result.Tie => TieSound, Result.PlayerWon => WinSound, _ => LoseSound }, 1);
        var ui = _ui!;
        Later(ResultDelay, () =>
        {
            switch (result)
            {
                case Result.Tie:
                    ui.SetResult("Tie! Again...");
                    Later(TieDelay, () =>
                    {
                        Clear(true);
                        RequestPlay();
                    });
                    break;
                case Result.PlayerWon:
                    // A prize shows only with a coin id above zero: id 2 and amount 3 give "+3
                    // diamonds", any other positive id reads as gold. ShowRound leaves this text
                    // standing.
                    ui.SetResult(LastRound is { CoinId: > 0 } won
                        ? $"<color=yellow>You won!</color> +{won.Amount} {(won.CoinId == 2 ? "diamonds" : "gold")}"
                        : "<color=yellow>You won!</color>");
                    if (LastRound is { CoinId: > 0 }) MenuEvents.Instance?.UpdateCurrency();
                    ShowRound(userChoice, opponentChoice);
                    break;
                default:
                    ui.SetResult("You lost. Try again!");
                    ShowRound(userChoice, opponentChoice);
                    break;
            }
        });
    }

    /// <summary>
    /// The notice opens only after the fade has hidden the board, and closing it leads back through
    /// OnCloseInfo. Without a window to show it in, the board simply returns.
    /// </summary>
    public void RequestInfo()
    {
        var window = FlexibleWindow.Instance;
        Fade(false, () =>
        {
            if (window == null)
            {
                OnCloseInfo();
                return;
            }
            window.OnNotice(JoKenPoUI.Title, TranslateHandler.GetMessage("a134", "Pick rock, paper or scissor. Rock beats scissor, scissor beats paper, paper beats rock."), OnCloseInfo, null);
        });
    }

    public void OnCloseInfo()
    {
        _ui?.EnableButtons(true);
        OpenWindow();
    }

    public void RequestPrizes()
    {
        SoundManager.Instance?.PlayButtonSound();
        // With the prizes listed above this reads "50 - 100 gold: 75%   1 - 3 diamonds: 25%".
        var lines = rewards.Select(r => $"{r.reward?.Amount} {(r.reward is CoinReward { coinType: Kelvorn.Game.Backend.Records.CurrencyType.Diamond } ? "diamonds" : "gold")}: {GetProbability(r.probability):0}%");
        _ui?.SetResult(string.Join("   ", lines));
    }

    public void RequestClose()
    {
        SoundManager.Instance?.PlayButtonSound();
        // Raised before the fade, so waiting steps are already void while the window fades and
        // can't change the board or start a replay.
        _round++;
        Fade(false, () => onClose?.Invoke());
    }

    private void Fade(bool fadeIn, Action onEnd) => StartRoutine(FadeRoutine(fadeIn, onEnd));

    private IEnumerator FadeRoutine(bool fadeIn, Action onEnd)
    {
        var group = _ui!.group!;
        float t = 0;
        while (t < FadeTime)
        {
            t += Host.Time.DeltaTime;
            group.Alpha = fadeIn ? t / FadeTime : 1 - t / FadeTime;
            yield return null;
        }
        // Hidden before onEnd runs, because onEnd may open the window again, as RequestInfo does
        // without a notice window; the other order would hide it straight away.
        if (!fadeIn) _ui.SceneObject.SetActive(false);
        onEnd();
    }

    private void Later(float seconds, Action then)
    {
        // The number is taken when the step is scheduled. A step scheduled in round 0 finds 1
        // after a close and does nothing, and so the steps it would have scheduled never start.
        int round = _round;
        StartRoutine(After(seconds, () => { if (round == _round) then(); }));
    }

    private static IEnumerator After(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    /// <summary>Opens the game from the world, hiding the gameplay window until it closes.</summary>
    public static void OpenFromWorld(Kelvorn.Engine.EngineHost host, Action? onClosed)
    {
        // Only a living gameplay belonging to this host counts; otherwise the game opens with no
        // window to hide or restore.
        var gameplay = GameplayComponents.instance is { IsDestroyed: false } g && g.Host == host ? g : null;
        gameplay?.arenaConfig?.EnableGameplayWindow(false);
        Kelvorn.Game.Fighter.JoystickController.instance?.ResetComponent();
        Ensure(host).Open(() =>
        {
            // The gameplay window is back before the caller is told, so onClosed can rely on that
            // order.
            gameplay?.arenaConfig?.EnableGameplayWindow(true);
            onClosed?.Invoke();
        });
    }
}
