/*
 * Opens the shared picker menu with the title, settings and offset kept by each picker. Open gives
 * the menu a callback that copies these to the grid and then requests the cells. The copy has to
 * come before Request, which reads the values while it sizes the window, so replacing them after
 * the callback has run counts only at the next Open.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.UI.Select;

/// <summary>Base of the pickers built on the icon-grid window.</summary>
public abstract class BaseSelectElement<T> : Singleton<T> where T : BaseSelectElement<T>
{
    public string Tittle = "";
    public SelectElementGridSettings? gridSettings;
    public SelectElementWindowSettings? settings;
    public Vector2 scrollOffset;
    public Action? OnInputClose;

    public void OverrideSettings(SelectElementGridSettings value) => gridSettings = value;

    public void OverrideSettings(SelectElementWindowSettings value) => settings = value;

    public void SetScrollOffset(Vector2 value) => scrollOffset = value;

    public virtual void Open<TContent, TData>(Template template, List<TData> data, Action<int, TData>? onSelectEvent, Action? OnOpenEvent, Action? OnCloseEvent)
        where TContent : class, IXXXX<TData>, IInjectedObject
    {
        var menu = SelectElementMenu.Instance;
        if (menu == null) return;
        menu.OnInputClose = OnInputClose;
        menu.RequestWindow(OnCloseEvent, () =>
        {
            if (!string.IsNullOrEmpty(Tittle)) menu.ConfigureTittle(Tittle);
            var grid = menu.Grid!;
            grid.WindowSettings = settings;
            grid.GridSettings = gridSettings;
            grid.ScrollOffset = scrollOffset;
            grid.Request<TData, TContent>(template, data, (i, item) => onSelectEvent?.Invoke(i, item));
        }, OnOpenEvent);
    }

    /// <summary>
    /// Closes the shared menu, whichever picker opened it.
    /// </summary>
    public void Close(Action? onClose) => SelectElementMenu.Instance?.Close(onClose);
}
