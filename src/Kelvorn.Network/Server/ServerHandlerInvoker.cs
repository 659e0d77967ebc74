using System.Collections.Concurrent;
using System.Linq.Expressions;
using Kelvorn.Network.Wire;

namespace Kelvorn.Network.Server;

/// <summary>
/// Calls typed handler delegates without reflection or boxing: for each delegate type, a call that reads
/// every argument with NetMessage.Get of its own type is compiled once and shared by all its handlers.
/// </summary>
internal static class ServerHandlerInvoker
{
    private static readonly ConcurrentDictionary<Type, (Action<Delegate, NetMessage> Invoke, NetValueKind[] Signature)> Cache = new();

    /// <summary>The compiled call and the argument types of a delegate type; unsendable parameter types throw ArgumentException.</summary>
    public static (Action<Delegate, NetMessage> Invoke, NetValueKind[] Signature) For(Type delegateType) => Cache.GetOrAdd(delegateType, Build);

    private static (Action<Delegate, NetMessage>, NetValueKind[]) Build(Type delegateType)
    {
        var ps = delegateType.GetMethod("Invoke")!.GetParameters();
        bool wantsMessage = ps.Length > 0 && ps[0].ParameterType == typeof(NetMessage);
        int first = wantsMessage ? 1 : 0;
        var signature = new NetValueKind[ps.Length - first];
        for (int i = first; i < ps.Length; i++) signature[i - first] = NetSignature.KindOf(ps[i].ParameterType);

        var handler = Expression.Parameter(typeof(Delegate), "handler");
        var message = Expression.Parameter(typeof(NetMessage), "message");
        var get = typeof(NetMessage).GetMethod(nameof(NetMessage.Get))!;
        var args = new Expression[ps.Length];
        if (wantsMessage) args[0] = message;
        for (int i = first; i < ps.Length; i++)
            args[i] = Expression.Call(message, get.MakeGenericMethod(ps[i].ParameterType), Expression.Constant(i - first));
        var call = Expression.Invoke(Expression.Convert(handler, delegateType), args);
        var body = call.Type == typeof(void) ? (Expression)call : Expression.Block(typeof(void), call);
        return (Expression.Lambda<Action<Delegate, NetMessage>>(body, handler, message).Compile(), signature);
    }
}
