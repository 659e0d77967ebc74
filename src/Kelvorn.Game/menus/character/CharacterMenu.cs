using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Tweens;

namespace Kelvorn.Game.Menus.Character;

/// <summary>
/// The character window's host: builds the window on first use under its content, slides it in from
/// below and out again, and tells whoever opened it when the player closes it. The scene variants
/// derive from it to block the screen underneath while it is open.
/// </summary>
public class CharacterMenu : Singleton<CharacterMenu>
{
    public static readonly Vector2 ComeFromBelow = new(0, -340);
    public static readonly Vector2 LeaveUpwards = new(0, 340);

    public (CharacterMenuController? Controller, MovementTween? Tween) controller;
    public Transform? content;
    /// <summary>The window's template; the built-in one when not set.</summary>
    public Template? windowTemplate;
    public SceneObject? spawnedObject;

    /// <summary>Invoked once when the player closes the window with its close button, then cleared.</summary>
    public Action? OnInputClose;

    public virtual void OnOpen() { }

    public virtual void OnClose() { }

    public virtual void OnChangeCharacter(DBCharacterData record) { }

    public virtual void OnChangeCharacterSkin(DBCharacterData record) { }

    public MovementTween? MovementTween => controller.Tween;

    private bool Loaded => controller.Controller is { IsDestroyed: false } && controller.Tween is { IsDestroyed: false };

    /// <summary>Shows the window, building it first when needed.</summary>
    public void Open()
    {
        if (!Loaded)
        {
            LoadAsset(Open);
            return;
        }
        controller.Controller!.OnOpen();
        OnOpen();
        Slide(null);
    }

    /// <summary>Runs the slide and then onComplete, without the window's own opening.</summary>
    public void Open(Action? onComplete) => Slide(onComplete);

    /// <summary>Runs the slide; when it ends the window lets its preview go and onClose runs.</summary>
    public void Close(Action? onClose) => Slide(() =>
    {
        controller.Controller?.Dispose();
        onClose?.Invoke();
    });

    /// <summary>Where the next slide starts from: below the screen, or above it to leave upwards.</summary>
    public void SetSlideStart(Vector2 start)
    {
        if (controller.Tween != null) controller.Tween.startPosition = start;
    }

    public void LoadAsset(Action? onDone)
    {
        var parent = content ?? CanvasManager.Instance?.MainCanvas?.Transform;
        var template = windowTemplate ??= CharacterWindowTemplate.Build();
        var instance = Host.Instantiate(template, parent);
        Configure(instance);
        onDone?.Invoke();
        var events = MenuEvents.Instance;
        if (events != null) events.OnDisposeAddressablesEvent += () =>
        {
            if (spawnedObject != null && !spawnedObject.IsDestroyed) SceneObject.Destroy(spawnedObject);
            spawnedObject = null;
            controller = (null, null);
        };
    }

    public void Configure(SceneObject instance)
    {
        spawnedObject = instance;
        var window = instance.GetComponent<CharacterMenuController>() ?? throw new InvalidOperationException("The character window template has no window controller.");
        var rect = (RectTransform)window.Transform;
        var group = instance.GetComponent<CanvasGroup>() ?? instance.AddComponent<CanvasGroup>();
        CanvasManager.Instance?.RegisterCanvasSettings(CharacterMenuController.CanvasCode, group);
        var tween = instance.AddComponent<MovementTween>();
        tween.startPosition = ComeFromBelow;
        tween.endPosition = Vector2.Zero;
        tween.rect = rect;
        rect.AnchoredPosition = ComeFromBelow;
        instance.SetActive(false);
        controller = (window, tween);
        window.Initialize(OnCloseWindow, OnChangeCharacter, OnChangeCharacterSkin);
        window.OnAwake();
    }

    // The close button: the opener hears of it once, then the slide, the hook and the preview's release.
    private void OnCloseWindow()
    {
        var once = OnInputClose;
        OnInputClose = null;
        once?.Invoke();
        Slide(() =>
        {
            OnClose();
            controller.Controller?.Dispose();
        });
    }

    private void Slide(Action? done) => WindowSlide.Toggle(controller.Tween, done);
}
