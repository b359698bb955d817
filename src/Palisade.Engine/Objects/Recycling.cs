using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Palisade.Engine;

/// <summary>
/// The kept copies of one recycled template. A copy goes back once its destroy has run to the end (OnDestroy,
/// shapes and routines gone), and comes out restored to what its builder made: the same hierarchy, names,
/// places, active flags, components and their field values. Values held inside collections are not restored.
/// </summary>
internal sealed class TemplatePool
{
    /// <summary>More than this many idle copies are let go: a burst does not pin its peak for the rest of the run.</summary>
    internal const int MaxIdle = 64;

    private readonly Stack<RecycledCopy> idle = new();

    internal int IdleCount => idle.Count;

    internal GameObject? Take()
    {
        if (!idle.TryPop(out var copy))
        {
            return null;
        }
        copy.Restore();
        return copy.Root;
    }

    internal void Keep(GameObject built) => built.Recycled = new RecycledCopy(this, built);

    internal void GiveBack(RecycledCopy copy)
    {
        if (idle.Count < MaxIdle)
        {
            idle.Push(copy);
        }
    }
}

/// <summary>One copy of a recycled template with the state it was built in.</summary>
internal sealed class RecycledCopy
{
    private readonly Node[] nodes;

    internal RecycledCopy(TemplatePool pool, GameObject root)
    {
        Pool = pool;
        Root = root;
        var list = new List<Node>();
        Record(root, -1, list);
        nodes = [.. list];
    }

    internal TemplatePool Pool { get; }

    internal GameObject Root { get; }

    /// <summary>True while the copy waits in its pool; a second destroy of a kept copy is ignored.</summary>
    internal bool Idle { get; set; }

    private readonly record struct Node(
        GameObject Go, int Parent, string Name, string Tag, int Layer, bool ActiveSelf,
        Vector3 Position, float Rotation, Vector3 Scale, Component[] Components, Component[] Built);

    private static void Record(GameObject go, int parent, List<Node> into)
    {
        var t = go.Transform;
        var components = go.Components.ToArray();
        var built = Array.ConvertAll(components, c => c.CopyForRecycling());
        var index = into.Count;
        into.Add(new Node(go, parent, go.Name, go.Tag, go.Layer, go.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale, components, built));
        foreach (var child in t.Children)
        {
            Record(child.GameObject, index, into);
        }
    }

    /// <summary>Back to the built state, detached and not yet live; the caller spawns it.</summary>
    internal void Restore()
    {
        Idle = false;
        // Detach everything first: pieces destroyed on their own were cut loose already, the rest still hang together.
        foreach (var n in nodes)
        {
            n.Go.Transform.ClearChildrenForRecycling();
            n.Go.Transform.DetachFromParent();
        }
        foreach (var n in nodes)
        {
            var go = n.Go;
            go.ResetForRecycling(n.Name, n.Tag, n.Layer, n.ActiveSelf, n.Components);
            for (var i = 0; i < n.Components.Length; i++)
            {
                n.Components[i].ResetForRecycling(n.Built[i]);
            }
            var t = go.Transform;
            if (n.Parent >= 0)
            {
                t.AttachForRecycling(nodes[n.Parent].Go.Transform);
            }
            t.LocalPosition = n.Position;
            t.LocalRotation = n.Rotation;
            t.LocalScale = n.Scale;
        }
    }
}

/// <summary>Copies a component's own fields (those below <see cref="Component"/>) from one instance to another.</summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<Component, Component>> Copiers = new();

    internal static void Copy(Component from, Component to) => Copiers.GetOrAdd(to.GetType(), Build)(from, to);

    private static Action<Component, Component> Build(Type type) =>
        Build(type, compiled: RuntimeFeature.IsDynamicCodeCompiled);

    /// <summary>
    /// Compiled, a method of plain loads and stores (no expression trees: their library and compiler would be a few
    /// MB of the game's memory for this alone); where code cannot be generated (the native build), field by field
    /// through reflection.
    /// </summary>
    internal static Action<Component, Component> Build(Type type, bool compiled)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A read-only field still holds the object it was built with (a collection whose contents are not restored).
                if (!field.IsInitOnly)
                {
                    fields.Add(field);
                }
            }
        }
        if (!compiled)
        {
            return (from, to) =>
            {
                foreach (var field in fields)
                {
                    field.SetValue(to, field.GetValue(from));
                }
            };
        }
        var method = new DynamicMethod("Copy" + type.Name, null, [typeof(Component), typeof(Component)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var typedFrom = il.DeclareLocal(type);
        var typedTo = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, typedFrom);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, typedTo);
        foreach (var field in fields)
        {
            il.Emit(OpCodes.Ldloc, typedTo);
            il.Emit(OpCodes.Ldloc, typedFrom);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Stfld, field);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component>>();
    }
}
