/*
 * Fits the room list into the shared scroll window in one of two layouts, depending on whether a
 * native ad is ready. ConfigureWindow makes that choice before the window opens and records it in
 * showNativeAds; OnOpen, called from the opening callback, reads the flag and shows the ad.
 */
using System.Numerics;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.UI.Scroll;

namespace Kelvorn.Game.Net;

/// <summary>The scene's room list: its window sizes, with a native advertisement beside the rows when one is ready.</summary>
public class RoomControler : RoomManager
{
    public float targetWidthWithoutAds = 440, targetHeightWithoutAds = 250;
    public float targetWidthWithAds = 440, targetHeightWithAds = 250;
    public Vector2 screenOffset;
    public Vector2 scrollPadding = new(0, 100);
    public Vector2 scrollOffset = new(0, -32);
    public Vector2 nativeAdsPosition;
    public bool showNativeAds;

    protected override void ConfigureWindow()
    {
        var window = DynamicScrollWindow.Instance;
        if (window == null) return;
        window.SetVertical();
        var ads = AdmobHandler.Instance;
        if (ads is { IsNativeAdsAvaiable: true })
        {
            // Must be set here, before opening, because OnOpen shows no ad while the flag is
            // false.
            showNativeAds = true;
            window.Window.OverrideScrollPadding(scrollPadding, OverrideVector.Both);
            window.Window.OverrideScrollOffset(scrollOffset, OverrideVector.Both);
            window.OverrideOffset(screenOffset);
            window.RequestWindow(targetWidthWithAds, false);
            window.Request(targetHeightWithAds, false);
            window.Window.CentralizeScroll();
            return;
        }
        // A reload is requested, but this opening keeps the layout without ads: the flag is
        // cleared on the next line, and a later opening tests again.
        ads?.ReloadNativeAds();
        showNativeAds = false;
        window.OverrideOffset(screenOffset);
        window.RequestWindow(targetWidthWithoutAds, false);
        window.Request(targetHeightWithoutAds, false);
    }

    protected override void OnOpen()
    {
        var canvas = CanvasManager.Instance?.mainCanvas;
        if (!showNativeAds || canvas == null) return;
        NativeAdController.Instance?.ShowNativeAd(canvas.Transform, 1);
    }
}
