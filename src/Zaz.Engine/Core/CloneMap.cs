/*
 * Turns the shallow component copies made by Element.Clone into ones that refer to their own
 * subtree. CopyTree records each element and component through Add, then FixUpComponents runs
 * OnCloned on each copied component, which by default comes back to RemapFields. That reads the
 * copy's fields by reflection, and RemapValue swaps recorded references for their copies and
 * rebuilds collections recursively.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zaz.Engine;

/// <summary>Originals to copies during one <see cref="Element.Clone"/>.</summary>
public sealed class CloneMap
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> RemappableFields = new();

    /// <summary>
    /// Compared by reference, so a component type that overrides Equals cannot be mistaken for
    /// another.
    /// </summary>
    readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);
    readonly List<Component> copiedComponents = new();

    internal void Add(Element original, Element copy) => copies[original] = copy;

    internal void Add(Component original, Component copy)
    {
        copies[original] = copy;
        copiedComponents.Add(copy);
    }

    /// <summary>
    /// Call only once the whole tree is recorded: a reference to an element not yet added would
    /// stay on the original.
    /// </summary>
    internal void FixUpComponents()
    {
        foreach (var component in copiedComponents) component.RunOnCloned(this);
    }

    /// <summary>The copy of an element or component of the cloned subtree; anything else is returned as is.</summary>
    public T? Remap<T>(T? original) where T : class =>
        original != null && copies.TryGetValue(original, out var copy) ? (T)copy : original;

    /// <summary>
    /// Remaps, in place, every field of <paramref name="component"/> that can refer into the subtree, and gives the
    /// copy its own arrays, lists and dictionaries.
    /// </summary>
    public void RemapFields(Component component)
    {
        foreach (var field in RemappableFields.GetOrAdd(component.GetType(), FindFields))
        {
            var value = field.GetValue(component);
            if (value != null) field.SetValue(component, RemapValue(value));
        }
    }

    object RemapValue(object value)
    {
        switch (value)
        {
            case Element or Component:
                return Remap(value)!;
            // Tested before the collection cases, so a type that implements this decides its own
            // copying.
            case ICloneRemappable remappable:
                return remappable.CloneRemapped(this);
            case Array array:
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } item) copy.SetValue(RemapValue(item), i);
                return copy;
            }
            case IDictionary dictionary when value.GetType().IsGenericType:
            {
                var type = value.GetType();
                // The comparer is carried over so lookups in the copy match keys the same way;
                // keys are kept as they are and only values are remapped.
                var comparer = type.GetProperty("Comparer")?.GetValue(value);
                var copy = (IDictionary)(comparer != null ? Activator.CreateInstance(type, comparer)! : Activator.CreateInstance(type)!);
                foreach (DictionaryEntry entry in dictionary)
                    copy[entry.Key] = entry.Value == null ? null : RemapValue(entry.Value);
                return copy;
            }
            case IList list when value.GetType().IsGenericType:
            {
                var copy = (IList)Activator.CreateInstance(list.GetType())!;
                foreach (var item in list) copy.Add(item == null ? null : RemapValue(item));
                return copy;
            }
            // Strings, boxed numbers and other plain objects inside a collection stay shared with
            // the original.
            default:
                return value;
        }
    }

    static FieldInfo[] FindFields(Type type)
    {
        var fields = new List<FieldInfo>();
        // Walks up the bases because reflection does not return a base class's private fields. It
        // stops at Behaviour and Component, whose owner and lifecycle state CopyFor has already
        // set.
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsRemappable(f.FieldType)) fields.Add(f);
        return fields.ToArray();
    }

    // Collections are copied whatever they hold, so a copy never shares a list (or dictionary) with its original.
    static bool IsRemappable(Type type)
    {
        // Decided by the field's declared type, not by the value it holds.
        if (IsReference(type) || typeof(ICloneRemappable).IsAssignableFrom(type) || type.IsArray) return true;
        if (!type.IsGenericType) return false;
        var definition = type.GetGenericTypeDefinition();
        return definition == typeof(List<>) || definition == typeof(Dictionary<,>);
    }

    static bool IsReference(Type type) => typeof(Element).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type);
}
