using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Core.Ads;

/// <summary>Marks an object of a native panel template as part of the ad's assets. It does nothing by itself.</summary>
public class NativeAssetReference : Behaviour
{
}
