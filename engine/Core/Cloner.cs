using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Responder.Engine;

/// <summary>
/// Copies an object hierarchy with its components. Fields that refer to objects, transforms or
/// components inside the copied hierarchy are pointed at their copies; everything else is shared.
/// </summary>
internal static class Cloner
{
    public static GameObject Clone(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var toActivate = new List<GameObject>();
        var copy = CopyTree(template, parent, map, toActivate);
        foreach (var pair in map)
            if (pair.Value is Component c) Remap(c, map);
        if (position.HasValue) copy.transform.position = position.Value;
        if (rotation.HasValue) copy.transform.rotation = rotation.Value;
        // A copy made mid-level is eventful anyway; its buffers are made now, not when it first plays.
        foreach (var pair in map)
            if (pair.Value is Component c) c.PrepareBuilt();
        // Lifecycle only now, with every field in place.
        foreach (var go in toActivate) go.SetActive(true);
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<GameObject> toActivate)
    {
        var go = new GameObject(src.name) { tag = src.tag, isStatic = false };
        go.SetActive(false);
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        if (parent != null) go.transform.SetParent(parent, false);
        foreach (var c in src._components)
        {
            if (c._destroyed) continue;
            var cc = c.CloneShallow();
            cc.ResetLifecycleForClone();
            cc.gameObject = go;
            go._components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.transform.Children.ToArray()) CopyTree(child.gameObject, go.transform, map, toActivate);
        if (src.activeSelf) toActivate.Add(go);
        return go;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var v = f.GetValue(c);
                if (v == null) continue;
                if (map.TryGetValue(v, out var mapped)) { f.SetValue(c, mapped); continue; }
                // Arrays and lists are the copy's own, as a scene editor's copy would be; references
                // into the copied tree inside them point at the copies.
                if (v is Array arr && f.FieldType.IsArray)
                {
                    var na = (Array)arr.Clone();
                    if (IsRef(f.FieldType.GetElementType()!))
                        for (int i = 0; i < na.Length; i++)
                        {
                            var e = na.GetValue(i);
                            if (e != null && map.TryGetValue(e, out var me)) na.SetValue(me, i);
                        }
                    f.SetValue(c, na);
                }
                else if (v is IList list && f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>))
                {
                    var nl = (IList)Activator.CreateInstance(f.FieldType, list.Count)!;
                    bool refs = IsRef(f.FieldType.GetGenericArguments()[0]);
                    foreach (var e in list) nl.Add(refs && e != null && map.TryGetValue(e, out var me) ? me : e);
                    f.SetValue(c, nl);
                }
            }
        }
    }

    private static bool IsRef(Type t) => t != null && (typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject) || t == typeof(Transform) || t == typeof(object));
}
