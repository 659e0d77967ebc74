using Kelvorn.Game.Core;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>The equipped transformations of the current character, in slot order.</summary>
public class UserTransformationInventory : Singleton<UserTransformationInventory>
{
    private List<NetworkTransformation> _networkTransformations = new();

    public List<NetworkTransformation> NetworkTransformations => _networkTransformations;

    /// <summary>The first entry; the loadout always stores at least one.</summary>
    public NetworkTransformation GetFirstNetworkTransformation() => _networkTransformations[0];

    public void SetTransformations(List<NetworkTransformation> list) => _networkTransformations = list;
}
