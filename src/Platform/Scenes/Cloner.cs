using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Greyhalls.Platform.Scenes;

/// <summary>
/// Clones scene objects with their components, the way templates are instantiated.
/// </summary>
/// <remarks>
/// Each component is copied field by field. References to objects, transforms and components inside
/// the cloned hierarchy are pointed at their copies; references outside it stay as they are. Lists
/// and arrays are copied (so clones never share a mutable collection), with their elements remapped
/// the same way. Assets (meshes, materials, clips) are shared. Created callbacks run after the whole
/// copy exists, as for a scene load.
/// </remarks>
internal static class Cloner
{
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, bool keepWorldPose)
    {
        var engine = original.Engine;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();

        var root = new GameObject(engine, original.Name + "(Clone)");
        root.SetActive(false); // nothing wakes until the copy is complete
        CopyObject(original, root, map, pairs);
        if (parent != null) root.Transform.SetParent(parent, false);
        if (keepWorldPose)
        {
            root.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
        }

        foreach (var (from, to) in pairs) RemapFields(to, map);
        foreach (var (_, to) in pairs) root.AttachClonedComponent(to);
        root.SetActive(original.ActiveSelf);
        return root;
    }

    private static void CopyObject(GameObject src, GameObject dst, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = c.CloneShallow();
            copy.ClonedOwner = dst;
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children)
        {
            var childCopy = new GameObject(dst.Engine, child.GameObject.Name);
            if (!child.GameObject.ActiveSelf) childCopy.SetActive(false);
            childCopy.Transform.SetParent(dst.Transform, false);
            CopyObject(child.GameObject, childCopy, map, pairs);
        }
    }

    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetValue(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var cur = type; cur != null && cur != typeof(Component); cur = cur.BaseType)
            list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });

    private static void RemapFields(Component target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            if (f.FieldType.IsValueType || f.FieldType == typeof(string) || f.IsInitOnly && !IsCollection(f.FieldType)) continue;
            object? v = f.GetValue(target);
            if (v == null) continue;
            object? nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(target, nv);
        }
    }

    private static bool IsCollection(Type t) => t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    private static object? RemapValue(object v, Dictionary<object, object> map)
    {
        if (map.TryGetValue(v, out var mapped)) return mapped;
        if (v is Array arr && arr.Rank == 1)
        {
            var copy = (Array)arr.Clone();
            if (!arr.GetType().GetElementType()!.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null) copy.SetValue(RemapValue(e, map), i);
                }
            return copy;
        }
        if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
            bool refs = !v.GetType().GetGenericArguments()[0].IsValueType;
            foreach (var e in list) copy.Add(refs && e != null ? RemapValue(e, map) : e);
            return copy;
        }
        return v;
    }
}
