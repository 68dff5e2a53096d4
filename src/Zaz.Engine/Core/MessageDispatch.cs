using System.Collections.Concurrent;
using System.Reflection;

namespace Zaz.Engine;

/// <summary>Calls methods chosen by name, with the lookup cached per type and name.</summary>
internal static class MessageDispatch
{
    sealed record Handlers(MethodInfo? NoArgument, MethodInfo[] OneArgument)
    {
        public bool Any => NoArgument != null || OneArgument.Length > 0;
    }

    static readonly ConcurrentDictionary<(Type, string), Handlers> Cache = new();

    public static bool Has(Type type, string method) => Lookup(type, method).Any;

    public static bool Invoke(Component target, string method, object? arg, ILog log)
    {
        var handlers = Lookup(target.GetType(), method);
        if (!handlers.Any) return false;
        if (!TryChoose(handlers, arg, out var chosen, out var args))
        {
            log.Warn($"{target}: handler '{method}' does not take {(arg == null ? "null" : arg.GetType().Name)}");
            return true;
        }
        try
        {
            chosen.Invoke(target, args);
        }
        catch (TargetInvocationException ex)
        {
            log.Error($"{target}: handler '{method}' failed: {ex.InnerException ?? ex}");
        }
        return true;
    }

    static bool TryChoose(Handlers handlers, object? arg, out MethodInfo chosen, out object?[]? args)
    {
        args = null;
        if (arg == null)
        {
            if (handlers.NoArgument != null) { chosen = handlers.NoArgument; return true; }
            foreach (var m in handlers.OneArgument)
                if (AcceptsNull(m.GetParameters()[0].ParameterType)) { chosen = m; args = new object?[] { null }; return true; }
        }
        else
        {
            foreach (var m in handlers.OneArgument)
                if (m.GetParameters()[0].ParameterType.IsInstanceOfType(arg)) { chosen = m; args = new[] { arg }; return true; }
            foreach (var m in handlers.OneArgument)
                if (TryConvert(arg, m.GetParameters()[0].ParameterType, out var converted)) { chosen = m; args = new[] { converted }; return true; }
            if (handlers.NoArgument != null) { chosen = handlers.NoArgument; return true; }
        }
        chosen = null!;
        return false;
    }

    static bool AcceptsNull(Type type) => !type.IsValueType || Nullable.GetUnderlyingType(type) != null;

    static bool TryConvert(object arg, Type to, out object? converted)
    {
        converted = null;
        var target = Nullable.GetUnderlyingType(to) ?? to;
        if (arg is not IConvertible || !(target.IsPrimitive || target == typeof(decimal) || target == typeof(string))) return false;
        try
        {
            converted = Convert.ChangeType(arg, target, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            return false;
        }
    }

    static Handlers Lookup(Type type, string method) => Cache.GetOrAdd((type, method), static key =>
    {
        var (type, name) = key;
        MethodInfo? none = null;
        var one = new List<MethodInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                // The most derived declaration wins; overridden virtuals appear once per level.
                var parameters = m.GetParameters();
                if (parameters.Length == 0) none ??= m;
                else if (parameters.Length == 1 && !parameters[0].ParameterType.IsByRef
                         && !one.Any(o => o.GetParameters()[0].ParameterType == parameters[0].ParameterType))
                    one.Add(m);
            }
        return new Handlers(none, one.ToArray());
    });
}
