/*
 * Copying takes two passes, because a configured field may point at an object further down the
 * hierarchy that has no copy yet. CopyStructure first builds the objects, nodes and components and
 * records each source beside its copy; then each component type's compiled copier fills the
 * fields, passing references through Remap or RemapArray. The recorded pairs are instance state
 * that lives for one Clone call, so a cloner makes one copy at a time, while the compiled kinds
 * are static and shared between threads. The finished copy is in no scene: Scene.Instantiate
 * places it and then adds it.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Sappers.Engine;

/// <summary>
/// Copies an object hierarchy: names, layers, tags, placement, active flags, components with their enabled flags and
/// configured fields. References into the source hierarchy are remapped to the copy; everything else is shared.
/// Per-type copiers are compiled once, so a copy costs its own objects and a short lookup per reference.
/// </summary>
sealed class SceneCloner
{
    /// <summary>A copy of a few objects looks its references up faster by scanning than by hashing; bigger ones use the table.</summary>
    const int ScanLimit = 32;

    /// <summary>
    /// Parallel to copies: the copy of sources[i] is copies[i], so the two only grow together,
    /// through Pair.
    /// </summary>
    readonly List<object> sources = new();
    readonly List<object> copies = new();
    /// <summary>
    /// Filled only above ScanLimit; compares by identity, so a type with its own Equals cannot be
    /// taken for another object.
    /// </summary>
    readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    readonly List<(Component src, Component dst, ComponentCopier.Kind kind)> pairs = new();

    public SceneObject Clone(SceneObject source)
    {
        try
        {
            var root = CopyStructure(source, null);
            // Must be complete before the first copier runs, since TryMap chooses between table
            // and scan by the same count. An object with three components makes five entries
            // (itself, its node, the components): six such objects make 30 and are scanned, seven
            // make 35 and use the table.
            if (sources.Count > ScanLimit)
                for (int i = 0; i < sources.Count; i++) map[sources[i]] = copies[i];
            foreach (var (src, dst, kind) in pairs) kind.copy(src, dst, this);
            return root;
        }
        finally
        {
            // A copy that failed half way must not leave its objects behind for the next one to find.
            sources.Clear();
            copies.Clear();
            map.Clear();
            pairs.Clear();
        }
    }

    SceneObject CopyStructure(SceneObject src, SceneObject? parent)
    {
        var dst = new SceneObject(src.name, src.components.Count, src.Node.ChildCount) { layer = src.layer, tag = src.tag };
        dst.SetActiveSelfUnchecked(src.ActiveSelf);
        dst.Node.CopyPlacementFrom(src.Node);
        if (parent != null) parent.Node.AddChildUnchecked(dst.Node);
        Pair(src, dst);
        Pair(src.Node, dst.Node);
        foreach (var c in src.components)
        {
            // A destroyed component gets no copy and no pair, so a configured reference to it
            // keeps pointing at the source's.
            if (c.destroyed) continue;
            var kind = ComponentCopier.KindOf(c.GetType());
            var copy = kind.create();
            copy.SceneObject = dst;
            // Sets the bare flag; the Enabled setter would also refresh the component's liveness,
            // which has to wait until the copy is in a scene.
            copy.EnabledFlag = c.EnabledFlag;
            dst.components.Add(copy);
            Pair(c, copy);
            pairs.Add((c, copy, kind));
        }
        for (int i = 0; i < src.Node.ChildCount; i++)
            CopyStructure(src.Node.GetChild(i).SceneObject, dst);
        return dst;
    }

    void Pair(object source, object copy)
    {
        sources.Add(source);
        copies.Add(copy);
    }

    bool TryMap(object value, out object copy)
    {
        if (sources.Count > ScanLimit) return map.TryGetValue(value, out copy!);
        for (int i = 0; i < sources.Count; i++)
            if (ReferenceEquals(sources[i], value)) { copy = copies[i]; return true; }
        copy = null!;
        return false;
    }

    internal object? Remap(object? value) => value != null && TryMap(value, out var m) ? m : value;

    /// <summary>
    /// Clones the array only at the first element that has a copy. With a and b inside the
    /// hierarchy and x outside, [a, x, b] becomes a new [a', x, b'], while [x, null] is returned as
    /// the source's own array, shared by both.
    /// </summary>
    internal T[]? RemapArray<T>(T[]? values) where T : class
    {
        if (values == null) return null;
        T[]? copy = null;
        for (int i = 0; i < values.Length; i++)
        {
            var v = values[i];
            if (v == null || !TryMap(v, out var m)) continue;
            copy ??= (T[])values.Clone();
            copy[i] = (T)m;
        }
        return copy ?? values;
    }

    static class ComponentCopier
    {
        /// <summary>How to make and fill a copy of one component type, both compiled once.</summary>
        public sealed record Kind(Func<Component> create, Action<Component, Component, SceneCloner> copy);

        // Runtimes on other threads (tests, a look-ahead) copy too; a type's kind is compiled once for all of them.
        static readonly ConcurrentDictionary<Type, Kind> kinds = new();
        /// <summary>
        /// Found by name among non-public methods: making Remap or RemapArray public would turn
        /// this lookup into null.
        /// </summary>
        static readonly MethodInfo remap = typeof(SceneCloner).GetMethod(nameof(Remap), BindingFlags.Instance | BindingFlags.NonPublic)!;
        static readonly MethodInfo remapArray = typeof(SceneCloner).GetMethod(nameof(RemapArray), BindingFlags.Instance | BindingFlags.NonPublic)!;

        public static Kind KindOf(Type t)
        {
            if (kinds.TryGetValue(t, out var k)) return k;
            // Threads that miss together may each compile, but GetOrAdd hands them the one stored
            // kind. When compiling throws, nothing is stored and the next copy throws again.
            return kinds.GetOrAdd(t, static t => new Kind(Factory(t), Copier(t)));
        }

        static Func<Component> Factory(Type t)
        {
            var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{t.Name} needs a parameterless constructor to be copied.");
            return Expression.Lambda<Func<Component>>(Expression.New(ctor)).Compile();
        }

        /// <summary>
        /// Builds the equivalent of d.field = s.field for each configured field, with the value
        /// wrapped in a remap call where it can refer into the hierarchy. A Color is simply
        /// assigned; a SceneNode field becomes d.f = (SceneNode)ctx.Remap(s.f).
        /// </summary>
        static Action<Component, Component, SceneCloner> Copier(Type t)
        {
            var src = Expression.Parameter(typeof(Component), "src");
            var dst = Expression.Parameter(typeof(Component), "dst");
            var ctx = Expression.Parameter(typeof(SceneCloner), "ctx");
            var s = Expression.Variable(t, "s");
            var d = Expression.Variable(t, "d");
            var body = new List<Expression> { Expression.Assign(s, Expression.Convert(src, t)), Expression.Assign(d, Expression.Convert(dst, t)) };
            foreach (var field in ConfiguredFields(t))
            {
                Expression value = Expression.Field(s, field);
                var ft = field.FieldType;
                if (IsSceneReference(ft))
                    value = Expression.Convert(Expression.Call(ctx, remap, Expression.Convert(value, typeof(object))), ft);
                else if (ft.IsArray && ft.GetArrayRank() == 1 && IsSceneReference(ft.GetElementType()!))
                    value = Expression.Call(ctx, remapArray.MakeGenericMethod(ft.GetElementType()!), value);
                body.Add(Expression.Assign(Expression.Field(d, field), value));
            }
            return Expression.Lambda<Action<Component, Component, SceneCloner>>(Expression.Block(new[] { s, d }, body), src, dst, ctx).Compile();
        }

        /// <summary>
        /// Object and interface fields count because they may hold a component at run time. Other
        /// classes, a List of components among them, are assigned as they are, so source and copy
        /// share the list and its elements are not remapped.
        /// </summary>
        static bool IsSceneReference(Type t) =>
            t == typeof(object) || t.IsInterface || typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject) || t == typeof(SceneNode);

        static IEnumerable<FieldInfo> ConfiguredFields(Type t)
        {
            // Reflection on a derived type leaves out its base types' private fields, so each
            // level is asked for its own; DeclaredOnly keeps inherited fields from coming up
            // twice.
            for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.GetCustomAttribute<ConfiguredAttribute>() == null) continue;
                    if (f.IsInitOnly) throw new InvalidOperationException($"{t.Name}.{f.Name} is configured and must not be readonly.");
                    yield return f;
                }
        }
    }
}
