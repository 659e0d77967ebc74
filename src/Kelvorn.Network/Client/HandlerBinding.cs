/*
 * Turns methods and delegates into message handlers that NetworkView looks up by name and calls
 * when a message arrives. MethodsOf lists a behaviour type's marked methods, and the constructor
 * derives the expected argument kinds from a method's parameters and fetches its compiled invoker.
 * The caller must compare Signature with the arriving kinds before Invoke, as NetworkView.Dispatch
 * does, because the compiled code reads arguments by position without checking them first. Both
 * static caches are shared by all bindings.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Kelvorn.Network.Wire;

namespace Kelvorn.Network.Client;

/// <summary>
/// A message handler: a target and method, or a delegate, with the argument types it takes. It is
/// called through code compiled once per method, which reads each argument typed: no reflection and no
/// boxing per message.
/// </summary>
internal sealed class HandlerBinding
{
    private static readonly ConcurrentDictionary<Type, (string Name, MethodInfo Method)[]> TypeCache = new();
    /// <summary>
    /// Keyed by method alone: the target is passed at call time, so many objects of one type share
    /// an invoker.
    /// </summary>
    private static readonly ConcurrentDictionary<MethodInfo, Action<object?, NetArgs, NetMessageInfo>> Invokers = new();

    private readonly object? _target;
    private readonly MethodInfo _method;
    private readonly Action<object?, NetArgs, NetMessageInfo> _invoke;

    public HandlerBinding(object? target, MethodInfo method)
    {
        _target = target;
        _method = method;
        var ps = method.GetParameters();
        // Only a trailing NetMessageInfo is left out of the signature: (int, string,
        // NetMessageInfo) yields two kinds, since the sender transmits just two values.
        WantsInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(NetMessageInfo);
        int n = WantsInfo ? ps.Length - 1 : ps.Length;
        Signature = new NetValueKind[n];
        for (int i = 0; i < n; i++) Signature[i] = NetSignature.KindOf(ps[i].ParameterType);
        _invoke = Invokers.GetOrAdd(method, Compile);
    }

    public NetValueKind[] Signature { get; }

    public bool WantsInfo { get; }

    public string Describe => $"{_method.DeclaringType?.Name}.{_method.Name}";

    public void Invoke(NetArgs args, in NetMessageInfo info) => _invoke(_target, args, info);

    private static Action<object?, NetArgs, NetMessageInfo> Compile(MethodInfo method)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var args = Expression.Parameter(typeof(NetArgs), "args");
        var info = Expression.Parameter(typeof(NetMessageInfo), "info");
        var get = typeof(NetArgs).GetMethod(nameof(NetArgs.Get))!;
        var ps = method.GetParameters();
        var call = new Expression[ps.Length];
        for (int i = 0; i < ps.Length; i++)
            call[i] = ps[i].ParameterType == typeof(NetMessageInfo) && i == ps.Length - 1
                ? info
                : Expression.Call(args, get.MakeGenericMethod(ps[i].ParameterType), Expression.Constant(i));
        var instance = method.IsStatic ? null : Expression.Convert(target, method.DeclaringType!);
        Expression body = Expression.Call(instance, method, call);
        // A handler's return value is discarded, so that non-void methods fit the Action delegate
        // too.
        if (body.Type != typeof(void)) body = Expression.Block(typeof(void), body);
        return Expression.Lambda<Action<object?, NetArgs, NetMessageInfo>>(body, target, args, info).Compile();
    }

    /// <summary>The [NetMessage] methods of a type, found once per type; a method with unsendable parameters throws.</summary>
    public static (string Name, MethodInfo Method)[] MethodsOf(Type type) => TypeCache.GetOrAdd(type, t =>
    {
        var found = new List<(string, MethodInfo)>();
        // Walking up with DeclaredOnly also finds private handlers of base classes. Derived
        // methods come first, and NetworkView.Bind keeps the first entry per name, so a derived
        // handler wins over a base one.
        for (var c = t; c != null && c != typeof(object); c = c.BaseType)
        {
            foreach (var m in c.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                foreach (var a in m.GetCustomAttributes<NetMessageAttribute>())
                    found.Add((a.Name ?? m.Name, m));
        }
        return found.ToArray();
    });
}
