/*
 * Looks up by reflection, and caches per type, whether each per-frame callback is declared
 * somewhere below Behaviour.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zaz.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the frame loop skips the others.</summary>
internal sealed record BehaviourTypeInfo(bool FixedUpdate, bool Update, bool LateUpdate)
{
    static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    public static BehaviourTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t =>
        new BehaviourTypeInfo(Overrides(t, "FixedUpdate"), Overrides(t, "Update"), Overrides(t, "LateUpdate")));

    static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // A callback nobody overrides is found on Behaviour itself; an override anywhere in
        // between reports its own class.
        return method != null && method.DeclaringType != typeof(Behaviour);
    }
}
