/*
 * Runs the tutorial as a chain of callbacks: each step enters its number, plays a conversation and
 * passes on what happens when that talk ends. Steps 0 and 4 move on with the talk itself, steps 1,
 * 2 and 5 wait for the player to interact with the guide, and steps 3, 6, 7 and 8 wait for an
 * event of the fighter. Configure has to run before InitializeHudTutorial, since later steps use
 * the guide without a null check. The overlay is switched off for most talks and back on when the
 * player is to act.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Fighter.Offline;
using Kelvorn.Game.World.Npc;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// The basic tutorial: the guide explains one control at a time, switches on its button and waits for the
/// player to use it, either by coming to talk or by the fighter's own event. Steps, in order: interface,
/// interaction, jump, charge, stamina, fly, defense, teleport, dash, conclusion. Nothing is stored or sent.
/// </summary>
public class BasicTutorialHandler : Singleton<BasicTutorialHandler>
{
    /// <summary>
    /// The bound is inclusive: a charge of exactly 0.5 passes, while 0.49 has to be tried again.
    /// </summary>
    public const float ChargeNeeded = 0.5f;
    public const int Steps = 10;

    public Transform? canvasParent;
    public Sprite? vennabeltronFaceset = TutorialGuide.Face();
    public string vennabeltronName = TutorialConversations.GuideName;
    public DialogueDatabase dialogueDatabase = TutorialConversations.Basic(TutorialGuide.Face());
    public SimpleNPCBehavior? vennabeltronBehavior;
    public Action? OnRequestLeaveEvent;

    /// <summary>The running step, 0 to 9 (−1 before the start).</summary>
    public int Step { get; private set; } = -1;
    public TutorialOverlay? Overlay { get; private set; }

    /// <summary>
    /// The help handler now subscribed to the guide, kept so that RemoveHelp can unsubscribe the
    /// same delegate; null when there is none.
    /// </summary>
    private Action? _help;

    /// <summary>
    /// Indexed by step number, so the order must match the Enter calls and the length must equal
    /// Steps.
    /// </summary>
    private static readonly string[] Goals =
    {
        "Listen to Tikko",
        "Walk to Tikko and talk (V or click the balloon)",
        "Jump onto the step (Space) and talk to Tikko",
        "Hold O to charge the blue bar past half, then let go",
        "Listen to Tikko",
        "Jump twice and hold Space to fly up to Tikko",
        "Hold S to guard, then let go",
        "Teleport with T, then talk to Tikko",
        "Hold a direction and dash with L, then talk to Tikko",
        "Practise freely, or leave with the button at the top right",
    };

    public void Configure(SimpleNPCBehavior guide, Action? onRequestLeave)
    {
        vennabeltronBehavior = guide;
        OnRequestLeaveEvent = onRequestLeave;
    }

    /// <summary>
    /// Searched anew on each read, so a step's unsubscribing reaches its earlier subscription only
    /// while the search finds the same fighter.
    /// </summary>
    private SimplePlayerController? Fighter => Host.Scenes.FindFirstActive<SimplePlayerController>();
    private SimpleNPCBehavior Guide => vennabeltronBehavior!;
    private static TutorialHUDHandler? Hud => TutorialHUDHandler.Instance;

    /// <summary>The conversation with that hash; an unknown hash gives a one-line placeholder so a step never stalls.</summary>
    public Dialogue GetDialogue(string hash) => dialogueDatabase.GetDialogue(hash) ?? Dialogue.Of(vennabeltronFaceset, "...");

    /// <summary>Step 0: the screen explained, its groups switched on as the conversation reaches them.</summary>
    public void InitializeHudTutorial()
    {
        Enter(0);
        DialogueManager.Ensure().SetCustomEvents(
            new DialogueCustomEvent(2, () => Hud?.ActiveElements(TutorialHUDHandler.Hud)),
            new DialogueCustomEvent(3, () => Hud?.ActiveElements(TutorialHUDHandler.ButtonsGroup)),
            new DialogueCustomEvent(4, () => Hud?.ActiveElements(TutorialHUDHandler.Joystick)));
        Overlay = TutorialOverlay.Create(canvasParent);
        // Enter(0) ran before the overlay existed and could not show the goal, so it is set here.
        Overlay.SetGoal(Goals[0], 0, Steps);
        Hud?.SetButtonInteractable(TutorialHUDHandler.Leave, true);
        // Assignment replaces any earlier handler, and the lambda reads OnRequestLeaveEvent when
        // the button is used, not now.
        if (Hud != null) Hud.OnInputLeaveEvent = () => OnRequestLeaveEvent?.Invoke();
        Play("interfaceExplain", InteractTutorial);
    }

    public void InteractTutorial()
    {
        Enter(1);
        Canvas(false);
        Play("interactionIntro", () => Guide.TeleportToPosition(0, () =>
        {
            // Subscribed only in the teleport's callback, so an interaction before then cannot
            // conclude the step.
            WaitForGuide(() => Conclusion("interactionConclusion", TutorialJump));
            TutorialOverlay.EnableRaycast(Overlay, true);
            Canvas(true);
        }));
    }

    public void TutorialJump()
    {
        Enter(2);
        Guide.EnableBalloons(false);
        Play("jumpIntro", () => Guide.TeleportToPosition(1, () =>
        {
            Canvas(true);
            Hud?.SetButtonInteractable(TutorialHUDHandler.Jump, true);
            WaitForGuide(() => Conclusion("jumpConclusion", TutorialCharge));
        }));
    }

    public void TutorialCharge()
    {
        Enter(3);
        Guide.EnableBalloons(false);
        Play("chargeIntro", () =>
        {
            Guide.EnableBalloons(true);
            // In this step talking to the guide only repeats the explanation; the charge event is
            // what moves the tutorial on.
            AddHelp("chargeDoubt", true);
            var charge = Fighter?.controllerCharge;
            if (charge != null) charge.OnOutputCharge += OnCharge;
            Canvas(true);
            Hud?.SetButtonInteractable(TutorialHUDHandler.Charge, true);
        });
    }

    /// <summary>
    /// A named method rather than a lambda, so that Charged can remove it with an equal delegate.
    /// </summary>
    private void OnCharge(float fraction) => WhenQuiet(() => Charged(fraction));

    /// <summary>
    /// Judges one release of the charge. At 0.6 the step unsubscribes, drops the help and
    /// concludes; at 0.3 the retry talk plays and the subscription stays, so the next release is
    /// judged again.
    /// </summary>
    private void Charged(float fraction)
    {
        if (fraction >= ChargeNeeded)
        {
            var charge = Fighter?.controllerCharge;
            if (charge != null) charge.OnOutputCharge -= OnCharge;
            RemoveHelp();
            Conclusion("chargeConclusion", TutorialStamina);
            return;
        }
        Guide.EnableBalloons(false);
        Canvas(false);
        Play("chargeNotComplete", () => Canvas(true));
    }

    /// <summary>
    /// Has no task for the player: the end of the talk leads straight to the flying step.
    /// </summary>
    public void TutorialStamina()
    {
        Enter(4);
        Guide.EnableBalloons(false);
        Play("staminaIntro", TutorialFly);
    }

    public void TutorialFly()
    {
        Enter(5);
        Guide.EnableBalloons(false);
        Play("flyIntro", () => Guide.TeleportToPosition(2, () =>
        {
            Canvas(true);
            // Flight is granted only once the guide has moved to spot 2, which the player must
            // reach to talk to it.
            if (Fighter?.controllerJump is { } jump) jump.CanFly = true;
            WaitForGuide(() => Conclusion("flyConclusion", TutorialDefense));
        }));
    }

    public void TutorialDefense()
    {
        Enter(6);
        Guide.EnableBalloons(false);
        Play("defenseIntro", () =>
        {
            Guide.EnableBalloons(true);
            AddHelp("defenseDoubt", true);
            var defense = Fighter?.controllerDefense;
            if (defense != null) defense.OnStopDefense += OnStopDefense;
            Canvas(true);
            Hud?.SetButtonInteractable(TutorialHUDHandler.Defense, true);
        });
    }

    private void OnStopDefense() => WhenQuiet(Guarded);

    /// <summary>
    /// Unlike the charge there is no threshold: a single release of the guard completes the step,
    /// however short it was.
    /// </summary>
    private void Guarded()
    {
        var defense = Fighter?.controllerDefense;
        if (defense != null) defense.OnStopDefense -= OnStopDefense;
        RemoveHelp();
        Conclusion("defenseConclusion", TutorialTeleport);
    }

    public void TutorialTeleport()
    {
        Enter(7);
        Guide.EnableBalloons(false);
        Play("teleportIntro", () =>
        {
            Guide.EnableBalloons(true);
            AddHelp("teleportDoubt", true);
            var teleport = Fighter?.controllerTeleport;
            if (teleport != null) teleport.OnTeleportComplete += OnTeleport;
            Canvas(true);
            Hud?.SetButtonInteractable(TutorialHUDHandler.Teleport, true);
        });
    }

    private void OnTeleport() => WhenQuiet(Teleported);

    private void Teleported()
    {
        var teleport = Fighter?.controllerTeleport;
        if (teleport != null) teleport.OnTeleportComplete -= OnTeleport;
        // The help must go before Executed subscribes its own wait, or one interaction with the
        // guide would start both the help talk and the conclusion.
        RemoveHelp();
        Executed("teleportExecuted", () => Conclusion("teleportConclusion", TutorialDash));
    }

    public void TutorialDash()
    {
        Enter(8);
        Guide.EnableBalloons(false);
        Play("dashIntro", () =>
        {
            Guide.EnableBalloons(true);
            // The only help that opens without the button sound.
            AddHelp("dashDoubt", false);
            var dash = Fighter?.controllerDash;
            if (dash != null) dash.OnDashComplete += OnDash;
            Canvas(true);
            Hud?.SetButtonInteractable(TutorialHUDHandler.Auxiliar, true);
        });
    }

    private void OnDash() => WhenQuiet(Dashed);

    private void Dashed()
    {
        var dash = Fighter?.controllerDash;
        if (dash != null) dash.OnDashComplete -= OnDash;
        RemoveHelp();
        Executed("dashExecuted", () => Conclusion("dashConclusion", TutorialComplete));
    }

    /// <summary>
    /// The last step has no successor: the guide's help talk can be repeated until the player
    /// leaves.
    /// </summary>
    public void TutorialComplete()
    {
        Enter(9);
        Guide.EnableBalloons(false);
        Canvas(false);
        Play("tutorialConclusion", () =>
        {
            Guide.EnableBalloons(true);
            AddHelp("tutorialDoubt", true);
            Canvas(true);
        });
    }

    /// <summary>
    /// A fighter's event while a talk is open (a key held into a help talk and let go in it) waits for the box
    /// to close: the talk on show is never slid out by another one.
    /// </summary>
    private void WhenQuiet(Action act)
    {
        var box = DialogueManager.Instance;
        if (box == null || !box.Talking)
        {
            act();
            return;
        }
        // Declared before it is assigned so that the lambda can refer to itself and unsubscribe
        // after one call.
        Action? closed = null;
        closed = () =>
        {
            box.Closed -= closed;
            // Checks again instead of calling act directly, because another talk may have been
            // opened by the time this handler runs.
            WhenQuiet(act);
        };
        box.Closed += closed;
    }

    private void Enter(int step)
    {
        Step = step;
        Overlay?.SetGoal(Goals[step], step, Steps);
    }

    /// <summary>The fighter did it: the guide says so, then waits for a word to conclude.</summary>
    private void Executed(string hash, Action conclusion)
    {
        // Used where the action alone does not finish the step: after this talk the player still
        // has to interact with the guide before the conclusion plays.
        Guide.EnableBalloons(false);
        Canvas(false);
        Play(hash, () =>
        {
            Canvas(true);
            WaitForGuide(conclusion);
        });
    }

    private void Play(string hash, Action? onEnd) =>
        DialogueManager.Ensure().StartDialogue((vennabeltronFaceset, vennabeltronName), GetDialogue(hash), onEnd, null);

    private void Canvas(bool on) => TutorialOverlay.Enable(Overlay, on);

    /// <summary>
    /// Waits for a single interaction. The handler removes itself before calling the conclusion,
    /// otherwise each later interaction would play that conclusion again and restart the following
    /// step.
    /// </summary>
    private void WaitForGuide(Action conclusion)
    {
        Action? handler = null;
        handler = () =>
        {
            SoundManager.Instance?.PlayButtonSound();
            Guide.OnInteractEvent -= handler;
            conclusion();
        };
        Guide.OnInteractEvent += handler;
    }

    /// <summary>
    /// The next step is handed over as the talk's end callback, so it starts only after the
    /// conclusion has been heard.
    /// </summary>
    private void Conclusion(string hash, Action next)
    {
        Guide.EnableBalloons(false);
        Canvas(false);
        Play(hash, next);
    }

    private void AddHelp(string doubt, bool sound)
    {
        // Keeps at most one help subscribed; a second one would start two talks from one
        // interaction.
        RemoveHelp();
        // Stays subscribed after it runs, so the player can ask as often as needed until
        // RemoveHelp. Balloons and overlay go off for the talk and return at its end.
        _help = () =>
        {
            if (sound) SoundManager.Instance?.PlayButtonSound();
            Guide.EnableBalloons(false);
            Canvas(false);
            Play(doubt, () =>
            {
                Guide.EnableBalloons(true);
                Canvas(true);
            });
        };
        Guide.OnInteractEvent += _help;
    }

    private void RemoveHelp()
    {
        if (_help != null) Guide.OnInteractEvent -= _help;
        _help = null;
    }
}
