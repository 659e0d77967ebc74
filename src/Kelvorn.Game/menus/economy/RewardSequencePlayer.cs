/*
 * Shows queued rewards one at a time, each on a card of its own. LoadRewards fills the queue and
 * Configure sets the card position; Play then starts PlayNext, which takes a reward, builds its
 * card, fades it in, waits, fades it out and comes back for the next until the queue is empty.
 * Callbacks, not a loop, drive this. The queue, the active card and the position are shared
 * fields, so the code expects one sequence at a time.
 */
using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>Plays rewards one after another as cards that fade in, stay a moment and fade out.</summary>
public class RewardSequencePlayer : Singleton<RewardSequencePlayer>
{
    public Canvas? canvas;
    public Template? rewardTemplate;
    public float displayDuration = 1f;

    public readonly Queue<IReward> rewardQueue = new();
    public RewardController? activeController;
    public Vector2 instantiatePosition;

    /// <summary>Every card shown so far, in order (its text), for whoever follows the sequence.</summary>
    public event Action<IReward>? OnShow;

    /// <summary>
    /// Replaces whatever is still queued. A card already on screen is left alone, and when it has
    /// faded the running sequence goes on with the new rewards.
    /// </summary>
    public void LoadRewards(IEnumerable<IReward> rewards)
    {
        rewardQueue.Clear();
        foreach (var reward in rewards) rewardQueue.Enqueue(reward);
    }

    public void Configure(Vector2 instantiatePosition) => this.instantiatePosition = instantiatePosition;

    public void Play(Action? onComplete) => PlayNext(onComplete);

    public void PlayNext(Action? onComplete)
    {
        if (!rewardQueue.TryDequeue(out var reward))
        {
            // The position goes back to zero when a sequence ends, so Configure has to be called
            // again before the next Play if the cards belong elsewhere.
            instantiatePosition = Vector2.Zero;
            onComplete?.Invoke();
            return;
        }
        CreateRewardController(reward);
        OnShow?.Invoke(reward);
        // The same onComplete is passed along from step to step and runs once, at the end: with
        // two rewards PlayNext is entered three times, and the third finds the queue empty.
        AnimateReward(() => PlayNext(onComplete));
    }

    public void CreateRewardController(IReward reward)
    {
        var parent = canvas?.RectTransform ?? CanvasManager.Instance?.MainCanvas?.RectTransform;
        var obj = Host.Instantiate(rewardTemplate ??= Card(), parent);
        ((RectTransform)obj.Transform).AnchoredPosition = instantiatePosition;
        obj.Transform.SetAsLastSibling();
        activeController = obj.GetComponent<RewardController>();
        activeController?.Configure(reward);
    }

    public void AnimateReward(Action? onComplete)
    {
        var card = activeController;
        if (card == null)
        {
            onComplete?.Invoke();
            return;
        }
        var fade = card.SceneObject.GetComponent<CanvasGroupTween>() ?? card.SceneObject.AddComponent<CanvasGroupTween>();
        fade.maxAlpha = 0;
        // Both fades use the same tween, with displayDuration seconds between them. The card is
        // destroyed before onComplete runs, because that callback creates the next card and
        // overwrites activeController.
        UiFade.Run(fade, () => StartRoutine(RunTimer(displayDuration, () => UiFade.Run(fade, () =>
        {
            DisposeController();
            onComplete?.Invoke();
        }))));
    }

    public void DisposeController()
    {
        if (activeController != null && !activeController.IsDestroyed) SceneObject.Destroy(activeController.SceneObject);
        activeController = null;
    }

    public IEnumerator RunTimer(float duration, Action? onFinished)
    {
        yield return Wait.Seconds(duration);
        onFinished?.Invoke();
    }

    /// <summary>The card: a framed panel with the picture above its text.</summary>
    public static Template Card() => new("RewardCard", () =>
    {
        var theme = KelvornTheme.Shared;
        var rt = At(Node("RewardCard"), new Vector2(0.5f, 0.5f), new Vector2(240, 200));
        var group = rt.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        KelvornTheme.Skin(Panel(rt, Color.White), theme.Panel);
        var card = rt.SceneObject.AddComponent<RewardController>();
        card.iconImage = EconomyUi.Picture(At(Node("Icon", rt), new Vector2(0.5f, 1), new Vector2(110, 110), new Vector2(0, -18), new Vector2(0.5f, 1)), null);
        card.titleText = Text(At(Node("Text", rt), new Vector2(0.5f, 0), new Vector2(220, 50), new Vector2(0, 14), new Vector2(0.5f, 0)), "", 18);
        card.titleText.Bold = true;
        card.titleText.Color = ThemeArt.Gold;
        return rt.SceneObject;
    });
}
