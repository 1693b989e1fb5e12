/*
 * Duplicates a scene object tree in two passes. Copy first has CopyObject walk the template depth
 * first, creating the new objects and shallow-copying their components while one shared map
 * records which copy stands for which source. Once that map is complete, Remap looks up the
 * references held by the copied components and swaps them. FieldsOf tells it which fields to
 * visit.
 */
using System.Collections;
using System.Reflection;

namespace Propwash.Engine.Scenes;

/// <summary>
/// Copies a template hierarchy: objects, transforms and components. Reference fields that point into the
/// copied hierarchy are remapped to the copies; lists and arrays are copied (their elements remapped);
/// event and delegate fields start empty. Fields of the engine's own base classes are left to ResetForCopy.
/// </summary>
internal static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static (SceneObject Copy, List<SceneObject> Made) Copy(Runtime runtime, SceneObject template, Transform? parent)
    {
        // Keys match by identity, so a type with its own Equals cannot be mistaken for another
        // instance.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var made = new List<SceneObject>();
        var copies = new List<(Component Source, Component Copy)>();
        var root = CopyObject(runtime, template, parent, map, made, copies, isRoot: true);
        // Waits for the full map: a component on the first child may refer to the second, which
        // has no copy until the walk ends.
        foreach (var (_, copy) in copies) Remap(copy, map);
        return (root, made);
    }

    private static SceneObject CopyObject(Runtime runtime, SceneObject source, Transform? parent, Dictionary<object, object> map,
        List<SceneObject> made, List<(Component, Component)> copies, bool isRoot)
    {
        var obj = runtime.CreateObject(isRoot ? source.Name + " (Clone)" : source.Name, parent);
        obj.Tag = source.Tag;
        obj.Transform.LocalPosition = source.Transform.LocalPosition;
        obj.Transform.LocalRotation = source.Transform.LocalRotation;
        obj.Transform.LocalScale = source.Transform.LocalScale;
        // With a template at local x 2 under a parent at x 10, an unparented copy lands at 12; a
        // copy given a parent keeps local 2 beneath it.
        if (isRoot && parent is null)
        {
            // A root copy keeps the template's world pose.
            obj.Transform.SetPositionAndRotation(source.Transform.Position, source.Transform.Rotation);
        }
        map[source] = obj;
        map[source.Transform] = obj.Transform;
        made.Add(obj);
        foreach (var component in source.Components)
        {
            var copy = component.ShallowCopy();
            // The shallow copy carries over the template's owner and lifecycle flags, so they are
            // cleared before attaching. A behaviour's enabled flag is kept.
            copy.ResetForCopy();
            map[component] = copy;
            copies.Add((component, copy));
            obj.AddComponent(copy);
        }
        foreach (var child in source.Transform.Children)
            CopyObject(runtime, child.SceneObject, obj.Transform, map, made, copies, isRoot: false);
        // New objects start active; switching off after the children exist lets SetActive reach
        // the whole copied subtree.
        if (!source.ActiveSelf) obj.SetActive(false);
        return obj;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null) continue;
            // A copied delegate would still call the template's subscribers.
            if (value is Delegate)
            {
                field.SetValue(copy, null);
                continue;
            }
            if (map.TryGetValue(value, out var mapped))
            {
                field.SetValue(copy, mapped);
                continue;
            }
            if (value is Array array)
            {
                var clone = (Array)array.Clone();
                for (int i = 0; i < clone.Length; i++)
                {
                    var item = clone.GetValue(i);
                    if (item is not null && map.TryGetValue(item, out var m)) clone.SetValue(m, i);
                }
                field.SetValue(copy, clone);
                continue;
            }
            // Only an exact List<> is rebuilt, one level deep. Other unmapped references, such as
            // dictionaries or inner lists, stay shared with the template.
            var type = value.GetType();
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(type, ((ICollection)value).Count)!;
                foreach (var item in (IList)value)
                    list.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
                field.SetValue(copy, list);
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            // Climbs level by level because reflection omits inherited private fields, and stops
            // at the first type in the engine's scene namespace. Value-type fields need no visit,
            // as the shallow copy duplicated them.
            for (var t = type; t is not null && t.Namespace != typeof(Component).Namespace; t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType) fields.Add(f);
            }
            var result = fields.ToArray();
            FieldCache[type] = result;
            return result;
        }
    }
}
