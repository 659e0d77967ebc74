/*
 * Links the coin window's controls to whoever opens it: Initialize keeps the close callback and
 * gives the reward callback to the slots, which then report taps directly. Awake fills in the
 * texts and subscribes to language changes, so they are refreshed until the object is destroyed.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Tweens;

namespace Kelvorn.Game.Core.Ads;

/// <summary>The coin window's parts: its slide, its slots, its title and its close button.</summary>
public class RewardedWindowUI : Behaviour
{
    public MovementTween? animationTween;
    public List<RewardedWindowSlot> slots = new();
    public Action? onCloseEvent;
    public Label? tittleText;

    private LocalizationStore? _store;

    public MovementTween? AnimationTween => animationTween;

    protected override void Awake()
    {
        Translate();
        animationTween ??= SceneObject.GetComponent<MovementTween>();
        // Remembers the store subscribed to, so that OnDestroy leaves the same one even if the
        // handler's store has been replaced since.
        _store = TranslateHandler.Store;
        _store.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy()
    {
        if (_store != null) _store.LanguageChanged -= OnLanguageChanged;
    }

    private void OnLanguageChanged(Language _) => Translate();

    public void Translate()
    {
        if (tittleText != null) tittleText.Text = TranslateHandler.GetMessage("a204", "Watch and earn");
        for (int i = 0; i < slots.Count; i++) slots[i].Translate();
    }

    /// <summary>
    /// Reaches just the slots listed at the time of the call, so add slots first. A null callback
    /// makes its taps do nothing.
    /// </summary>
    public void Initialize(Action? onCloseEvent, Action<int, RectTransform>? onInputRewarded)
    {
        this.onCloseEvent = onCloseEvent;
        for (int i = 0; i < slots.Count; i++) slots[i].Configure(onInputRewarded);
    }

    /// <summary>The close button.</summary>
    public void InputClose() => onCloseEvent?.Invoke();
}
