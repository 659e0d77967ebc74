using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Core.Ads;

/// <summary>Base of an advertising window the older front end configures with the catalogue's rewards and opens.</summary>
public abstract class BaseAdvertising : Behaviour
{
    public static BaseAdvertising? instance;

    /// <summary>The window found by a scene search on first use (searched again once destroyed).</summary>
    public static BaseAdvertising? Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed) instance = SceneObject.FindFirstActive<BaseAdvertising>();
            return instance;
        }
    }

    public abstract void Configure(List<DBAdvertsingCoin> coins);

    public abstract void Open();
}
