/*
 * Holds the parts of the chest slots window and forwards its two buttons to the handlers set
 * through Configure. It decides nothing about chests itself: the manager fills the slots, passes
 * the chest count and runs the slide. The title follows the language for as long as the window
 * exists.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Tweens;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The chest slots window: its slots, its slide, the free-chest button and the title.</summary>
public class ChestSelectWindow : Behaviour
{
    public List<ChestSelectSlot> slots = new();
    public MovementTween? animationTween;
    public Button? rewardButton;
    public Label? tittleText;
    public Action? onClickClose;
    public Action? onClickReward;

    private LocalizationStore? _store;

    protected override void Awake()
    {
        Translate();
        // Kept so that OnDestroy detaches from the same store; a handler left attached would call
        // into a destroyed window.
        _store = TranslateHandler.Store;
        _store.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy()
    {
        if (_store != null) _store.LanguageChanged -= OnLanguageChanged;
    }

    private void OnLanguageChanged(Language _) => Translate();

    public void Initialize()
    {
        foreach (var slot in slots) slot.Initialize();
    }

    /// <summary>The free-chest button works only while a slot is free.</summary>
    public void Configure(int chestsCount)
    {
        // With four slots, three chests leave the button on and four turn it off.
        if (rewardButton != null) rewardButton.Interactable = chestsCount < slots.Count;
    }

    public void Configure(Action? onClickClose, Action? onClickReward)
    {
        // Assigned, not added, so configuring again on each refresh does not make a press run
        // twice.
        this.onClickClose = onClickClose;
        this.onClickReward = onClickReward;
    }

    /// <summary>The close button.</summary>
    public void OnClick() => onClickClose?.Invoke();

    /// <summary>The free-chest button.</summary>
    public void OnClickReward() => onClickReward?.Invoke();

    public void Translate()
    {
        if (tittleText != null) tittleText.Text = TranslateHandler.GetMessage("a167", "Chests");
    }
}
