/*
 * Clones in two passes inside World.Build. CloneTree first creates the objects and fresh
 * components, recording each source and its copy in a map; CopyFields then fills the components,
 * using Remap to redirect references through that map. The map must be complete before the second
 * pass, because a field may point at any object in the tree. Reflection results are cached per
 * type.
 */
using System.Collections;
using System.Reflection;

namespace Pellgrove.Engine;

/// <summary>
/// Copies a live object tree. Components are created fresh (so their hooks run as for a new
/// object) and their fields copied: references into the copied tree point at the copies,
/// collections are copied rather than shared, and fields marked [NonSerialized] or holding
/// delegates keep the fresh component's own value.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Copyable fields per component type, filled on first use and accessed under a lock on the
    /// dictionary itself.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static GameObject Clone(GameObject original, Transform? parent)
    {
        var world = World.Current;
        return world.Build(() =>
        {
            // Compares by identity because EngineObject's own equality treats any two destroyed
            // objects as equal, which would mix up their entries.
            var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
            var pairs = new List<(Component src, Component dst)>();
            var root = CloneTree(original, map, pairs);
            // Keeps the copied local position, rotation and scale, now relative to the new parent.
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
            foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
            return root;
        });
    }

    private static GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.Name)
        {
            Tag = src.Tag,
            IsStatic = src.IsStatic,
        };
        dst.Layer = src.Layer;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src._components)
        {
            // The new GameObject already made its own transform, which was mapped above, so only
            // the other living components are created.
            if (c is Transform || c.IsDestroyed) continue;
            // Accepts a non-public constructor, but it must take no parameters, otherwise this
            // throws.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.Attach(copy);
            copy.Enabled = c.Enabled;
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform._children)
        {
            var cc = CloneTree(child.GameObject, map, pairs);
            cc.Transform.SetParent(dst.Transform, worldPositionStays: false);
        }
        // Copies the object's own flag, not its hierarchy state, so a clone of an active object
        // under an inactive parent is itself marked active.
        if (!src.ActiveSelf) dst.SetActive(false);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var v = f.GetValue(src);
            f.SetValue(dst, Remap(v, f.FieldType, map));
        }
    }

    private static object? Remap(object? v, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case null: return null;
            // A reference to something inside the copied tree becomes its copy; one to an object
            // outside the tree still points at that same object.
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case string: return v;
            case Array arr:
            {
                // Clone copies the elements shallowly, which is enough for value types. Reference
                // elements are remapped one by one, so nested arrays and lists are copied too.
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(arr.GetValue(i), typeof(object), map), i);
                return copy;
            }
            // Matches List<T> itself only. Other reference types, such as a dictionary or a class
            // derived from List<T>, reach the default case and are shared with the source.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, typeof(object), map));
                return copy;
            }
            default: return v;
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Walks up the base classes because reflection does not report a base class's private
            // fields on the derived type. Stopping at Component leaves engine state such as the
            // instance id and routine list as the fresh component's own.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                              BindingFlags.DeclaredOnly))
                {
                    // Readonly fields, including those behind get-only properties, keep what the
                    // fresh component's constructor gave them.
                    if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsInitOnly) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            var arr = list.ToArray();
            s_fields[type] = arr;
            return arr;
        }
    }
}
