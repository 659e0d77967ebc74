/*
 * Delivers a clip event to the behaviours on one object by reflection. Raise looks up a method for
 * each behaviour through the Methods cache, which Find fills on a miss, then fits the argument
 * with Convert and invokes it. An exception thrown by a called method is logged, so later
 * behaviours still get the event.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Animation;

/// <summary>Calls an event's named method on each behaviour of an object that declares it (methods found once per type).</summary>
internal static class AnimationEventDispatcher
{
    /// <summary>
    /// A null value records that a type has no match, so misses skip the reflection search too.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public static void Raise(SceneObject target, AnimationEvent e)
    {
        bool received = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyRequested) continue;
            var m = Methods.GetOrAdd((b.GetType(), e.Function), static k => Find(k.Item1, k.Item2));
            if (m == null) continue;
            // Set before the call, so a method that throws still counts as a receiver.
            received = true;
            var ps = m.GetParameters();
            object?[]? args = ps.Length == 0 ? null : new[] { ps[0].ParameterType == typeof(AnimationEvent) ? e : Convert(e.Argument, ps[0].ParameterType) };
            try { m.Invoke(b, args); }
            catch (TargetInvocationException ex) { Log.Exception($"Animation event '{e.Function}' on {b}", ex.InnerException ?? ex); }
        }
        if (!received) Log.Write($"Animation event '{e.Function}' on '{target.Name}' has no receiver.");
    }

    private static object? Convert(object? value, Type type)
    {
        if (value != null && type.IsInstanceOfType(value)) return value;
        try
        {
            if (value == null) return type.IsValueType ? Activator.CreateInstance(type) : null;
            // Rounds to the nearest integer: 2.6f reaches an int parameter as 3. Text such as
            // "abc" throws here, and the catch passes 0.
            return System.Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception) { return type.IsValueType ? Activator.CreateInstance(type) : null; }
    }

    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Walks from the most derived type upward, so its method wins; searching level by level
        // also reaches private methods of base classes.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && IsArgumentType(ps[0].ParameterType)) return m;
            }
        }
        return null;
    }

    private static bool IsArgumentType(Type t) =>
        t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(object) || t == typeof(AnimationEvent) || t == typeof(bool);
}
