/*
 * Shows one icon-grid picker and reuses its view between requests. A caller may set AutomaticClose
 * or HideBackButton and then calls RequestWindow, which builds the view if none is alive, applies
 * the settings, wires the back button, lets the caller fill the grid and starts the fade in.
 * Close, reached from the back button, the timer or a caller, starts the fade out and leaves the
 * close callback and the grid's disposal to the fade's completion action. Openned guards that
 * path.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Core.Tweens;

namespace Kelvorn.Game.UI.Select;

/// <summary>The scene's icon-grid picker window: made on first use, themed and faded at every request.</summary>
public class SelectElementMenu : Singleton<SelectElementMenu>
{
    public const string CanvasCode = "SelectElement";
    public const float AutomaticCloseTime = 1f;

    public Template? template;
    private SelectElementGrid? gridInstance;
    private SelectElementUI? _ui;
    public CanvasGroupTween? CanvasGroupTween;
    public Action? OnInputClose;

    /// <summary>Open from the request until the close starts.</summary>
    public bool Openned { get; set; }

    /// <summary>One request only: hide the back button and close one second after opening.</summary>
    public bool AutomaticClose { get; set; }

    /// <summary>One request only: hide the back button.</summary>
    public bool HideBackButton { get; set; }

    /// <summary>
    /// Reads as null once the stored grid no longer passes Alive.Is, so the next RequestWindow
    /// builds a new view instead of using a dead one.
    /// </summary>
    public SelectElementGrid? Grid => Alive.Is(gridInstance) ? gridInstance : null;

    private void MakeView()
    {
        var obj = Host.Instantiate(template ?? SelectTemplates.View);
        // The host's own UI system supplies the canvas when there is no canvas manager or it has
        // no main canvas.
        var canvas = CanvasManager.Instance?.mainCanvas ?? UiSystem.Of(Host).MainCanvas;
        if (canvas != null) obj.Transform.SetParent(canvas.Transform, false);
        gridInstance = obj.GetComponent<SelectElementGrid>();
        _ui = obj.GetComponent<SelectElementUI>();
        CanvasGroupTween = obj.GetComponent<CanvasGroupTween>();
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null) CanvasManager.Instance?.RegisterCanvasSettings(CanvasCode, group);
    }

    public void RequestWindow(Action? OnCloseEvent, Action? configureWindowEvent, Action? OnOpenEvent)
    {
        if (Grid == null) MakeView();
        var grid = Grid!;
        _ui?.Initialize(grid.Settings);
        Openned = true;
        if (AutomaticClose)
        {
            grid.EnableBackButton(false);
            var holder = StaticComponents.instance;
            // The shared holder times the close while it is alive; otherwise a routine on this
            // object waits the same time.
            if (Alive.Is(holder)) holder!.RequestCooldown(AutomaticCloseTime, () => Close(OnCloseEvent));
            else StartRoutine(CloseLater(OnCloseEvent));
        }
        else grid.EnableBackButton(!HideBackButton);
        // Wired again at every request, so the handler holds this request's OnCloseEvent. Timed
        // and direct closes skip the sound and OnInputClose.
        grid.ConfigureCloseButton(() =>
        {
            SoundManager.Instance?.PlayButtonSound();
            OnInputClose?.Invoke();
            Close(OnCloseEvent);
        });
        // Runs after the back button is set up, so a call to EnableBackButton from here overrides
        // what the flags chose.
        configureWindowEvent?.Invoke();
        SetBlocking(true);
        UiFade.Toward(CanvasGroupTween, true, () => OnOpenEvent?.Invoke());
        AutomaticClose = false;
        HideBackButton = false;
    }

    private System.Collections.IEnumerator CloseLater(Action? onClose)
    {
        yield return Wait.Seconds(AutomaticCloseTime);
        Close(onClose);
    }

    public void Close(Action? callback)
    {
        if (!Openned) return;
        // Cleared before the fade starts, so a second Close during the fade returns above and its
        // callback is dropped.
        Openned = false;
        SetBlocking(false);
        UiFade.Toward(CanvasGroupTween, false, () =>
        {
            // Invoked before Dispose, so the callback can still read the grid's content.
            callback?.Invoke();
            Grid?.Dispose();
        });
    }

    private void SetBlocking(bool arg)
    {
        var group = Grid?.SceneObject.GetComponent<CanvasGroup>();
        if (group != null) group.BlocksRaycasts = arg;
    }

    public void ConfigureTittle(string text) => _ui?.UpdateTittle(text);

    public void EnableBackButton(bool arg) => Grid?.EnableBackButton(arg);

    public void InjectButton(Sprite? icon, Action? onClick) => Grid?.InjectButton(icon, onClick);

    public void DisposeInjectedButtons() => Grid?.DisposeInjectedButtons();
}
