/*
 * Supplies the vocabulary of the message tables: shared Type objects for argument types, and two
 * factories that build a MessageDef with its direction already set. Tables import it with using
 * static and write these names bare.
 */
using System.Numerics;

namespace Kelvorn.Protocol.Messages;

/// <summary>Short names for the wire types, so that the message tables read like the protocol.</summary>
internal static class Wire
{
    /// <summary>
    /// A table's own member of the same name hides the one here: in StatMessages, S is a behaviour.
    /// </summary>
    public static readonly Type S = typeof(string);
    public static readonly Type I = typeof(int);
    public static readonly Type F = typeof(float);
    public static readonly Type D = typeof(double);
    public static readonly Type B = typeof(bool);
    public static readonly Type V2 = typeof(Vector2);
    public static readonly Type V3 = typeof(Vector3);

    public static MessageDef Up(NetBehaviour behaviour, string name, params Type[] args) =>
        new(behaviour, MessageDirection.ToServer, name, args);

    public static MessageDef Down(NetBehaviour behaviour, string name, params Type[] args) =>
        new(behaviour, MessageDirection.ToClient, name, args);
}
