using System.Collections;
using Kelvorn.Engine.Ads;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;

namespace Kelvorn.Game.Core.Ads;

/// <summary>
/// Makes, fills, moves and destroys the native ad panels: one active panel and any number of keyed
/// panels. Each panel keeps the ad it shows, so releasing one panel never takes the ad of another.
/// </summary>
public class NativeAdController : Singleton<NativeAdController>
{
    public const string CharacterStoreTag = "CharacterStore";
    public const float RenewalGate = 15f;
    public const float RefusalDelay = 10f;

    public List<Template> nativeAdHandlerTemplates = new();
    private NativeAdUI? _activePanel;

    /// <summary>The ad most recently put into any panel.</summary>
    public NativeAd? nativeAd;

    public readonly List<(NativeAdUI panel, string code)> panels = new();
    public bool IsNativeAdsReadyToBeDisplayed = true;
    public readonly List<(bool allowed, string code)> canShowAds = new();
    public readonly List<string> loadingData = new();

    // The ad each panel shows, released with that panel only.
    private readonly Dictionary<NativeAdUI, NativeAd> _shown = new(ReferenceEqualityComparer.Instance);

    public NativeAdUI? ActivePanel => _activePanel;

    protected override void OnDestroy()
    {
        // Panels go with the scene; their ads must not outlive them.
        foreach (var ad in _shown.Values) ad.Destroy();
        _shown.Clear();
        if (_Instance == this) _Instance = null;
    }

    /// <summary>Instantiates template index without a parent; null (and a log line) for an unknown index.</summary>
    public NativeAdUI? GetNativeAdPanel(int index)
    {
        if (index < 0 || index >= nativeAdHandlerTemplates.Count)
        {
            Log.Write($"Native ad panel template {index} does not exist ({nativeAdHandlerTemplates.Count} templates).");
            return null;
        }
        var obj = Host.Instantiate(nativeAdHandlerTemplates[index]);
        var panel = obj.GetComponentInChildren<NativeAdUI>(true);
        if (panel == null)
        {
            Log.Write($"Native ad panel template {index} has no panel behaviour.");
            SceneObject.Destroy(obj);
        }
        return panel;
    }

    /// <summary>Makes panel index the active panel under target (as its last child) and fills it.</summary>
    public void ShowNativeAd(Transform target, int index)
    {
        var panel = GetNativeAdPanel(index);
        if (panel == null) return;
        Dispose(); // a previous active panel would be left on screen holding its ad
        _activePanel = panel;
        panel.SetParent(target);
        panel.SceneObject.Transform.SetAsLastSibling();
        Fill(panel);
    }

    public void SetPosition(System.Numerics.Vector2 pos)
    {
        if (_activePanel?.RectTransform is { } rect) rect.AnchoredPosition = pos;
    }

    /// <summary>A keyed panel, filled; the caller places it.</summary>
    public SceneObject? CreateNativeAdPanel(int index, string code)
    {
        var panel = GetNativeAdPanel(index);
        if (panel == null) return null;
        panels.Add((panel, code));
        panel.SceneObject.Transform.SetAsLastSibling();
        Fill(panel);
        return panel.SceneObject;
    }

    /// <summary>Removes the first panel with the code, destroying it and its own ad.</summary>
    public void ReleasePanel(string code)
    {
        int i = panels.FindIndex(p => p.code == code);
        if (i < 0) return;
        var panel = panels[i].panel;
        panels.RemoveAt(i);
        SceneObject.Destroy(panel.SceneObject);
        Release(panel);
    }

    /// <summary>The active panel for the skin list; new ones are held back for 15 s.</summary>
    public SceneObject? CreateNativeAd(int index)
    {
        var panel = GetNativeAdPanel(index);
        if (panel == null) return null;
        Dispose();
        _activePanel = panel;
        panel.SceneObject.Transform.SetAsLastSibling();
        IsNativeAdsReadyToBeDisplayed = false;
        Host.Routines.Start(CharacterStoreTag, GenericTimer(RenewalGate, () => IsNativeAdsReadyToBeDisplayed = true));
        Fill(panel);
        return panel.SceneObject;
    }

    /// <summary>Destroys the active panel and releases its ad.</summary>
    public void Dispose()
    {
        if (_activePanel == null) return;
        var panel = _activePanel;
        _activePanel = null;
        SceneObject.Destroy(panel.SceneObject);
        Release(panel);
    }

    public void Clear()
    {
        Host.Routines.StopAll(CharacterStoreTag);
        Dispose();
        IsNativeAdsReadyToBeDisplayed = true;
    }

    public (NativeAdUI? panel, string? code) GetPanel(string code)
    {
        int i = panels.FindIndex(p => p.code == code);
        return i < 0 ? (null, null) : panels[i];
    }

    /// <summary>
    /// Admits a code once; later calls are refused until 10 s after the first refusal, when the code is
    /// admitted once more.
    /// </summary>
    public bool CanShowAds(string code)
    {
        int i = canShowAds.FindIndex(p => p.code == code);
        if (i < 0)
        {
            canShowAds.Add((false, code));
            return true;
        }
        if (canShowAds[i].allowed)
        {
            canShowAds[i] = (false, code);
            return true;
        }
        if (!AlreadyAddedToList(code))
        {
            loadingData.Add(code);
            Host.Routines.Start(nameof(NativeAdController), GenericTimer(RefusalDelay, () =>
            {
                loadingData.Remove(code);
                int k = canShowAds.FindIndex(p => p.code == code);
                if (k >= 0) canShowAds[k] = (true, code);
            }));
        }
        return false;
    }

    public bool AlreadyAddedToList(string code) => loadingData.Contains(code);

    public IEnumerator GenericTimer(float time, Action? OnComplete)
    {
        yield return Wait.Seconds(time);
        OnComplete?.Invoke();
    }

    private static AdmobHandler? Handler => AdmobHandler.Instance;

    private void Fill(NativeAdUI panel)
    {
        var (ad, _) = Handler?.GetAvaiableNativeAd() ?? (null, null);
        if (ad == null) return;
        nativeAd = ad;
        _shown[panel] = ad;
        panel.DisplayNativeAds(ad);
    }

    private void Release(NativeAdUI panel)
    {
        if (!_shown.Remove(panel, out var ad)) return;
        ad.Destroy();
        if (nativeAd == ad) nativeAd = null;
        var handler = Handler;
        if (handler != null && handler.GetAvaiableNativeAdCount() == 0) handler.ReloadNativeAds();
    }
}
