using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Startup;

/// <summary>Shows a timed bar over a canvas (the match uses it), made from the settings' template on first use.</summary>
public class LoadingBarController : Singleton<LoadingBarController>
{
    public RectTransform? parent;
    public LoadingBar? _loadingBar;

    /// <summary>Fills the bar over the time, then hides it and calls back. A second call while running starts a second fill.</summary>
    public void Initialize(float time, Action? onComplete)
    {
        if (_loadingBar == null || _loadingBar.IsDestroyed)
        {
            var key = StaticComponents.Instance?.Lua.loadingBarKey ?? "";
            SceneObject obj;
            if (!string.IsNullOrEmpty(key) && Host.Assets.TryGetTemplate(key, out var template)) obj = Host.Instantiate(template, parent);
            else
            {
                Log.Write($"The loading-bar template '{key}' is not registered; using the built-in bar.");
                obj = Host.Build(LoadingBarTemplate.Build);
                if (parent != null) obj.Transform.SetParent(parent, false);
            }
            obj.Transform.SetAsLastSibling();
            _loadingBar = obj.GetComponent<LoadingBar>();
            if (_loadingBar == null)
            {
                Log.Write($"The loading-bar template '{key}' has no loading bar.");
                onComplete?.Invoke();
                return;
            }
        }
        else if (!_loadingBar.SceneObject.ActiveSelf)
        {
            _loadingBar.SceneObject.SetActive(true);
        }
        var bar = _loadingBar;
        bar.Initialize(time, () =>
        {
            if (bar.SceneObject.ActiveSelf) bar.SceneObject.SetActive(false);
            onComplete?.Invoke();
        });
    }
}
