using Kelvorn.Game.Net;

namespace Kelvorn.Game.World.Mobs;

/// <summary>A mob follows the positions the server streams for it.</summary>
public class MobNetworkSync : ServerStreamSync;
