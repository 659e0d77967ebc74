using System.Collections.Concurrent;
using System.Reflection;
using Kelvorn.Network.Wire;

namespace Kelvorn.Network.Client;

/// <summary>A message handler: a target and method, or a delegate, with the argument types it takes.</summary>
internal sealed class HandlerBinding
{
    private static readonly ConcurrentDictionary<Type, (string Name, MethodInfo Method)[]> TypeCache = new();

    private readonly object? _target;
    private readonly MethodInfo _method;

    public HandlerBinding(object? target, MethodInfo method)
    {
        _target = target;
        _method = method;
        var ps = method.GetParameters();
        WantsInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(NetMessageInfo);
        int n = WantsInfo ? ps.Length - 1 : ps.Length;
        Signature = new NetValueKind[n];
        for (int i = 0; i < n; i++) Signature[i] = NetSignature.KindOf(ps[i].ParameterType);
    }

    public NetValueKind[] Signature { get; }

    public bool WantsInfo { get; }

    public string Describe => $"{_method.DeclaringType?.Name}.{_method.Name}";

    public void Invoke(object[] args, in NetMessageInfo info)
    {
        object?[] call;
        if (WantsInfo)
        {
            call = new object?[args.Length + 1];
            Array.Copy(args, call, args.Length);
            call[^1] = info;
        }
        else call = args;
        try { _method.Invoke(_target, call); }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
    }

    /// <summary>The [NetMessage] methods of a type, found once per type; a method with unsendable parameters throws.</summary>
    public static (string Name, MethodInfo Method)[] MethodsOf(Type type) => TypeCache.GetOrAdd(type, t =>
    {
        var found = new List<(string, MethodInfo)>();
        for (var c = t; c != null && c != typeof(object); c = c.BaseType)
        {
            foreach (var m in c.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                foreach (var a in m.GetCustomAttributes<NetMessageAttribute>())
                    found.Add((a.Name ?? m.Name, m));
        }
        return found.ToArray();
    });
}
