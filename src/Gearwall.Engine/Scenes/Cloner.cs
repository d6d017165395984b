using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Gearwall.Engine;

/// <summary>
/// Copies an object tree with its components' field values. References into the copied tree (objects, transforms,
/// components, and delegates bound to components) are pointed at the copies; arrays and lists are copied so that
/// instances never share them; everything else (data assets, strings, curves) is shared by reference.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, (FieldInfo Field, bool NotCloned)[]> FieldCache = new();

    /// <summary>Copies <paramref name="source"/>'s tree. <paramref name="map"/> is the caller's scratch (empty on entry,
    /// emptied again on return), so instantiating often does not rebuild a dictionary each time.</summary>
    public static SceneObject CloneTree(SceneObject source, List<SceneObject> createdInOrder, Dictionary<object, object> map)
    {
        try
        {
            var root = CloneNode(source, map, createdInOrder);
            foreach (var obj in createdInOrder)
            {
                foreach (var c in obj._components) RemapFields(c, map);
            }
            return root;
        }
        finally
        {
            map.Clear();
        }
    }

    private static SceneObject CloneNode(SceneObject src, Dictionary<object, object> map, List<SceneObject> created)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        created.Add(dst);
        foreach (var c in src._components)
        {
            if (c._destroyed) continue;
            var copy = (Component)MemberwiseCloneOf(c);
            copy._created = copy._begun = copy._destroyPending = copy._destroyed = false;
            copy._routines = null;
            copy.ResetForClone();
            map[c] = copy;
            dst.AttachCloned(copy);
        }
        foreach (var child in src.Transform._children)
        {
            if (child.SceneObject._destroyed) continue;
            var cc = CloneNode(child.SceneObject, map, created);
            dst.Transform.AttachChildRaw(cc.Transform);
        }
        return dst;
    }

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static readonly Func<object, object> MemberwiseCloneOf =
        (Func<object, object>)Delegate.CreateDelegate(typeof(Func<object, object>), MemberwiseCloneMethod);

    private static (FieldInfo Field, bool NotCloned)[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<(FieldInfo, bool)>();
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Plain values are already copied by the memberwise clone.
                if (f.FieldType.IsValueType) continue;
                fields.Add((f, f.IsDefined(typeof(NotClonedAttribute), inherit: false)));
            }
        }
        return fields.ToArray();
    });

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var (f, notCloned) in FieldsOf(c.GetType()))
        {
            if (notCloned) { f.SetValue(c, null); continue; }
            var value = f.GetValue(c);
            if (value is null) continue;
            var mapped = Map(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(c, mapped);
        }
    }

    private static object Map(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var m)) return m;
        switch (value)
        {
            case string:
                return value;
            case Delegate d:
                return MapDelegate(d, map);
            case Array array:
            {
                var copy = (Array)array.Clone();
                var elementType = array.GetType().GetElementType()!;
                if (!elementType.IsValueType)
                {
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e is not null) copy.SetValue(Map(e, map), i);
                    }
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                bool valueElements = value.GetType().GetGenericArguments()[0].IsValueType;
                foreach (var e in list) copy.Add(e is null || valueElements ? e : Map(e, map));
                return copy;
            }
            default:
                return value;
        }
    }

    private static Delegate MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        Delegate? result = null;
        foreach (var p in parts)
        {
            var piece = p;
            if (p.Target is not null && map.TryGetValue(p.Target, out var newTarget))
                piece = Delegate.CreateDelegate(p.GetType(), newTarget, p.Method);
            result = Delegate.Combine(result, piece);
        }
        return result ?? d;
    }
}

/// <summary>A field that instantiation leaves at its default in the copy instead of copying.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }
