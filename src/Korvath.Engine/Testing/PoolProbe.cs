using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Korvath.Engine.Core;

namespace Korvath.Engine.Testing;

/// <summary>
/// A description of everything an object tree is, for tests that hold a reused pooled instance
/// against a new one: per object its name, tag, layer, active flags, local pose and children, per
/// component its lifecycle flags and every field, followed into arrays, lists, structs and the
/// engine's and game's own objects. References to objects of the tree are written as their path
/// in it, so two instances of one template describe alike exactly when they are in the same state.
/// Left out, as they differ between any two objects: buffers kept on reuse
/// (<see cref="KeepOnReuseAttribute"/>), serial numbers (draw order, colliders, sound voices), the
/// solver's own objects (only whether they are there) and transform version counters.
/// </summary>
public static class PoolProbe
{
    private static readonly HashSet<string> serials = new(StringComparer.Ordinal) { "sequence", "id", "Id", "builtVersion" };

    public static string Describe(GameObject root)
    {
        var paths = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        Index(root, "/" + root.Name, paths);
        var sb = new StringBuilder();
        DescribeObject(root, paths, sb);
        return sb.ToString();
    }

    private static void Index(GameObject go, string path, Dictionary<object, string> paths)
    {
        paths[go] = path;
        paths[go.Transform] = path + "#transform";
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) paths[comps[i]] = path + "#" + i + ":" + comps[i].GetType().Name;
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Index(kids[i].GameObject, path + "/" + i + ":" + kids[i].GameObject.Name, paths);
    }

    private static void DescribeObject(GameObject go, Dictionary<object, string> paths, StringBuilder sb)
    {
        var t = go.Transform;
        sb.Append(paths[go]).Append(" tag=").Append(go.Tag).Append(" layer=").Append(go.Layer)
            .Append(" active=").Append(go.ActiveSelf).Append('/').Append(go.ActiveInHierarchy)
            .Append(" destroyed=").Append(go.IsDestroyed)
            .Append(" pos=").Append(F(t.LocalPosition)).Append(" rot=").Append(F(t.LocalRotation)).Append(" scale=").Append(F(t.LocalScale))
            .Append(" children=").Append(t.ChildCount).Append('\n');
        foreach (var c in go.Components)
        {
            sb.Append("  ").Append(c.GetType().Name).Append(" enabled=").Append(c.Enabled).Append(" live=").Append(c.IsLive)
                .Append(" awoken=").Append(c.awoken).Append(" started=").Append(c.started).Append(" removed=").Append(c.IsDestroyed).Append('\n');
            for (var type = c.GetType(); type != null && type != typeof(Component); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.GetCustomAttribute<KeepOnReuseAttribute>() != null || serials.Contains(f.Name)) continue;
                    sb.Append("    ").Append(type.Name).Append('.').Append(f.Name).Append(" = ");
                    Value(f.GetValue(c), paths, sb, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));
                    sb.Append('\n');
                }
        }
        foreach (var child in t.Children) DescribeObject(child.GameObject, paths, sb);
    }

    private static void Value(object? v, Dictionary<object, string> paths, StringBuilder sb, int depth, HashSet<object> seen)
    {
        switch (v)
        {
            case null: sb.Append("null"); return;
            case string s: sb.Append('"').Append(s).Append('"'); return;
            case float f: sb.Append(F(f)); return;
            case double d: sb.Append(d.ToString("R", CultureInfo.InvariantCulture)); return;
            case IFormattable or bool or char when v.GetType().IsPrimitive || v.GetType().IsEnum: sb.Append(Convert.ToString(v, CultureInfo.InvariantCulture)); return;
            case Delegate del:
                foreach (var d in del.GetInvocationList()) sb.Append(d.Method.DeclaringType?.Name).Append('.').Append(d.Method.Name).Append(' ');
                return;
        }
        if (paths.TryGetValue(v, out var path)) { sb.Append(path); return; }
        var type = v.GetType();
        if (v is Component or GameObject or Core.Transform) { sb.Append("outside:").Append(v); return; }
        if (type.Namespace?.StartsWith("nkast", StringComparison.Ordinal) == true || type.Name is "BodyHandle" or "KeptFixture")
        {
            sb.Append(type.Name);
            return;
        }
        if (depth > 6 || !seen.Add(v)) { sb.Append("..."); return; }
        if (v is IEnumerable items and (Array or IList))
        {
            sb.Append('[');
            foreach (var item in items)
            {
                Value(item, paths, sb, depth + 1, seen);
                sb.Append(',');
            }
            sb.Append(']');
            return;
        }
        bool ours = type.IsValueType || type.Namespace?.StartsWith("Korvath", StringComparison.Ordinal) == true;
        if (!ours) { sb.Append(type.Name); return; }
        sb.Append(type.Name).Append('{');
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<KeepOnReuseAttribute>() != null || serials.Contains(f.Name)) continue;
                sb.Append(f.Name).Append('=');
                Value(f.GetValue(v), paths, sb, depth + 1, seen);
                sb.Append(' ');
            }
        sb.Append('}');
    }

    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private static string F(System.Numerics.Vector3 v) => $"({F(v.X)},{F(v.Y)},{F(v.Z)})";
}
