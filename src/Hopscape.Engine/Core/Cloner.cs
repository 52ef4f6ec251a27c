/*
 * Copies a game object tree in three passes that share one map from originals to copies.
 * CopyObjects first walks the tree depth first, building the new objects and components and
 * entering them in the map. RemapFields then goes through the copied components by reflection and
 * has Remap swap what their fields hold, recursing into arrays, lists, dictionaries and own data
 * objects. The OnCloned calls come last, when the whole copy is wired up.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Hopscape.Engine;

/// <summary>
/// Deep copy of an object tree for Instantiate. Objects, transforms and components inside the tree
/// are remapped to their copies; references outside the tree stay as they are. Lists and arrays are
/// copied; plain data objects of our own assemblies are copied deeply; assets, strings and foreign
/// types are shared; delegates and events are not carried over.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject CloneTree(GameObject source, Dictionary<object, object>? map = null)
    {
        // Keys are compared by identity, so two distinct objects that count as equal still get a
        // copy apiece.
        map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Src, Component Dst)>();
        var root = CopyObjects(source, map, pairs);
        // Waits until the whole tree is in the map: a component on the root may refer to one on
        // the last child, which would otherwise look like a reference outside the tree.
        foreach (var (src, dst) in pairs) RemapFields(dst, map);
        foreach (var (src, dst) in pairs) dst.CallOnCloned(src);
        return root;
    }

    private static GameObject CopyObjects(GameObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag };
        dst.SetLayerSilently(src.Layer);
        dst.SetActiveSelfSilently(src.ActiveSelf);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            // A destroyed component gets neither a copy nor a map entry.
            if (c.destroyed) continue;
            var copy = c.CloneShallow();
            copy.ResetRuntimeState();
            copy.gameObject = dst;
            dst.components.Add(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var ch in src.Transform.Children)
        {
            var childCopy = CopyObjects(ch.GameObject, map, pairs);
            dst.Transform.AttachChildSilently(childCopy.Transform);
        }
        return dst;
    }

    private static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            if (f.IsDefined(typeof(NotCopiedAttribute), false))
            {
                // Marked fields drop the value the shallow copy brought along: an int becomes 0, a
                // reference null.
                f.SetValue(target, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
                continue;
            }
            var v = f.GetValue(target);
            if (v is null) continue;
            var mapped = Remap(v, map);
            // Remap hands back the same reference when nothing changes, which saves a reflective
            // write; a delegate comes back as null and so clears the field.
            if (!ReferenceEquals(mapped, v)) f.SetValue(target, mapped);
        }
    }

    private static object? Remap(object v, Dictionary<object, object> map)
    {
        if (v is string || v is IAsset) return v;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum) return v;
        // Two fields that share one list in the source share one copied list in the clone, and a
        // cycle ends here.
        if (map.TryGetValue(v, out var known)) return known;
        switch (v)
        {
            case Delegate:
                return null;
            case EngineObject or Transform:
                return v; // outside the tree: keep pointing at the original
            case Array arr:
            {
                var elem = t.GetElementType()!;
                var copy = (Array)arr.Clone();
                // Entered before the elements are visited, so an array that contains itself,
                // directly or through others, finds this copy.
                map[v] = copy;
                if (!elem.IsPrimitive && !elem.IsEnum && elem != typeof(string))
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e is not null) copy.SetValue(Remap(e, map), i);
                    }
                return copy;
            }
            case IList list when t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(t, list.Count)!;
                map[v] = copy;
                // Null results are added too, so a list of three delegates becomes three nulls and
                // indexes keep their meaning.
                foreach (var e in list) copy.Add(e is null ? null : Remap(e, map));
                return copy;
            }
            case IDictionary dict when t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                var copy = (IDictionary)Activator.CreateInstance(t)!;
                map[v] = copy;
                // Keys are remapped as well: an entry keyed by a component of the tree ends up
                // keyed by its copy.
                foreach (DictionaryEntry e in dict) copy[Remap(e.Key, map)!] = e.Value is null ? null : Remap(e.Value, map);
                return copy;
            }
        }
        if (t.IsValueType || !IsOwnDataType(t)) return v;
        // MemberwiseClone is protected, hence the reflection; it runs no constructor, and the
        // clone shares its references with the original until RemapFields replaces them.
        var clone = MemberwiseCloneMethod.Invoke(v, null)!;
        map[v] = clone;
        RemapFields(clone, map);
        return clone;
    }

    // Plain data classes of the game's own assemblies are copied; anything foreign (GPU objects,
    // physics bodies, framework types) is shared.
    private static bool IsOwnDataType(Type t) => t.Assembly.GetName().Name?.StartsWith("Hopscape", StringComparison.Ordinal) == true;

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Climbs the base classes because GetFields on a derived type omits their private fields.
        // Stopping at Component and EngineObject keeps the fields those declare out of remapping.
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(EngineObject) && cur != typeof(object); cur = cur.BaseType)
            list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });
}
