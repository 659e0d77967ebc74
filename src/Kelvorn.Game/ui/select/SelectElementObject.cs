/*
 * Holds one selectable cell through a reusable cycle: the owner sets OnSelectEvent, calls
 * Configure to show the cell, adds content with Inject, and calls Disable to empty and hide it
 * without destroying it.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Select;

/// <summary>One pooled cell of the picker, carrying injected content.</summary>
public class SelectElementObject : Behaviour
{
    public Image? background_image;
    public Image? frame_image;
    public Image? icon_image;
    public Label? tittle_text;
    public Label? amount_text;
    public Button? button;
    public Action? OnSelectEvent;
    public readonly List<IInjectedObject> injecteds = new();

    public bool Initialized { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    public void Configure()
    {
        SceneObject.SetActive(true);
        Initialized = true;
        // OnSelectEvent must be assigned before this point; a cell configured without a handler
        // stays visible but cannot be clicked.
        if (button != null) button.Interactable = OnSelectEvent != null;
    }

    public void Inject(IInjectedObject content)
    {
        content.InjectOn(Transform);
        injecteds.Add(content);
    }

    public void OnClick() => OnSelectEvent?.Invoke();

    public void Disable()
    {
        // The cell disposes what was injected into it, last added first.
        for (int i = injecteds.Count - 1; i >= 0; i--) injecteds[i].Dispose();
        injecteds.Clear();
        SceneObject.SetActive(false);
        Initialized = false;
        // Dropped so that a reused cell cannot call its previous user's handler.
        OnSelectEvent = null;
    }
}
