using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zaz.Engine;

/// <summary>Originals to copies during one <see cref="Element.Clone"/>.</summary>
public sealed class CloneMap
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> RemappableFields = new();

    readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);
    readonly List<Component> copiedComponents = new();

    internal void Add(Element original, Element copy) => copies[original] = copy;

    internal void Add(Component original, Component copy)
    {
        copies[original] = copy;
        copiedComponents.Add(copy);
    }

    internal void FixUpComponents()
    {
        foreach (var component in copiedComponents) component.RunOnCloned(this);
    }

    /// <summary>The copy of an element or component of the cloned subtree; anything else is returned as is.</summary>
    public T? Remap<T>(T? original) where T : class =>
        original != null && copies.TryGetValue(original, out var copy) ? (T)copy : original;

    /// <summary>Remaps, in place, every field of <paramref name="component"/> that can refer into the subtree.</summary>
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
            case ICloneRemappable remappable:
                return remappable.CloneRemapped(this);
            case Array array:
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } item) copy.SetValue(RemapValue(item), i);
                return copy;
            }
            case IList list:
            {
                var copy = (IList)Activator.CreateInstance(list.GetType())!;
                foreach (var item in list) copy.Add(item == null ? null : RemapValue(item));
                return copy;
            }
            default:
                return value;
        }
    }

    static FieldInfo[] FindFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsRemappable(f.FieldType)) fields.Add(f);
        return fields.ToArray();
    }

    static bool IsRemappable(Type type)
    {
        if (IsReference(type) || typeof(ICloneRemappable).IsAssignableFrom(type)) return true;
        if (type.IsArray) return IsReference(type.GetElementType()!);
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)
            && IsReference(type.GetGenericArguments()[0]);
    }

    static bool IsReference(Type type) => typeof(Element).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type);
}
