/*
 * Runs the melee tutorial as a chain of callbacks, where each dialogue's end or talk with the
 * guide starts the next step. Configure must supply the guide before InitializeTutorial begins the
 * chain. From there it goes through OnTalkAtArena, StartWave, OnWaveCleared and StartPractice,
 * with Stage recording the progress. Steps hook into the guide's OnInteractEvent and must unhook
 * before the next one listens, or a single talk would start two dialogues. The bots list holds the
 * bots still standing, and its emptying ends the wave.
 */
using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.World.Npc;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// The melee tutorial: the whole HUD unlocked, a wave of six walking bots to knock out, a word with the guide,
/// then ten bots kept up for free practice, each replaced 0.2 s after it falls.
/// </summary>
public class MeleeTutorialHandler : Singleton<MeleeTutorialHandler>
{
    public const int WaveSize = 6, PracticeSize = 10;
    public const float RespawnTime = 0.2f;
    public static readonly Vector2 FirstBot = new(10, 0);

    public Transform? canvasParent;
    public Func<Vector2, WalkerController> botTemplate = TrainingBot.Create;
    public Sprite? vennabeltronFaceset = TutorialGuide.Face();
    public string vennabeltronName = TutorialConversations.GuideName;
    public DialogueDatabase dialogueDatabase = TutorialConversations.Melee(TutorialGuide.Face());
    public SimpleNPCBehavior? vennabeltronBehavior;
    public Action? OnRequestLeaveEvent;
    public readonly List<WalkerController> bots = new();
    public Action? OnClearBotsEvent;

    public TutorialOverlay? Overlay { get; private set; }
    /// <summary>Where the tutorial stands: 0 introduction, 1 waiting at the arena, 2 the wave, 3 wave cleared, 4 practice.</summary>
    public int Stage { get; private set; }
    public int Knocked { get; private set; }

    /// <summary>
    /// Kept in fields because unsubscribing needs the very delegate that was added.
    /// </summary>
    private Action? _help, _wait;

    private SimpleNPCBehavior Guide => vennabeltronBehavior!;
    private static TutorialHUDHandler? Hud => TutorialHUDHandler.Instance;

    public void Configure(SimpleNPCBehavior guide, Action? onRequestLeave)
    {
        vennabeltronBehavior = guide;
        OnRequestLeaveEvent = onRequestLeave;
    }

    public WalkerController CreateBotAtPosition(float x, float y)
    {
        var bot = botTemplate(new Vector2(x, y));
        bots.Add(bot);
        return bot;
    }

    public WalkerController CreateBotAtRandomPosition() => CreateBotAtPosition(KelvornMath.Random.Next(11, 20), 0);

    public void OnBotDestroyed(WalkerController bot) => bots.Remove(bot);

    /// <summary>The introduction: the guide goes to the arena and waits there.</summary>
    public void InitializeTutorial()
    {
        Stage = 0;
        // The next steps wait for the guide's teleport to complete. An index outside its
        // teleportPositions leaves it where it stands but still completes.
        Play("intro", () => Guide.TeleportToPosition(3, () =>
        {
            // The overlay must exist and Stage must be set before Goal, which writes to the one
            // and reads the other.
            InitializeCanvas();
            Stage = 1;
            Goal("Talk to Tikko by the arena");
            Wait(OnTalkAtArena);
        }));
    }

    public void InitializeCanvas()
    {
        Overlay = TutorialOverlay.Create(canvasParent);
        Hud?.SetButtonInteractable(TutorialHUDHandler.Leave, true);
        // Assigned rather than added, so it replaces any earlier leave handler; the inner event is
        // read only when the player leaves.
        if (Hud != null) Hud.OnInputLeaveEvent = () => OnRequestLeaveEvent?.Invoke();
        foreach (var g in new[] { TutorialHUDHandler.Hud, TutorialHUDHandler.ButtonsGroup, TutorialHUDHandler.Joystick }) Hud?.ActiveElements(g);
        foreach (var b in new[] { TutorialHUDHandler.Jump, TutorialHUDHandler.Charge, TutorialHUDHandler.Defense, TutorialHUDHandler.Teleport, TutorialHUDHandler.Auxiliar, TutorialHUDHandler.Melee })
            Hud?.SetButtonInteractable(b, true);
        Canvas(true);
        TutorialOverlay.EnableRaycast(Overlay, true);
    }

    private void OnTalkAtArena()
    {
        Guide.EnableBalloons(false);
        Canvas(false);
        _help = () =>
        {
            SoundManager.Instance?.PlayButtonSound();
            Guide.EnableBalloons(false);
            Canvas(false);
            Play("introDoubt", () =>
            {
                Guide.EnableBalloons(true);
                Canvas(true);
            });
        };
        // Added while the talk that led here is still being raised; that call runs the old handler
        // list, so the help dialogue first answers the next talk.
        Guide.OnInteractEvent += _help;
        Play("introMissionInitialize", StartWave);
    }

    private void StartWave()
    {
        Stage = 2;
        Knocked = 0;
        // Subscribed before any bot exists, so even the last fall finds its listener.
        OnClearBotsEvent += OnWaveCleared;
        Guide.EnableBalloons(true);
        Canvas(true);
        Goal($"Knock out the training bots: 0 / {WaveSize}");
        CreateBotAtPosition(FirstBot.X, FirstBot.Y).OnDestroyedEvent = OnWaveBotDestroyed;
        // Starts at 1 because the bot at FirstBot already counts: 1 + 5 = 6.
        for (int i = 1; i < WaveSize; i++) CreateBotAtRandomPosition().OnDestroyedEvent = OnWaveBotDestroyed;
    }

    private void OnWaveBotDestroyed(WalkerController bot)
    {
        // The bot must leave the list before the count is tested. On the sixth fall Knocked
        // becomes 6 and the list is empty, which ends the wave; the list decides, not Knocked.
        OnBotDestroyed(bot);
        Knocked++;
        Goal($"Knock out the training bots: {Knocked} / {WaveSize}");
        if (bots.Count == 0) OnClearBotsEvent?.Invoke();
    }

    private void OnWaveCleared()
    {
        // Both handlers go before Wait adds its own: this one so that it runs once per wave, the
        // help so that the next talk plays only the completion dialogue.
        OnClearBotsEvent -= OnWaveCleared;
        if (_help != null) Guide.OnInteractEvent -= _help;
        _help = null;
        Stage = 3;
        Goal("All down! Go back and talk to Tikko");
        Wait(() =>
        {
            Guide.EnableBalloons(false);
            Canvas(false);
            Play("introMissionComplete", StartPractice);
        });
    }

    private void StartPractice()
    {
        Stage = 4;
        Guide.EnableBalloons(true);
        Canvas(true);
        Goal("Free practice: the arena keeps ten bots");
        // This handler stays subscribed, so each later talk repeats the same dialogue.
        Guide.OnInteractEvent += () =>
        {
            SoundManager.Instance?.PlayButtonSound();
            Guide.EnableBalloons(false);
            Canvas(false);
            Play("alreadyCompleted", () =>
            {
                Guide.EnableBalloons(true);
                Canvas(true);
            });
        };
        for (int i = 0; i < PracticeSize; i++) PracticeBot();
    }

    /// <summary>
    /// Each fall schedules one replacement with this same handler. If two bots fall together the
    /// list drops to 8 and is back at 10 after RespawnTime.
    /// </summary>
    private void PracticeBot() => CreateBotAtRandomPosition().OnDestroyedEvent = bot =>
    {
        OnBotDestroyed(bot);
        GenericTimer(RespawnTime, PracticeBot);
    };

    /// <summary>Calls <paramref name="onEvent"/> after <paramref name="time"/> seconds.</summary>
    public Routine GenericTimer(float time, Action onEvent) => StartRoutine(Timer(time, onEvent));

    private static IEnumerator Timer(float time, Action onEvent)
    {
        // The full name is needed because a bare Wait means this class's own method.
        yield return Kelvorn.Engine.Timing.Wait.Seconds(time);
        onEvent();
    }

    /// <summary>
    /// Runs the action on the next talk only. There is one slot: a second call replaces a wait
    /// still pending.
    /// </summary>
    private void Wait(Action then)
    {
        if (_wait != null) Guide.OnInteractEvent -= _wait;
        _wait = () =>
        {
            SoundManager.Instance?.PlayButtonSound();
            // Unsubscribing must come before the field is cleared, since it reads the field, and
            // both before then(), so that a new Wait made inside it is not wiped out.
            Guide.OnInteractEvent -= _wait;
            _wait = null;
            then();
        };
        Guide.OnInteractEvent += _wait;
    }

    private void Goal(string text) => Overlay?.SetGoal(text, Stage, 4);

    /// <summary>
    /// An unknown hash falls back to a "..." line, so a dialogue still starts and carries onEnd, on
    /// which the chain depends.
    /// </summary>
    private void Play(string hash, Action? onEnd) =>
        DialogueManager.Ensure().StartDialogue((vennabeltronFaceset, vennabeltronName),
            dialogueDatabase.GetDialogue(hash) ?? Dialogue.Of(vennabeltronFaceset, "..."), onEnd, null);

    private void Canvas(bool on) => TutorialOverlay.Enable(Overlay, on);
}
