/*
 * Runs the chest reveal from fade-in to fade-out, building its objects under the main canvas when
 * first needed. Open prepares the chest and fades in, AfterFadeIn opens the lid, and Initialize
 * queues the prizes. Dequeue then shows one prize and calls itself again through the motor's
 * callback and a timer, until the empty queue leads to Finish. The caller's callback travels along
 * that whole chain.
 */
using System.Collections;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.Economy;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>
/// The chest reveal: fades in over everything, opens the chest, shows the prizes one by one (a second
/// apart, each counting up), then fades out and has the currency bars read the coins again.
/// </summary>
public class ChestController : Singleton<ChestController>
{
    public const float BeforeOpen = 0.5f;
    public const float BetweenPrizes = 1f;

    public Template? revealTemplate;
    public float openChestAnimationTime = 0.3f;

    public readonly Queue<ChestResult> rewardsQueue = new();

    private ChestMotor? _motor;
    private ChestMotorUI? _motorUI;
    private CanvasGroupTween? alphaTween;

    /// <summary>
    /// A destroyed motor reads as null, because a plain null check on the field would not notice
    /// it.
    /// </summary>
    public ChestMotor? Motor => _motor is { IsDestroyed: false } ? _motor : null;

    public ChestMotorUI? MotorUI => _motorUI is { IsDestroyed: false } ? _motorUI : null;

    /// <summary>Whether a reveal is playing.</summary>
    public bool IsPlaying { get; private set; }

    public void Open(int chestId, List<ChestResult> prizes, Action? OnComplete)
    {
        // With no canvas to show the reveal on, the currency is still refreshed and the callback
        // still runs, so the caller is not left waiting.
        if (MotorUI == null && !Build())
        {
            MenuEvents.Instance?.UpdateCurrency();
            OnComplete?.Invoke();
            return;
        }
        IsPlaying = true;
        _motorUI!.SceneObject.Transform.SetAsLastSibling();
        // The art is set and the lid closed before the fade, so the last reveal's state does not
        // show.
        _motorUI.Prepare(ChestArt.Lid(chestId), ChestArt.Box(chestId));
        void Done()
        {
            IsPlaying = false;
            OnComplete?.Invoke();
        }
        UiFade.Run(alphaTween, () => StartRoutine(AfterFadeIn(prizes, Done)));
    }

    private IEnumerator AfterFadeIn(List<ChestResult> prizes, Action done)
    {
        yield return Wait.Seconds(BeforeOpen);
        MotorUI?.SetTrigger("Open");
        yield return Wait.Seconds(openChestAnimationTime);
        Initialize(prizes, done);
    }

    public void Initialize(List<ChestResult> prizes, Action? onComplete)
    {
        foreach (var prize in prizes) rewardsQueue.Enqueue(prize);
        Dequeue(BetweenPrizes, onComplete);
    }

    public void Dequeue(float delayBetweenInteractions, Action? onComplete)
    {
        // An empty prize list ends up here at once and goes straight to Finish.
        if (!rewardsQueue.TryDequeue(out var prize))
        {
            Finish(onComplete);
            return;
        }
        if (prize.SoundFx is int sound) SoundManager.Instance?.PlaySound(sound, 1f);
        var motor = Motor;
        // With the motor gone, the remaining prizes are taken off without a wait until Finish
        // runs, so the queue is empty for the next reveal.
        if (motor == null)
        {
            Dequeue(delayBetweenInteractions, onComplete);
            return;
        }
        motor.Reward(prize, () =>
        {
            // The prize on show has already left the queue, so a count of zero means it was the
            // last one.
            if (rewardsQueue.Count == 0) MotorUI?.SetTrigger("Idle");
            // The wait follows the last prize too, which keeps it on screen for another second
            // before the fade-out.
            StartRoutine(StaticComponents.GenericTimer(delayBetweenInteractions, () => Dequeue(delayBetweenInteractions, onComplete)));
        });
    }

    private void Finish(Action? onComplete)
    {
        Motor?.Dispose();
        MotorUI?.Dispose();
        Close(() => MotorUI?.SetTrigger("Idle"));
        MenuEvents.Instance?.UpdateCurrency();
        // Called directly and not through Close, so completion does not depend on the fade's
        // callback.
        onComplete?.Invoke();
    }

    public void Close(Action? onClose) => UiFade.Run(alphaTween, onClose);

    private bool Build()
    {
        var main = CanvasManager.Instance?.MainCanvas;
        if (main == null)
        {
            Log.Write("The chest reveal needs a main canvas.");
            return false;
        }
        var obj = Host.Instantiate(revealTemplate ??= ChestRevealTemplate.Create(), main.RectTransform);
        _motor = obj.GetComponent<ChestMotor>();
        _motorUI = obj.GetComponent<ChestMotorUI>();
        alphaTween = obj.GetComponent<CanvasGroupTween>();
        return _motorUI != null;
    }
}
