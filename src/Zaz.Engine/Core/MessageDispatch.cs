/*
 * Finds instance methods on a component by name through reflection and calls the one that best
 * fits an optional argument. Has and Invoke both start at Lookup, which walks the type's hierarchy
 * on first use and caches the result per type and name, even when nothing was found. Invoke then
 * has TryChoose pick a handler and, if needed, a converted argument. A missing handler shows only
 * as a false return, whereas an unsuitable argument or a throwing handler is logged and still
 * returns true.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zaz.Engine;

/// <summary>Calls methods chosen by name, with the lookup cached per type and name.</summary>
internal static class MessageDispatch
{
    /// <summary>A handler method with its parameter type (null for none) and an invoker that needs no argument array.</summary>
    sealed class Handler(MethodInfo method)
    {
        /// <summary>
        /// The pattern matches exactly one parameter. Lookup admits only methods with none or one,
        /// so null here reliably means the handler is called without an argument.
        /// </summary>
        public readonly Type? Parameter = method.GetParameters() is [var p] ? p.ParameterType : null;
        public readonly MethodInvoker Invoker = MethodInvoker.Create(method);
    }

    sealed record Handlers(Handler? NoArgument, Handler[] OneArgument)
    {
        public bool Any => NoArgument != null || OneArgument.Length > 0;
    }

    static readonly ConcurrentDictionary<(Type, string), Handlers> Cache = new();

    public static bool Has(Type type, string method) => Lookup(type, method).Any;

    public static bool Invoke(Component target, string method, object? arg, ILog log)
    {
        var handlers = Lookup(target.GetType(), method);
        if (!handlers.Any) return false;
        if (!TryChoose(handlers, arg, out var chosen, out var argument))
        {
            log.Warn($"{target}: handler '{method}' does not take {(arg == null ? "null" : arg.GetType().Name)}");
            return true;
        }
        try
        {
            // The invoker does not wrap what the handler throws.
            if (chosen.Parameter == null) chosen.Invoker.Invoke(target);
            else chosen.Invoker.Invoke(target, argument);
        }
        catch (Exception ex)
        {
            log.Error($"{target}: handler '{method}' failed: {(ex is TargetInvocationException { InnerException: { } inner } ? inner : ex)}");
        }
        return true;
    }

    /// <summary>
    /// Exact fits are tried on every overload before any conversion: an int 5 offered to float and
    /// object overloads goes to object, and with only the float one it arrives as 5f. A null
    /// argument prefers the parameterless method.
    /// </summary>
    static bool TryChoose(Handlers handlers, object? arg, out Handler chosen, out object? argument)
    {
        argument = null;
        if (arg == null)
        {
            if (handlers.NoArgument != null) { chosen = handlers.NoArgument; return true; }
            foreach (var m in handlers.OneArgument)
                if (AcceptsNull(m.Parameter!)) { chosen = m; return true; }
        }
        else
        {
            foreach (var m in handlers.OneArgument)
                if (m.Parameter!.IsInstanceOfType(arg)) { chosen = m; argument = arg; return true; }
            foreach (var m in handlers.OneArgument)
                if (TryConvert(arg, m.Parameter!, out var converted)) { chosen = m; argument = converted; return true; }
            // Last resort: the argument is dropped, because a parameterless handler can still
            // react to the message.
            if (handlers.NoArgument != null) { chosen = handlers.NoArgument; return true; }
        }
        chosen = null!;
        return false;
    }

    static bool AcceptsNull(Type type) => !type.IsValueType || Nullable.GetUnderlyingType(type) != null;

    static bool TryConvert(object arg, Type to, out object? converted)
    {
        converted = null;
        // Convert.ChangeType cannot target Nullable<T>, so int? is converted as int; the boxed int
        // is accepted for an int? parameter.
        var target = Nullable.GetUnderlyingType(to) ?? to;
        if (arg is not IConvertible || !(target.IsPrimitive || target == typeof(decimal) || target == typeof(string))) return false;
        try
        {
            // Text "12" becomes 12 for an int parameter, while "abc" or 300 for a byte throws and
            // returns false, letting TryChoose go on to the next overload.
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
        // Each level is read separately because private methods of base classes are not returned
        // when querying the derived type. Stopping before object keeps its own methods from being
        // handlers.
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
        return new Handlers(none == null ? null : new Handler(none), [.. one.Select(m => new Handler(m))]);
    });
}
