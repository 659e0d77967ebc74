/*
 * Owns the shop window and the steps of opening and closing it. Open builds the window on first
 * use, shows the loading screen and calls SyncData; once the chests arrive they are passed to
 * PetMenuController, and the window is raised and faded in. The close button leads back to OnClose
 * through the callback given in Build. OnInputClose is the shared way back to the opener, for a
 * normal close and for a failed opening alike.
 */
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>Opens the shop window: asks the backend for the shop on every opening and slides the window in with it.</summary>
public class PetMenu : Singleton<PetMenu>
{
    public const string CanvasCode = "PetWindow";
    public const string ShopToken = "pet_shop";

    public Transform? content;
    public Template? windowTemplate;

    /// <summary>Set by the opener: runs when the player closes the window, or when it could not open.</summary>
    public Action? OnInputClose;

    /// <summary>
    /// Kept between openings and reused. Read it through Window, which gives null once the
    /// controller is destroyed, so that the next Open builds a new one.
    /// </summary>
    private PetMenuController? petMenuController;

    public PetMenuController? Window => petMenuController is { IsDestroyed: false } ? petMenuController : null;

    public bool IsOpen => Window?.slide is { Openned: true };

    public void Open(Action? onInputClose)
    {
        OnInputClose = onInputClose;
        if (Window == null && !Build())
        {
            // Loading has not been switched on yet here, so only the opener needs to be told.
            OnInputClose?.Invoke();
            return;
        }
        GenericsManager.Instance?.EnableLoading(true);
        SyncData(chests =>
        {
            if (IsDestroyed) return;
            GenericsManager.Instance?.EnableLoading(false);
            Window!.Configure(chests);
            // Moves the window to the end of its siblings, so it is drawn over them.
            Window.SceneObject.Transform.SetAsLastSibling();
            // Raycasts were switched off in Build or by the last OnClose; the fade's callback
            // switches them on again.
            UiFade.Run(Window.slide, () => CanvasManager.Instance?.EnableRaycast(CanvasCode, true));
        });
    }

    /// <summary>The shop from the backend (the wrapper has stored the owned pets); a failure says so and gives the opener its screen back.</summary>
    public void SyncData(Action<List<DBChestData>> onSuccess)
    {
        var shop = DBShopController.Instance;
        if (shop == null)
        {
            GenericsManager.Instance?.EnableLoading(false);
            OnInputClose?.Invoke();
            return;
        }
        shop.RequestPetShop(ShopToken, onSuccess, error =>
        {
            if (IsDestroyed) return;
            GenericsManager.Instance?.EnableLoading(false);
            Kelvorn.Game.Core.Startup.StartupNotices.Get().OnNotice("Error", "The shop could not be opened. " + ShopBusy.Why(error), onClose: () => OnInputClose?.Invoke());
        });
    }

    private void OnClose()
    {
        SoundManager.Instance?.PlayButtonSound();
        // Input goes off before anything else is told, so the window takes no more taps while it
        // fades out.
        CanvasManager.Instance?.EnableRaycast(CanvasCode, false);
        OnInputClose?.Invoke();
        UiFade.Run(Window?.slide, null);
    }

    private bool Build()
    {
        var canvasManager = CanvasManager.Instance;
        var parent = content ?? canvasManager?.MainCanvas?.RectTransform;
        if (parent == null)
        {
            Log.Write("The shop needs a main canvas.");
            return false;
        }
        // The template is created once and kept for later builds.
        var obj = Host.Instantiate(windowTemplate ??= PetMenuTemplate.Create(), parent);
        petMenuController = obj.GetComponent<PetMenuController>();
        if (petMenuController == null)
        {
            // Removes the half-built object; petMenuController is null at this point, so a later
            // Open tries again.
            SceneObject.Destroy(obj);
            return false;
        }
        canvasManager?.RegisterCanvasSettings(CanvasCode, obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>());
        canvasManager?.EnableRaycast(CanvasCode, false);
        petMenuController.Initialize(OnClose);
        return true;
    }
}
