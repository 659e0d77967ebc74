using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Screens;

/// <summary>
/// Canvas groups by code, so any code can block a window's input or show and hide it knowing only
/// its code; also the scene's main canvas. The first registration of a code wins.
/// </summary>
public class CanvasManager : Singleton<CanvasManager>
{
    public Canvas? mainCanvas;
    public readonly List<CanvasSettings> canvas = new();

    public Canvas? MainCanvas => mainCanvas;

    public CanvasSettings? GetCanvas(string code)
    {
        for (int i = 0; i < canvas.Count; i++)
            if (canvas[i].code == code) return canvas[i];
        return null;
    }

    public bool AlreadyRegistred(string code) => GetCanvas(code) != null;

    public void RegisterCanvasSettings(string code, CanvasGroup group)
    {
        if (AlreadyRegistred(code)) return;
        canvas.Add(new CanvasSettings { code = code, group = group });
    }

    public void DeRegisterCanvasSettings(string code)
    {
        for (int i = canvas.Count - 1; i >= 0; i--)
            if (canvas[i].code == code) canvas.RemoveAt(i);
    }

    /// <summary>Whether the window takes touches (true) or lets them pass (false).</summary>
    public void EnableRaycast(string code, bool arg)
    {
        var group = GetCanvas(code)?.group;
        if (group != null && !group.IsDestroyed) group.BlocksRaycasts = arg;
    }

    public void EnableCanvas(string code, bool arg)
    {
        var group = GetCanvas(code)?.group;
        if (group != null && !group.IsDestroyed) group.SceneObject.SetActive(arg);
    }
}
