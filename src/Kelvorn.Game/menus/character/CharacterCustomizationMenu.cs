/*
 * Owns the life of the outfit editor window, from creation through sliding in and out to saving.
 * Open creates and configures the window if none is alive, hands it the skin to edit, then slides
 * it in; later openings reuse the same instance. Closing starts in the window, which calls back
 * into OnCloseWindow, and a save arrives through OnRequestSave. A dispose event from MenuEvents
 * destroys the instance, after which the next Open builds a new one.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Menus.Character;

/// <summary>The skin outfit editor's host: builds its window on first use, opens it for one skin and saves the change it hands over.</summary>
public class CharacterCustomizationMenu : Singleton<CharacterCustomizationMenu>
{
    /// <summary>
    /// Configure sets both halves together and the dispose handler clears them together; Loaded
    /// needs both to be alive.
    /// </summary>
    public (CharacterCustomizationMenuController? Controller, MovementTween? Tween) controller;
    public Transform? content;
    public Template? windowTemplate;
    public SceneObject? spawnedObject;

    /// <summary>Invoked once when the player closes the editor, then cleared; the opener adds to it before each opening.</summary>
    public Action? OnInputClose;
    public Action? OnSaveEvent;

    public virtual void OnOpen() { }

    public virtual void OnClose() { }

    /// <summary>
    /// Checks IsDestroyed as well as null, because a field can still refer to an object that has
    /// been destroyed.
    /// </summary>
    private bool Loaded => controller.Controller is { IsDestroyed: false } && controller.Tween is { IsDestroyed: false };

    public CharacterCustomizationMenuController? Window => Loaded ? controller.Controller : null;

    public void Open(DBCharacterData record, List<OutfitItem> optionalItems, List<InventoryElement> inventoryElements, List<InventoryElement> additionalElements,
        List<string> elementsRemovedFromBaseOutfit, BodyProperty bodyProperty, int characterId, int networkSkinId, int transformationId, int transformationIndex, Action? onSaveEvent)
    {
        // Replaced on each opening, so a save reports to the latest opener.
        OnSaveEvent = onSaveEvent;
        if (!Loaded)
        {
            var parent = content ?? CanvasManager.Instance?.MainCanvas?.Transform;
            // The template is built once and kept, so a window created after a disposal starts
            // from the same one.
            var instance = Host.Instantiate(windowTemplate ??= CharacterCustomizationTemplate.Build(), parent);
            Configure(instance);
            var events = MenuEvents.Instance;
            if (events != null) events.OnDisposeAddressablesEvent += () =>
            {
                if (spawnedObject != null && !spawnedObject.IsDestroyed) SceneObject.Destroy(spawnedObject);
                spawnedObject = null;
                // Makes Loaded false, which sends the next Open through creation again.
                controller = (null, null);
            };
        }
        // The controller cannot be null here: either Loaded was true or Configure has just
        // assigned it, having thrown if the template lacked one.
        controller.Controller!.ConfigureCustomization(record, optionalItems, inventoryElements, additionalElements, elementsRemovedFromBaseOutfit, bodyProperty,
            characterId, networkSkinId, transformationId, transformationIndex);
        OnOpen();
        Slide(null);
    }

    private void Configure(SceneObject instance)
    {
        spawnedObject = instance;
        var window = instance.GetComponent<CharacterCustomizationMenuController>() ?? throw new InvalidOperationException("The editor template has no editor window.");
        var rect = (RectTransform)window.Transform;
        var group = instance.GetComponent<CanvasGroup>() ?? instance.AddComponent<CanvasGroup>();
        CanvasManager.Instance?.RegisterCanvasSettings(CharacterCustomizationMenuController.CanvasCode, group);
        var tween = instance.AddComponent<MovementTween>();
        tween.startPosition = CharacterMenu.ComeFromBelow;
        tween.endPosition = Vector2.Zero;
        tween.rect = rect;
        // Puts the window at the slide's start and hides it, so it does not appear at its resting
        // place before the first slide.
        rect.AnchoredPosition = CharacterMenu.ComeFromBelow;
        instance.SetActive(false);
        controller = (window, tween);
        // Initialize adds button listeners, so it must run once per instance; a second run would
        // make each click act twice.
        window.Initialize(OnCloseWindow, OnRequestSave);
        window.OnAwake();
    }

    /// <summary>Slides the editor back; no caller uses it, the close button goes through the window.</summary>
    public void Close(Action? onClose) => Slide(() =>
    {
        onClose?.Invoke();
        controller.Controller?.Dispose();
    });

    private void OnCloseWindow()
    {
        // The field is cleared before the call, so a handler that subscribes again for the next
        // opening keeps its subscription.
        var once = OnInputClose;
        OnInputClose = null;
        once?.Invoke();
        Slide(() =>
        {
            OnClose();
            controller.Controller?.Dispose();
        });
    }

    /// <summary>Saves a finished change; on success the opener's save callback runs and the editor stays open.</summary>
    public void OnRequestSave(int characterId, int skinId, int bodyId, SkinModification modification)
    {
        var skins = DBSkinController.Instance;
        if (skins == null) return;
        // Turned on only after the null check, and both callbacks turn it off, so the early return
        // cannot leave the loading state on.
        GenericsManager.Instance?.EnableLoading(true);
        skins.RequestSaveCustomSkin(characterId, skinId, bodyId, modification, () =>
        {
            GenericsManager.Instance?.EnableLoading(false);
            OnSaveEvent?.Invoke();
        }, error =>
        {
            GenericsManager.Instance?.EnableLoading(false);
            CharacterNotices.ShowFailed(error);
        });
    }

    private void Slide(Action? done) => WindowSlide.Toggle(controller.Tween, done);
}
