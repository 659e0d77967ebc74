using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Editor;

/// <summary>The palette's swatches and its back button, sized to the visible area.</summary>
public class ColorSlotController
{
    public const float SwatchSize = 30, SwatchSpacing = 2, BackButtonHeight = 32;

    private readonly List<ColorSlot> _components = new();
    private Action<int, ColorObject>? _onSelect;
    private Action? _onBack;

    /// <summary>Height of the visible area.</summary>
    public float VisibleHeight { get; set; } = 300;
    public float ContentHeight { get; private set; }
    public bool IsBackSlotEnabled { get; private set; }
    /// <summary>The back button exists once it was first asked for; it is then the content's first child.</summary>
    public bool BackSlotCreated { get; private set; }

    /// <summary>Where the swatches are drawn; without it the palette works without showing anything.</summary>
    public Kelvorn.Engine.Scene.Transform? Content { get; set; }

    public EditorSlotView? BackView { get; private set; }

    public IReadOnlyList<ColorSlot> Components => _components;

    public IEnumerable<ColorSlot> Shown => _components.Where(c => c.Enabled);

    public void Initialize(Action<int, ColorObject>? onSelect, Action? onBack)
    {
        _onSelect = onSelect;
        _onBack = onBack;
    }

    public void Configure(List<ColorObject> colors)
    {
        Dispose();
        for (int i = 0; i < colors.Count; i++)
        {
            var slot = _components.FirstOrDefault(c => !c.Enabled);
            if (slot == null)
            {
                slot = new ColorSlot();
                if (Content != null) slot.View = EditorSlotView.Create(Content, "ColorSlot", new System.Numerics.Vector2(SwatchSize, SwatchSize));
                _components.Add(slot);
            }
            slot.Configure(i, colors[i], _onSelect);
            slot.View?.Place(new System.Numerics.Vector2(0, (IsBackSlotEnabled ? BackButtonHeight : 0) + i * (SwatchSize + SwatchSpacing)));
        }
        ContentHeight = GetCalculedContentHeight() + (IsBackSlotEnabled ? BackButtonHeight : 0);
    }

    /// <summary>n × 30 while the swatches fit in the visible cells; once they overflow, the gaps count too.</summary>
    public float GetCalculedContentHeight()
    {
        int n = Shown.Count();
        return n < (int)(VisibleHeight / SwatchSize) ? n * SwatchSize : n * SwatchSize + (n - 1) * SwatchSpacing;
    }

    public void EnableBackButton(bool on)
    {
        if (on && !BackSlotCreated)
        {
            BackSlotCreated = true;
            if (Content != null)
            {
                BackView = EditorSlotView.Create(Content, "BackSlot", new System.Numerics.Vector2(SwatchSize, SwatchSize), withText: true);
                BackView.Node.SetAsFirstSibling();
                BackView.Text!.Text = "<";
                BackView.Paint(EditorSlotView.Backgrounds[0], Kelvorn.Engine.Graphics.Color.White);
            }
        }
        IsBackSlotEnabled = on && BackSlotCreated;
        if (BackView != null)
        {
            if (on) BackView.Node.SetAsFirstSibling();
            BackView.Show(IsBackSlotEnabled);
        }
    }

    public void Back()
    {
        if (IsBackSlotEnabled) _onBack?.Invoke();
    }

    public void Dispose() { foreach (var c in _components) if (c.Enabled) c.Dispose(); }
}
