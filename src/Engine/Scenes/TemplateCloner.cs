/*
 * Copies a template in two passes within one lifecycle batch. CopyNode first creates the nodes and
 * components and records each original with its copy in a map; CopyFields then fills the
 * components, so CopyValue can remap a reference to a node or component that comes later in the
 * hierarchy. The map and pair list live for one Clone call, while the field lists PlanFor finds by
 * reflection are cached per type for later clones.
 */
using System.Collections.Concurrent;
using System.Collections;
using System.Numerics;
using System.Reflection;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Scenes;

/// <summary>
/// Copies a template into a scene. Stored fields (public, or marked <see cref="StoredAttribute"/>) are copied;
/// references into the template are remapped to the copy, references outside it are kept, settings
/// records are deep-copied, and everything else starts at the defaults of a new component.
/// </summary>
internal static class TemplateCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();

    public static Node Clone(Template template, Vector3 position, Quaternion rotation, Node? parent)
    {
        var engine = GameEngine.Current;
        // Keys are compared by identity, so two settings records that are equal by value still get
        // a copy each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        Node root;
        using (engine.Lifecycle.Batch())
        {
            root = parent == null
                ? new Node(template.Root.Name, engine.Scenes.SceneForNewNodes)
                : new Node(template.Root.Name, parent);
            // Inactive while building, so nothing is scheduled before the fields are in place.
            bool rootActive = template.Root.IsActivated;
            root.SetActivation(false);
            CopyNode(template.Root, root, map, pairs);
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
            root.LocalScale = template.Root.LocalScale;
            // Comes after CopyNode, which gives a parented root the template's own pose; the
            // caller's pose has to win.
            root.SetPose(position, rotation);
            root.SetActivation(rootActive);
        }
        return root;
    }

    private static void CopyNode(Node from, Node to, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        map[from] = to;
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        // False only when neither node has a parent, as for a root spawned without one; Clone sets
        // that root's scale, pose and activation itself.
        if (to.Parent != null || from.Parent != null)
        {
            to.LocalPosition = from.LocalPosition;
            to.LocalRotation = from.LocalRotation;
            to.LocalScale = from.LocalScale;
            if (!from.IsActivated) to.SetActivation(false);
        }
        foreach (var c in from.Components)
        {
            // Needs a public parameterless constructor; its field initializers supply the defaults
            // for whatever CopyFields leaves out.
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = copy;
            pairs.Add((c, copy));
        }
        // Attach after the map is complete for this node, but before children, to keep hierarchy order.
        foreach (var c in from.Components) to.Add((Component)map[c]);
        foreach (var child in from.Children) CopyNode(child, new Node(child.Name, to), map, pairs);
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var f in PlanFor(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
    }

    /// <summary>
    /// Walks up the base types, stopping before Component, because reflection on a derived type
    /// does not return the private fields of its bases. Readonly and RunTime fields are left out
    /// even when public.
    /// </summary>
    internal static FieldInfo[] PlanFor(Type t) => Plans.GetOrAdd(t, static type =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = type; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(RunTimeAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(StoredAttribute))) fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // A reference to a template child becomes that child's copy; a node outside the
            // template is not in the map and stays itself.
            case Node or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
            // Tested before the general cases, so a struct or list that implements the interface
            // makes its own copy.
            case ICopiedSetting copied: return copied.CopyForClone();
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            var elem = type.GetElementType()!;
            var copy = Array.CreateInstance(elem, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, map));
            return list;
        }
        if (type.IsDefined(typeof(SettingsRecordAttribute)))
        {
            // Two fields sharing one record share one copy too. The copy enters the map before its
            // fields are filled, so records that refer to each other do not recurse forever.
            if (map.TryGetValue(value, out var done)) return done;
            var copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            CopyFields(value, copy, map);
            return copy;
        }
        return value; // assets and other shared objects are kept
    }
}
