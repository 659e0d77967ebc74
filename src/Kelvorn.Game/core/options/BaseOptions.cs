namespace Kelvorn.Game.Core.Options;

/// <summary>Whatever options dialog the scene has; menus open it without knowing which.</summary>
public abstract class BaseOptions : Singleton<BaseOptions>
{
    public abstract void Open();
}
