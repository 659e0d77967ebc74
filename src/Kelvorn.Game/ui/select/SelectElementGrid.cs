/*
 * Fills a grid with a pooled cell for each data item and sizes the picker window around it.
 * Request takes the cells, connects their clicks and injects their content, then applies the grid
 * settings, the window size and the content size. That order matters, because both size steps read
 * the column count and cell size written by the first. Dispose disables the cells, which stay in
 * the pool, but destroys the injected buttons.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;

namespace Kelvorn.Game.UI.Select;

/// <summary>The picker's grid: pooled cells, injected icon buttons, and the window's width and height rules.</summary>
public class SelectElementGrid : Behaviour
{
    private static readonly SelectElementSettings s_fallback = new();

    public Vector2 default_cellSize = new(80, 80);
    public int default_constraintCount = 5;
    public Button? backButton;
    public GridLayoutGroup? group;
    public RectTransform? groupContent;
    public Template? template;
    public RectTransform? windowRect;
    public SelectElementUI? _ui;
    public Template? buttonTemplate;
    public readonly List<Button> injectedButtons = new();
    public RectTransform? scrollRect;
    public WindowSettings minSettings = new(0, 150, 90);
    public WindowSettings maxSettings = new(0, 240, 180);
    public Vector2 backgroundPadding = new(40, 0);
    public float minWidth = 220;
    public readonly List<SelectElementObject> poolComponents = new();
    public Action? onInputBackButton;

    /// <summary>
    /// Used for one request only: ConfigureWindowSize clears it, while GridSettings and
    /// ScrollOffset stay until they are replaced.
    /// </summary>
    public SelectElementWindowSettings? WindowSettings { get; set; }

    public SelectElementGridSettings? GridSettings { get; set; }

    public Vector2 ScrollOffset { get; set; }

    /// <summary>
    /// Theme values come from StaticComponents while it is alive, otherwise from one shared
    /// fallback, so sizing has settings to read either way.
    /// </summary>
    public SelectElementSettings Settings =>
        Alive.Is(StaticComponents.instance) ? StaticComponents.instance!.lua.selectSelementSettings : s_fallback;

    /// <summary>
    /// The button is bound once to InputBackButton, which looks up the current handler at each
    /// click, so ConfigureCloseButton can swap it freely.
    /// </summary>
    protected override void Awake() => backButton?.OnClick.AddListener(InputBackButton);

    public void Request<TData, TContent>(Template contentTemplate, List<TData> data, Action<int, TData>? OnClick)
        where TContent : class, IXXXX<TData>, IInjectedObject
    {
        for (int i = 0; i < data.Count; i++)
        {
            var cell = GetGridElement();
            // Null means there is neither a free cell nor a way to make one, so the remaining
            // items are not tried.
            if (cell == null) break;
            // A copy made in each pass gives each click handler its own index; capturing i would
            // make them all report the loop's final value.
            int index = i;
            var item = data[i];
            cell.OnSelectEvent += () => OnClick?.Invoke(index, item);
            cell.Configure();
            var content = Host.Instantiate(contentTemplate).GetComponent<TContent>();
            if (content == null) continue;
            cell.Inject(content);
            content.Init(item);
        }
        ConfigureSettings(GridSettings);
        ConfigureWindowSize(data.Count);
        ConfigureContentSize(HasMultipleColumns(data.Count));
    }

    /// <summary>The first free pooled cell, or a new one; marked in use.</summary>
    public SelectElementObject? GetGridElement()
    {
        SelectElementObject? cell = null;
        // A destroyed cell stays in the list but is passed over.
        foreach (var c in poolComponents)
            if (!c.Initialized && Alive.Is(c)) { cell = c; break; }
        if (cell == null && template != null && groupContent != null)
        {
            var obj = Host.Instantiate(template);
            obj.Transform.SetParent(groupContent, false);
            cell = obj.GetComponent<SelectElementObject>();
            if (cell != null) poolComponents.Add(cell);
        }
        // Marked before it is returned, so the next call cannot hand out the same cell.
        if (cell != null) cell.Initialized = true;
        return cell;
    }

    public int GetChildCount()
    {
        int n = 0;
        foreach (var c in poolComponents)
            if (c.Initialized) n++;
        return n;
    }

    public void ConfigureSettings(SelectElementGridSettings? settings)
    {
        if (group == null) return;
        group.Constraint = GridConstraint.FixedColumnCount;
        // Without settings the grid falls back to its own defaults, 80 by 80 cells in 5 columns.
        group.CellSize = settings?.cellSize ?? default_cellSize;
        group.ConstraintCount = settings?.constraintCount ?? default_constraintCount;
    }

    /// <summary>
    /// True when the items need more than one row: with 5 columns, 5 items give false and 6 give
    /// true.
    /// </summary>
    public bool HasMultipleColumns(int count) => (group?.ConstraintCount ?? default_constraintCount) < count;

    /// <summary>Width follows the columns in use (with a minimum); height takes the one-row or many-rows preset.</summary>
    public void ConfigureWindowSize(int count)
    {
        int columns = group?.ConstraintCount ?? default_constraintCount;
        var cell = group?.CellSize ?? default_cellSize;
        var spacing = group?.Spacing ?? Vector2.Zero;
        int k = Math.Min(columns, count);
        // Three items in 5 columns of 80 with a spacing of 10 give 3 * 80 + 2 * 10 = 260, and the
        // window then takes max(220, 260 + 80) = 340 before the theme padding. With no items, k -
        // 1 is -1, and the outer Max keeps the result from going below 0.
        float gridWidth = MathF.Max(0, cell.X * k + spacing.X * (k - 1));
        float width = MathF.Max(minWidth, gridWidth + 2 * backgroundPadding.X);
        bool multipleRows = columns < count;
        var pending = WindowSettings;
        var preset = multipleRows ? pending?.maxSettings ?? maxSettings : pending?.minSettings ?? minSettings;
        // Cleared once the preset is chosen, so a later request without settings of its own gets
        // the grid's presets.
        WindowSettings = null;
        var theme = Settings;
        if (windowRect != null)
        {
            windowRect.AnchoredPosition = new Vector2(windowRect.AnchoredPosition.X, preset.backgroundOffset);
            windowRect.SizeDelta = new Vector2(width, preset.backgroundHeight) + theme.backgrondPadding;
        }
        if (scrollRect != null)
        {
            float height = preset.scrollHeight + (multipleRows ? 2 * spacing.Y : 0);
            scrollRect.SizeDelta = new Vector2(gridWidth, height);
            // The scroll area is placed relative to the window, so the window's position has to be
            // written first. Many rows use the picker's ScrollOffset, a single row the theme's.
            var anchor = windowRect?.AnchoredPosition ?? Vector2.Zero;
            scrollRect.AnchoredPosition = anchor + (multipleRows ? ScrollOffset : theme.scrollOffset);
        }
    }

    public void ConfigureContentSize(bool multipleRows)
    {
        if (groupContent == null) return;
        // At least 1, because the row count divides by it.
        int columns = Math.Max(1, group?.ConstraintCount ?? default_constraintCount);
        var cell = group?.CellSize ?? default_cellSize;
        // Rounds up: 11 cells in 5 columns give (11 + 4) / 5 = 3 rows, and no cells give 0. Cells
        // of 80 with a spacing of 10 then make 3 * 80 + 3 * 10 = 270, one spacing for each row.
        int rows = (GetChildCount() + columns - 1) / columns;
        float height = rows * cell.Y + (multipleRows ? rows * (group?.Spacing.Y ?? 0) : 0);
        groupContent.SizeDelta = new Vector2(0, height);
    }

    public void ConfigureCloseButton(Action? handler) => onInputBackButton = handler;

    public void EnableBackButton(bool arg) => backButton?.SceneObject.SetActive(arg);

    public void InputBackButton() => onInputBackButton?.Invoke();

    public void InjectButton(Sprite? icon, Action? onClick)
    {
        // The button goes under the first child, so without a child nothing is created.
        if (buttonTemplate == null || Transform.ChildCount == 0) return;
        var obj = Host.Instantiate(buttonTemplate);
        obj.Transform.SetParent(Transform.GetChild(0), false);
        var rt = (RectTransform)obj.Transform;
        rt.AnchoredPosition = new Vector2(21, -21);
        var button = obj.GetComponent<Button>();
        if (button == null) return;
        if (button.TargetGraphic is Image image)
        {
            image.Sprite = icon;
            image.SetNativeSize();
        }
        button.OnClick.AddListener(() =>
        {
            SoundManager.Instance?.PlayButtonSound();
            onClick?.Invoke();
        });
        // Kept so that DisposeInjectedButtons can find and destroy it.
        injectedButtons.Add(button);
    }

    public void DisposeInjectedButtons()
    {
        // Buttons already destroyed elsewhere are skipped, and clearing the list afterwards keeps
        // a second call from touching them again.
        for (int i = injectedButtons.Count - 1; i >= 0; i--)
            if (Alive.Is(injectedButtons[i])) SceneObject.Destroy(injectedButtons[i].SceneObject);
        injectedButtons.Clear();
    }

    public void Dispose()
    {
        foreach (var cell in poolComponents)
            if (Alive.Is(cell)) cell.Disable();
        DisposeInjectedButtons();
    }
}
