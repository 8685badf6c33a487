/*
 * Clones a tree in two passes. CopyStructure builds the new objects and records each source
 * object, transform and component with its copy in a map; RemapFields then rewrites the copied
 * components' fields through that map, with Remap choosing per value whether to copy, redirect or
 * share. The map must cover the whole tree first, because a field can point at any object in it.
 * The result is detached, and GameEngine.Instantiate attaches and wakes it.
 */
using System.Collections;
using System.Reflection;

namespace Dockside.Engine;

/// <summary>
/// Copies an object hierarchy the way a template is instantiated: every object and component
/// is copied; references to objects and components inside the hierarchy point at the copies,
/// references outside stay as they are. Lists and arrays are copied (their elements remapped);
/// plain records marked [Serializable] are copied deeply; assets (meshes, clips, other classes)
/// are shared. Delegates whose target is inside the hierarchy are re-bound to the copy.
/// </summary>
public static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly object CacheLock = new();

    public static GameObject Clone(GameObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(source, null, map);
        // Collected before any remapping, because Remap adds entries to the map and that would
        // break the loop over it.
        var copies = new List<Component>();
        foreach (var pair in map)
            if (pair.Value is Component c && c is not Transform) copies.Add(c);
        foreach (var c in copies) RemapFields(c, map);
        return copy;
    }

    private static GameObject CopyStructure(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        // A copy of an object kept across scene loads is not kept itself.
        var dst = new GameObject(src.name) { tag = src.tag, layer = src.layer, DontDestroyOnLoad = false };
        if (!src.activeSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.CopyLocalFrom(src.transform);
        if (parent is not null)
        {
            dst.transform.SetParentRaw(parent);
        }
        foreach (var c in src.components)
        {
            // The new object already has its own transform. A destroyed component gets no map
            // entry, so fields naming it keep the old reference.
            if (c is Transform || c.IsDestroyed) continue;
            var cc = c.ShallowClone();
            cc.IsDestroyed = false;
            // The memberwise copy carries the source's lifecycle flags. Left true, they would make
            // the engine skip Awake, OnEnable, Start and the frame lists for this copy.
            if (cc is MonoBehaviour mb) { mb.awoken = false; mb.started = false; mb.registered = false; mb.onEnableCalled = false; }
            cc.Bind(dst);
            dst.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.transform.children)
            CopyStructure(child.gameObject, dst.transform, map);
        return dst;
    }

    private static FieldInfo[] Fields(Type t)
    {
        lock (CacheLock)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Reflection omits a base class's private fields, so each level is read separately.
            // Stopping at Component keeps the owner set by Bind out of the remapping.
            for (Type? x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            {
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Readonly reference fields stay in, or a readonly list would remain shared
                    // with the source.
                    if (fi.IsInitOnly && fi.FieldType.IsValueType) continue;
                    list.Add(fi);
                }
            }
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    private static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (var fi in Fields(target.GetType()))
        {
            if (fi.FieldType.IsPrimitive || fi.FieldType.IsEnum || fi.FieldType == typeof(string)) continue;
            var value = fi.GetValue(target);
            if (value is null) continue;
            var mapped = Remap(value, map);
            if (!ReferenceEquals(mapped, value)) fi.SetValue(target, mapped);
        }
    }

    private static object? Remap(object value, Dictionary<object, object> map)
    {
        // Two fields naming one mapped object thus get the same copy. Arrays and lists are not
        // entered in the map, so two fields sharing a list get one each.
        if (map.TryGetValue(value, out var m)) return m;
        switch (value)
        {
            case EngineObject:
                return value; // outside the hierarchy: shared
            case string:
                return value;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array arr:
            {
                var elem = arr.GetType().GetElementType()!;
                var copy = (Array)arr.Clone();
                if (!elem.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e is not null) copy.SetValue(Remap(e, map), i);
                    }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e is null ? null : Remap(e, map));
                return copy;
            }
        }
        var type = value.GetType();
        if (!type.IsValueType && type.IsDefined(typeof(SerializableAttribute), false) && !type.IsArray)
        {
            var memberwise = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
            var copy = memberwise.Invoke(value, null)!;
            // Entered before its fields are visited, so cycles end: a record whose field names
            // itself gets a copy naming the copy.
            map[value] = copy;
            RemapFields(copy, map);
            return copy;
        }
        return value;
    }

    private static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        bool changed = false;
        foreach (var part in d.GetInvocationList())
        {
            var p = part;
            // Delegates are immutable, so the chain is rebuilt in order. With three handlers and
            // one mapped target, the result has three, one of them re-bound; static handlers have
            // no target and are kept.
            if (part.Target is not null && map.TryGetValue(part.Target, out var newTarget))
            {
                p = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
                changed = true;
            }
            result = Delegate.Combine(result, p);
        }
        return changed ? result : d;
    }
}
