/*
 * Keeps a chosen index into a list of options, mirrors it in a caption, and builds a temporary
 * list of rows on the canvas when clicked. Every change to the value goes through Set, except
 * ClearOptions, which resets it directly. Show builds a full-screen blocker with the list as its
 * child, so destroying the blocker in Hide removes the whole popup. The rows are made from the
 * options as they are when the list opens; later edits to Options do not reach an open list.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.UI;

/// <summary>
/// Shows the chosen option in a caption; a click opens a list of the options over everything else (a click
/// outside closes it); choosing one sets the value and raises value-changed.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    /// <summary>
    /// Holds the blocker, the root of the open popup, not the list panel under it.
    /// </summary>
    private SceneObject? _list;

    public List<DropdownOption> Options { get; } = new();

    public Label? CaptionText { get; set; }

    public Image? CaptionImage { get; set; }

    /// <summary>Height of each row of the open list, in UI units.</summary>
    public float ItemHeight { get; set; } = 30;

    public float ItemFontSize { get; set; } = 16;

    public Color ListColor { get; set; } = new(0.15f, 0.16f, 0.2f, 0.97f);

    public Color ItemTextColor { get; set; } = Color.White;

    public UiEvent<int> OnValueChanged { get; } = new();

    public int Value { get => _value; set => Set(value, true); }

    /// <summary>
    /// The popup can also be destroyed from outside, for example along with its canvas, so a
    /// reference that is not null does not prove it is open.
    /// </summary>
    public bool IsExpanded => _list != null && !_list.IsDestroyed;

    public void SetValueWithoutNotify(int value) => Set(value, false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Resets the index without raising OnValueChanged.
        _value = 0;
        RefreshShownValue();
    }

    private void Set(int value, bool notify)
    {
        // Out-of-range values are clamped: with 3 options, 7 becomes 2 and -1 becomes 0. With no
        // options the result is 0, so add the options before setting a value.
        int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        // Raised after the value and caption are updated, so listeners read the new state. Picking
        // the row already chosen raises nothing.
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Puts the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        // Options can be edited directly without touching the index, so it may point past the end;
        // the caption is then blank.
        var option = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionText != null) CaptionText.Text = option?.Text ?? "";
        if (CaptionImage != null)
        {
            CaptionImage.Sprite = option?.Image;
            // An Image without a sprite draws a plain coloured rectangle, so it is switched off
            // when the option has no picture.
            CaptionImage.Enabled = option?.Image != null;
        }
    }

    protected internal override void Start() => RefreshShownValue();

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the option list below the dropdown, on top of the canvas.</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0) return;
        var canvas = RectTransform.Canvas;
        if (canvas == null) return;
        var host = Host;

        // A full-screen blocker catches the click that closes the list.
        var blocker = new SceneObject("Dropdown Blocker", new RectTransform(), host);
        var brt = (RectTransform)blocker.Transform;
        brt.SetParent(canvas.Transform, false);
        brt.AnchorMin = Vector2.Zero; brt.AnchorMax = Vector2.One; brt.SizeDelta = Vector2.Zero;
        blocker.AddComponent(new Image { Color = Color.Clear });
        blocker.AddComponent(new Button()).OnClick.AddListener(Hide);

        var list = new SceneObject("Dropdown List", new RectTransform(), host);
        var lrt = (RectTransform)list.Transform;
        lrt.SetParent(brt, false);
        var own = RectTransform.WorldRect;
        lrt.AnchorMin = lrt.AnchorMax = Vector2.Zero;
        lrt.Pivot = new Vector2(0, 1);
        // With the pivot at the list's upper left, this hangs it from the dropdown's lower left
        // corner.
        lrt.AnchoredPosition = new Vector2(own.X, own.Y);
        lrt.SizeDelta = new Vector2(own.Width, ItemHeight * Options.Count);
        list.AddComponent(new Image { Color = ListColor });
        var group = list.AddComponent(new VerticalLayoutGroup());
        group.ChildForceExpandHeight = false;

        for (int i = 0; i < Options.Count; i++)
        {
            // The lambda needs its own copy: a for loop shares one variable, so every row would
            // otherwise see the final i.
            int index = i;
            var item = new SceneObject("Item " + i, new RectTransform(), host);
            item.Transform.SetParent(lrt, false);
            item.AddComponent(new Image { Color = i == _value ? new Color(1, 1, 1, 0.15f) : Color.Clear });
            item.AddComponent(new LayoutElement { PreferredHeight = ItemHeight });
            item.AddComponent(new Button()).OnClick.AddListener(() => { Set(index, true); Hide(); });
            var text = new SceneObject("Text", new RectTransform(), host);
            var trt = (RectTransform)text.Transform;
            trt.SetParent(item.Transform, false);
            // Stretched over the row but 16 units narrower, which leaves a margin beside the text.
            trt.AnchorMin = Vector2.Zero; trt.AnchorMax = Vector2.One; trt.SizeDelta = new Vector2(-16, 0);
            text.AddComponent(new Label { Text = Options[i].Text, FontSize = ItemFontSize, Color = ItemTextColor, Alignment = TextAnchor.MiddleLeft, RaycastTarget = false });
        }
        _list = blocker;
    }

    public void Hide()
    {
        if (_list != null && !_list.IsDestroyed) SceneObject.Destroy(_list);
        _list = null;
    }

    /// <summary>
    /// The popup lives under the canvas, not under this object, so it would stay open if it were
    /// not closed here.
    /// </summary>
    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }
}
