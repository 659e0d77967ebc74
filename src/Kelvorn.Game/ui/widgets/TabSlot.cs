/*
 * An icon tab that shows an icon when filled, or a caption or its index when empty, and reports
 * taps with that index. Configure fills the slot and Dispose empties it, while the tap callback
 * stays bound through both. Both Initialize and Start try to wire the button, so their order does
 * not matter.
 */
using System.Globalization;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Widgets;

/// <summary>One icon tab.</summary>
public class TabSlot : Behaviour
{
    [Serializable]
    public class UISettings
    {
        public Image? icon_image;
        public Image? background_image;
        public Image? frame_image;
        public Label? indexText;

        public void SetIcon(Sprite? sprite)
        {
            if (icon_image == null) return;
            icon_image.Sprite = sprite;
            // Makes the icon visible again after Dispose has set its color to clear.
            icon_image.Color = Color.White;
        }

        public void SetFrame(Sprite? sprite)
        {
            if (frame_image != null) frame_image.Sprite = sprite;
        }

        public void SetIndexText(string text)
        {
            if (indexText != null) indexText.Text = text;
        }

        public void Dispose()
        {
            if (icon_image != null) icon_image.Color = Color.Clear;
        }
    }

    public int index;
    /// <summary>What an empty tab shows; its index when unset.</summary>
    public string? caption;
    public UISettings UI = new();
    public List<Sprite?> frameSprites = new();
    public Action<int>? OnSelectTab;
    public Button? button;

    /// <summary>
    /// The button that holds the listener now. Comparing it with button stops repeated calls from
    /// adding a second listener, and lets a replaced button lose its own.
    /// </summary>
    private Button? _wired;

    public int Index => index;

    public void Initialize(Action<int>? callback)
    {
        OnSelectTab = callback;
        WireButton();
    }

    protected override void Start() => WireButton();

    // A tap on the slot's button selects the tab; wired once, whenever the button is known.
    private void WireButton()
    {
        if (button == null || ReferenceEquals(button, _wired)) return;
        _wired?.OnClick.RemoveListener(OnClick);
        button.OnClick.AddListener(OnClick);
        _wired = button;
    }

    public void Configure(Sprite? icon)
    {
        UI.SetIcon(icon);
        UI.SetIndexText("");
    }

    public void Dispose()
    {
        UI.Dispose();
        // Only a null caption falls back to the index, such as "3" for index 3; an empty caption
        // shows as empty text.
        UI.SetIndexText(caption ?? index.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Frame sprite 1 means highlighted and 0 means normal. If the list has no such entry, the
    /// frame stays as it was.
    /// </summary>
    public bool Highlight
    {
        set
        {
            int i = value ? 1 : 0;
            if (i < frameSprites.Count) UI.SetFrame(frameSprites[i]);
        }
    }

    public void OnClick() => OnSelectTab?.Invoke(index);

    public void SetInteractable(bool arg)
    {
        if (button != null) button.Interactable = arg;
    }
}
