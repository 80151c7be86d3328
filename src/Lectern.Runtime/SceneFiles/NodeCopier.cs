using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Lectern.Runtime;

/// <summary>
/// Copies a detached node tree that a template file was built into and that never went live, so that a template
/// used many times (a product list of a thousand benches) is read from its file once. A copy gets what the scene
/// loader would have given it: each node's name, tag, layer, active flag and placement; each component, in order,
/// with its enabled flag and its public fields, lists, events and plain objects copied deeply, and references to
/// nodes and components of the tree pointed at the copy's own. Shared things stay shared: strings, assets, meshes.
/// <para>
/// A tree that holds anything the copier cannot reproduce exactly (a reference leaving the tree, a dictionary, a
/// delegate, an object that finishes its own set-up after loading) is refused; <see cref="CanCopy"/> says so, and the
/// template is then built from its file each time.
/// </para>
/// </summary>
public static class NodeCopier
{
    static readonly ConcurrentDictionary<Type, bool> PlainStructs = new();

    static MemberBinding[] FieldsOf([DynamicallyAccessedMembers(SceneTypes.Bindable)] Type t) => SceneTypes.BindingOf(t).CopiedFields;

    /// <summary>Whether every node and value of the tree can be copied exactly.</summary>
    public static bool CanCopy(Node root) => WhyNotCopyable(root) == null;

    /// <summary>What keeps the tree from being copied exactly ("Menu/Key1's Button.onClick"), or null when nothing does.</summary>
    public static string? WhyNotCopyable(Node root)
    {
        var inTree = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var n in root.Subtree())
        {
            inTree.Add(n);
            inTree.Add(n.Transform);
            foreach (var c in n.Components) inTree.Add(c);
        }
        foreach (var n in root.Subtree())
            foreach (var c in n.Components)
            {
                var what = $"{n.Path}'s {c.GetType().Name}";
                if (c.IsDestroyed) return what + " is destroyed";
                if (c is IAfterSceneLoad) return what + " finishes its own set-up after loading";
                if (SceneTypes.BindingOf(c.GetType()).Create == null) return what + " has no constructor without arguments";
                foreach (var f in FieldsOf(c.GetType()))
                    if (!Copyable(f.Type, f.Get(c), inTree, 0)) return $"{what}.{f.Name} holds what cannot be copied exactly";
            }
        return null;
    }

    const int Deepest = 8;

    static bool Copyable(Type declared, object? value, HashSet<object> inTree, int depth)
    {
        if (value == null) return true;
        if (depth > Deepest) return false;
        var runtimeType = value.GetType();
        if (IsShared(runtimeType)) return true;
        if (runtimeType.IsPrimitive || runtimeType.IsEnum) return true;
        if (value is Node or Transform or Component) return inTree.Contains(value);
        // A call still waiting for a part of the scene built later has its target outside the tree.
        if (value is BoundCall call)
            return call.WaitsFor == null
                && (call.TargetNode == null || inTree.Contains(call.TargetNode))
                && (call.TargetComponent == null || inTree.Contains(call.TargetComponent))
                && (call.argument == null || IsShared(call.argument.GetType()) || call.argument.GetType().IsPrimitive);
        if (runtimeType.IsValueType && runtimeType.Namespace == "System.Numerics") return true;
        // Only what the catalogs keep is sure to have its fields in a published program.
        if (!SceneTypes.TryBindable(runtimeType, out var t)) return false;
        if (t.IsValueType) return IsPlainStruct(t);
        if (value is Array array)
        {
            if (array.Rank != 1) return false;
            foreach (var item in array) if (!Copyable(t.GetElementType()!, item, inTree, depth + 1)) return false;
            return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            foreach (var item in (IList)value) if (!Copyable(t.GetGenericArguments()[0], item, inTree, depth + 1)) return false;
            return true;
        }
        if (value is Delegate or IDictionary or IAfterSceneLoad || SceneTypes.BindingOf(t).Create == null) return false;
        // A plain object (an event, a material, a trigger entry): its public fields, recursively.
        foreach (var f in FieldsOf(t))
            if (!Copyable(f.Type, f.Get(value), inTree, depth + 1)) return false;
        return true;
    }

    static bool IsShared(Type t) => t == typeof(string) || typeof(Asset).IsAssignableFrom(t) || t == typeof(Mesh);

    static bool IsPlainStruct(Type t)
    {
        if (PlainStructs.TryGetValue(t, out var known)) return known;
        bool plain = t.IsPrimitive || t.IsEnum || t == typeof(decimal) || t.Namespace == "System.Numerics"
            || SceneTypes.TryBindable(t, out var kept)
               && kept.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => f.FieldType.IsValueType && IsPlainStruct(f.FieldType));
        return PlainStructs[t] = plain;
    }

    /// <summary>A detached copy of a tree that <see cref="CanCopy"/> accepted.</summary>
    public static Node Copy(Node root)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyNodes(root, map);
        foreach (var n in root.Subtree())
            foreach (var c in n.Components)
            {
                var target = (Component)map[c];
                foreach (var f in FieldsOf(c.GetType())) f.Set!(target, CopyValue(f.Get(c), map));
                target.Enabled = c.Enabled;
            }
        return copy;
    }

    static Node CopyNodes(Node source, Dictionary<object, object> map)
    {
        var n = new Node(source.Name) { Tag = source.Tag, Layer = source.Layer };
        n.ActiveSelf = source.ActiveSelf;
        var (from, to) = (source.Transform, n.Transform);
        (to.LocalPosition, to.LocalRotation, to.LocalScale) = (from.LocalPosition, from.LocalRotation, from.LocalScale);
        map[source] = n;
        map[source.Transform] = n.Transform;
        var taken = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var c in source.Components)
        {
            // Components a class requires were added ahead of it in the source, so they are here already when it comes.
            var existing = n.Components.FirstOrDefault(x => x.GetType() == c.GetType() && !taken.Contains(x));
            var made = existing ?? n.Add(c.GetType());
            taken.Add(made);
            map[c] = made;
        }
        foreach (var child in source.Children) n.AddChild(CopyNodes(child, map));
        return n;
    }

    static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        var runtimeType = value.GetType();
        if (runtimeType.IsValueType || IsShared(runtimeType)) return value;
        if (value is Node or Transform or Component) return map[value];
        if (value is BoundCall call)
            return new BoundCall
            {
                target = call.target,
                component = call.component,
                method = call.method,
                argument = call.argument,
                TargetNode = call.TargetNode == null ? null : (Node)map[call.TargetNode],
                TargetComponent = call.TargetComponent == null ? null : (Component)map[call.TargetComponent],
            };
        if (value is Array array)
        {
            var a = Array.CreateInstanceFromArrayType(runtimeType, array.Length);
            for (int i = 0; i < array.Length; i++) a.SetValue(CopyValue(array.GetValue(i), map), i);
            return a;
        }
        // Accepted by CanCopy, so kept.
        if (!SceneTypes.TryBindable(runtimeType, out var t)) throw new InvalidOperationException($"a {runtimeType.Name} cannot be copied");
        if (value is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var l = (IList)Activator.CreateInstance(t, list.Count)!;
            foreach (var item in list) l.Add(CopyValue(item, map));
            return l;
        }
        var o = SceneTypes.BindingOf(t).Create!();
        foreach (var f in FieldsOf(t)) f.Set!(o, CopyValue(f.Get(value), map));
        return o;
    }
}
