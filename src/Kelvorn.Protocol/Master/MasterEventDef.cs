using Kelvorn.Protocol.Messages;

namespace Kelvorn.Protocol.Master;

/// <summary>One master-server Socket.IO event: name, direction and argument types (records travel as JSON text).</summary>
public sealed record MasterEventDef(string Name, MessageDirection Direction, IReadOnlyList<Type> Args);
