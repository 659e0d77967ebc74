namespace Kelvorn.Network.Client;

/// <summary>
/// Marks a behaviour method as the handler of a network message on its object's view. Parameters are
/// the message's arguments (string, int, float, double, bool, Vector2, Vector3), optionally followed
/// by a NetMessageInfo. The name defaults to the method's name.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class NetMessageAttribute : Attribute
{
    public NetMessageAttribute(string? name = null) => Name = name;

    public string? Name { get; }
}
