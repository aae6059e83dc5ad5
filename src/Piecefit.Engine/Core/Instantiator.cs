using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Deep copy of an element tree. Elements are copied with their rectangles and active flags, components
/// field by field; afterwards every field that refers to an element or component of the original tree
/// (directly, or inside an array or list) is pointed at its counterpart in the copy, arrays and lists get
/// containers of their own, events get their own listener lists, and the copy wakes as one tree once it
/// is whole. Other objects held in fields (plain data classes, delegates) are shared, not copied; a
/// component that needs them apart copies them in <see cref="Component.OnCopied"/>.
/// </summary>
internal static class Instantiator
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static Element Copy(Element original, Element? parent) => Copy(original, parent, out _);

    public static Element Copy(Element original, Element? parent, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component original, Component copy)>();
        var root = CopyTree(original, parent, map, pairs);

        foreach (var (from, to) in pairs) Remap(to, map);
        foreach (var (from, to) in pairs)
        {
            to.CopyEngineState(from);
            World.Current.Hooks.Call(to, c => c.OnCopied(from), "OnCopied");
        }
        World.Current.MarkTransformsChanged();
        root.WakeTree();
        return root;
    }

    private static Element CopyTree(Element source, Element? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        var template = parent?.IsTemplate ?? false;
        var copy = Element.CreateForCopy(source.Name, parent, template);
        copy.CopyStateFrom(source);
        map[source] = copy;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.ShallowCopy();
            copy.AddCopiedComponent(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in source.Children)
            if (!child.IsDestroyed) CopyTree(child, copy, map, pairs);
        return copy;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null) continue;
            var replaced = RemapValue(value, field.FieldType, map);
            if (!ReferenceEquals(replaced, value)) field.SetValue(copy, replaced);
        }
    }

    private static object RemapValue(object value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case ICopiedWithElement copied:
                return copied.CopyForInstantiate();
            case Array array when array.Rank == 1:
            {
                // Every array and list gets its own container, so filling the copy's list leaves the
                // original's alone; entries that point into the tree point into the copy.
                var result = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) result.SetValue(RemapItem(array.GetValue(i), map), i);
                return result;
            }
            case IList list when value.GetType().IsGenericType
                                 && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) result.Add(RemapItem(item, map));
                return result;
            }
            default:
                return value;
        }
    }

    private static object? RemapItem(object? item, Dictionary<object, object> map) => item switch
    {
        EngineObject e => map.TryGetValue(e, out var m) ? m : e,
        ICopiedWithElement c => c.CopyForInstantiate(),
        _ => item,
    };

    private static bool IsEngineReference(Type t) => typeof(EngineObject).IsAssignableFrom(t);

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component); cur = cur.BaseType)
            fields.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
);
        return fields.ToArray();
    });
}
