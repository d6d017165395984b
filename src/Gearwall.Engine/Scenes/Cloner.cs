using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Gearwall.Engine;

/// <summary>
/// Copies an object tree with its components' field values. References into the copied tree (objects, transforms,
/// components, and delegates bound to components) are pointed at the copies; arrays and lists are copied so that
/// instances never share them; everything else (data assets, strings, curves) is shared by reference.
/// A recycled copy (<see cref="RestoreTree"/>) gets exactly the same values written into its existing objects, and
/// refills the lists and arrays it already owns instead of making new ones.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, (FieldInfo Field, bool NotCloned)[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, Action<object, object>> CopierCache = new();
    private static readonly ConcurrentDictionary<Type, Action<IList, IList, Dictionary<object, object>>> ListRefillCache = new();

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

    private const BindingFlags DeclaredInstanceFields =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static bool IsScratch(FieldInfo f) => f.IsDefined(typeof(ScratchAttribute), inherit: false);

    // Reference fields of a component's own classes; a scratch field starts empty in a copy, like one not cloned.
    private static (FieldInfo Field, bool NotCloned)[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<(FieldInfo, bool)>();
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(DeclaredInstanceFields))
            {
                // Plain values are already copied by the memberwise clone.
                if (f.FieldType.IsValueType) continue;
                fields.Add((f, f.IsDefined(typeof(NotClonedAttribute), inherit: false) || IsScratch(f)));
            }
        }
        return fields.ToArray();
    });

    /// <summary>The lists and arrays a fresh copy made for its fields, by field index; none if it has none.</summary>
    internal static object?[]? CollectionsOf(Component c)
    {
        var fields = FieldsOf(c.GetType());
        object?[]? owned = null;
        for (int i = 0; i < fields.Length; i++)
        {
            var (f, notCloned) = fields[i];
            if (notCloned) continue;
            var value = f.GetValue(c);
            if (value is Array || IsList(value))
            {
                owned ??= new object?[fields.Length];
                owned[i] = value;
            }
        }
        return owned;
    }

    // Asked once per type: the runtime may drop what it knows of a generic type at a collection, and asking it again
    // then allocates in the middle of taking a copy back.
    private static readonly ConcurrentDictionary<Type, bool> ListTypes = new();

    private static bool IsList(object? value) =>
        value is IList && ListTypes.GetOrAdd(value.GetType(), static t => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    // ---- recycling ----

    /// <summary>Writes the template's state into a recycled copy's own objects, exactly as <see cref="CloneTree"/> would
    /// have made it, and lists them in <paramref name="createdInOrder"/> in the same order. The copy must still
    /// <see cref="RecycledTree.Matches()"/> its template.</summary>
    public static SceneObject RestoreTree(RecycledTree tree, List<SceneObject> createdInOrder, Dictionary<object, object> map)
    {
        try
        {
            int index = 0;
            RestoreNode(tree, tree.Template, ref index, map, createdInOrder);
            for (int i = 0; i < tree.Nodes.Length; i++)
            {
                var comps = tree.Components[i];
                for (int j = 0; j < comps.Length; j++) RemapRestored(comps[j], tree.Owned[i][j], map);
            }
            return tree.Root;
        }
        finally
        {
            map.Clear();
        }
    }

    private static SceneObject RestoreNode(RecycledTree tree, SceneObject src, ref int index, Dictionary<object, object> map, List<SceneObject> created)
    {
        int at = index++;
        var dst = tree.Nodes[at];
        dst.RestoreFrom(src);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        created.Add(dst);
        var comps = tree.Components[at];
        int n = 0;
        foreach (var c in src._components)
        {
            if (c._destroyed) continue;
            var copy = comps[n++];
            CopierOf(c.GetType())(c, copy);
            copy._created = copy._begun = copy._destroyPending = copy._destroyed = false;
            // A fresh copy has no routines yet; the emptied list is the same to it.
            copy._routines?.Clear();
            copy._sequence = 0;
            copy._dormant = false;
            copy.ResetForClone();
            map[c] = copy;
            dst.AttachCloned(copy);
        }
        foreach (var child in src.Transform._children)
        {
            if (child.SceneObject._destroyed) continue;
            var cc = RestoreNode(tree, child.SceneObject, ref index, map, created);
            dst.Transform.AttachChildRaw(cc.Transform);
        }
        return dst;
    }

    private static void RemapRestored(Component c, object?[]? owned, Dictionary<object, object> map)
    {
        var fields = FieldsOf(c.GetType());
        for (int i = 0; i < fields.Length; i++)
        {
            var (f, notCloned) = fields[i];
            // Left as they were by the copier: none for a field not cloned, the object's own buffer for a scratch one.
            if (notCloned) continue;
            var value = f.GetValue(c);
            if (value is null || value is string) continue;
            if (map.TryGetValue(value, out var mapped))
            {
                f.SetValue(c, mapped);
                continue;
            }
            switch (value)
            {
                case Delegate d:
                    // A delegate bound to nothing in the tree stays as it is; one bound into it needs a new one.
                    if (d.HasSingleTarget && (d.Target is null || !map.ContainsKey(d.Target))) continue;
                    f.SetValue(c, MapDelegate(d, map));
                    break;
                case Array array:
                    f.SetValue(c, RefillArray(array, owned?[i], map, out var ownArray));
                    if (owned is not null) owned[i] = ownArray;
                    break;
                case IList list when IsList(value):
                    f.SetValue(c, RefillList(list, owned?[i], map, out var ownList));
                    if (owned is not null) owned[i] = ownList;
                    break;
            }
        }
    }

    private static Array RefillArray(Array source, object? owned, Dictionary<object, object> map, out Array own)
    {
        if (owned is not Array mine || mine.GetType() != source.GetType() || mine.Length != source.Length)
        {
            own = (Array)Map(source, map);
            return own;
        }
        own = mine;
        Array.Copy(source, mine, source.Length);
        if (!source.GetType().GetElementType()!.IsValueType)
        {
            for (int i = 0; i < mine.Length; i++)
            {
                var e = mine.GetValue(i);
                if (e is not null) mine.SetValue(Map(e, map), i);
            }
        }
        return mine;
    }

    private static IList RefillList(IList source, object? owned, Dictionary<object, object> map, out IList own)
    {
        if (owned is not IList mine || mine.GetType() != source.GetType())
        {
            own = (IList)Map(source, map);
            return own;
        }
        own = mine;
        ListRefillCache.GetOrAdd(source.GetType(), static t =>
        {
            var method = typeof(Cloner).GetMethod(nameof(Refill), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(t.GetGenericArguments()[0]);
            return method.CreateDelegate<Action<IList, IList, Dictionary<object, object>>>();
        })(source, mine, map);
        return mine;
    }

    private static void Refill<T>(IList source, IList target, Dictionary<object, object> map)
    {
        var from = (List<T>)source;
        var to = (List<T>)target;
        to.Clear();
        if (typeof(T).IsValueType)
        {
            to.AddRange(from);
            return;
        }
        for (int i = 0; i < from.Count; i++)
        {
            var e = from[i];
            to.Add(e is null ? e : (T)Map(e, map));
        }
    }

    /// <summary>A copier of every field a memberwise clone copies, from one component to another of the same class:
    /// the classes' own fields (a field not cloned is cleared, a scratch field left alone) and the base's enabled flag.</summary>
    private static Action<object, object> CopierOf(Type type) => CopierCache.GetOrAdd(type, static t =>
    {
        var method = new DynamicMethod("CopyFields_" + t.Name, typeof(void), [typeof(object), typeof(object)], typeof(Cloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var enabled = typeof(Component).GetField("_enabled", BindingFlags.Instance | BindingFlags.NonPublic)!;
        EmitCopy(il, t, enabled, clear: false);
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(DeclaredInstanceFields))
            {
                bool byValue = f.FieldType.IsValueType;
                // As in a fresh copy: only reference fields can be left out, value fields always come along.
                if (!byValue && IsScratch(f)) continue;
                bool clear = !byValue && f.IsDefined(typeof(NotClonedAttribute), inherit: false);
                EmitCopy(il, t, f, clear);
            }
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    });

    private static void EmitCopy(ILGenerator il, Type type, FieldInfo field, bool clear)
    {
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        if (clear)
        {
            il.Emit(OpCodes.Ldnull);
        }
        else
        {
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, field);
        }
        il.Emit(OpCodes.Stfld, field);
    }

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
            case IList list when IsList(value):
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

/// <summary>A working buffer of one instance (a list refilled and emptied within a call, say): a fresh copy starts
/// without it, like a field not cloned, and a recycled copy keeps its own, so that coming back costs no allocation.
/// It must never carry anything from one life of the object into the next.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ScratchAttribute : Attribute { }
