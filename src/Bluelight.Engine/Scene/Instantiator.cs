/*
 * Copies an object tree in two passes. CopyTree creates the objects, clones their components and
 * records each source with its copy in two maps; only when the whole tree exists does Remap
 * redirect component fields, since a field may point at something copied later. References to
 * things outside the tree are left shared with the source.
 */
using System.Reflection;

namespace Bluelight.Engine.Scene;

/// <summary>Copies object trees: each component is cloned field by field, and references into the
/// copied tree are pointed at the copies.</summary>
internal static class Instantiator
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Copy(Scene scene, GameObject original, GameObject? parent)
    {
        var objectMap = new Dictionary<GameObject, GameObject>();
        var componentMap = new Dictionary<Component, Component>();
        GameObject root = CopyTree(scene, original, parent, objectMap, componentMap);
        // CopyTree copied local values, which give another world pose under another parent. With
        // an unrotated, unscaled parent at x = 10, an original at local x = 1 stands at 11; a copy
        // without a parent would stand at 1 until this line. Scale keeps its local value.
        root.Transform.Position = original.Transform.Position;
        root.Transform.Rotation = original.Transform.Rotation;
        foreach (var (_, copy) in componentMap)
        {
            Remap(copy, objectMap, componentMap);
        }

        return root;
    }

    private static GameObject CopyTree(Scene scene, GameObject src, GameObject? parent, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        GameObject dst = scene.CreateObject(src.Name, parent);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.IsStatic = src.IsStatic;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        objects[src] = dst;
        foreach (Component c in src.Components)
        {
            // A shallow copy that runs no constructor: lists, arrays and delegates are still the
            // source's own instances.
            var clone = (Component)CloneMethod.Invoke(c, null)!;
            clone.IsDestroyed = false;
            clone.Awoken = false;
            clone.Started = false;
            clone.EnabledCalled = false;
            clone.QueuedForAwake = false;
            clone.QueuedForStart = false;
            if (clone is IInstantiateAware aware)
            {
                // Runs before Attach and Remap, so GameObject still answers with the source's
                // object, and fields pointing into the tree still hold the source's items.
                aware.OnCloned();
            }

            dst.Attach(clone);
            components[c] = clone;
        }

        foreach (Transform child in src.Transform.Children)
        {
            CopyTree(scene, child.GameObject, dst, objects, components);
        }

        // Done last, so that a single RefreshActive reaches the finished subtree with its
        // components and children in place.
        if (!src.ActiveSelf)
        {
            dst.SetActive(false);
        }

        return dst;
    }

    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Looks only at the direct value of each field; references held inside a list or array are not
    /// followed.
    /// </summary>
    private static void Remap(Component c, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        foreach (FieldInfo f in FieldsOf(c.GetType()))
        {
            object? v = f.GetValue(c);
            switch (v)
            {
                case GameObject go when objects.TryGetValue(go, out GameObject? mapped):
                    f.SetValue(c, mapped);
                    break;
                case Transform t when objects.TryGetValue(t.GameObject, out GameObject? mappedT):
                    f.SetValue(c, mappedT.Transform);
                    break;
                case Component other when components.TryGetValue(other, out Component? mappedC):
                    f.SetValue(c, mappedC);
                    break;
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (!FieldCache.TryGetValue(t, out FieldInfo[]? fields))
            {
                var list = new List<FieldInfo>();
                // Reflection on a derived type does not return the private fields of its bases, so
                // each level is read by itself. Stopping at Component leaves alone the _gameObject
                // that Attach has set.
                for (Type? x = t; x != null && x != typeof(Component); x = x.BaseType)
                {
                    foreach (FieldInfo f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        // Judges the declared type only, so fields typed as object or an interface
                        // stay in; Remap then tests the value they hold.
                        if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                        {
                            list.Add(f);
                        }
                    }
                }

                fields = list.ToArray();
                FieldCache[t] = fields;
            }

            return fields;
        }
    }
}
