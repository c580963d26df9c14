using System.Linq.Expressions;
using System.Reflection;

namespace Springform.Engine;

/// <summary>
/// Turns an <see cref="AnimatorTrack"/>'s target into a compiled setter, bound once when the
/// animator first plays, so that applying a value each frame neither reflects nor boxes.
/// </summary>
internal static class PropertyBinder
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public;

    private static readonly Lock Gate = new();
    private static readonly Dictionary<(Type Type, string Property), (Action<object, float>? Setter, string? Error)> Setters = [];

    /// <summary>A setter for the track's property under <paramref name="root"/>, or null with the reason.</summary>
    public static Action<float>? Bind(SceneObject root, AnimatorTrack track, out string? error)
    {
        error = null;
        SceneObject? obj = track.Path.Length == 0 ? root : root.FindChild(track.Path);
        if (obj is null)
        {
            error = $"no object at \"{track.Path}\"";
            return null;
        }

        object target;
        if (track.Component.Length == 0 || track.Component == nameof(Transform))
        {
            target = obj.Transform;
        }
        else
        {
            Type? type;
            try
            {
                type = (root.Scene?.Runtime ?? Runtime.Current).Types.FindComponent(track.Component);
            }
            catch (AmbiguousMatchException e)
            {
                error = e.Message;
                return null;
            }
            Component? c = type is null ? null : obj.GetComponent(type);
            if (c is null)
            {
                error = $"no {track.Component} on \"{obj.Name}\"";
                return null;
            }
            target = c;
        }

        // Compiling is slow (and every compiled method lives on): one open setter per type and
        // property serves every animator that drives it.
        Action<object, float>? setter = OpenSetter(target.GetType(), track.Property, out error);
        if (setter is null) return null;
        return value => setter(target, value);
    }

    private static Action<object, float>? OpenSetter(Type type, string property, out string? error)
    {
        lock (Gate)
        {
            if (Setters.TryGetValue((type, property), out (Action<object, float>? Setter, string? Error) known))
            {
                error = known.Error;
                return known.Setter;
            }
        }
        Action<object, float>? setter = Compile(type, property, out error);
        lock (Gate) Setters[(type, property)] = (setter, error);
        return setter;
    }

    private static Action<object, float>? Compile(Type type, string property, out string? error)
    {
        error = null;
        string[] parts = property.Split('.');
        if (parts.Length is < 1 or > 2 || parts[0].Length == 0)
        {
            error = $"\"{property}\" is not a property name (\"Name\" or \"Name.channel\")";
            return null;
        }

        MemberInfo? member = FindWritable(type, parts[0]);
        if (member is null)
        {
            error = $"{type.Name} has no writable member \"{parts[0]}\"";
            return null;
        }

        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression value = Expression.Parameter(typeof(float), "value");
        Expression instance = Expression.Convert(target, type);
        Expression access = Expression.MakeMemberAccess(instance, member);
        Type memberType = access.Type;
        Expression body;
        if (parts.Length == 1)
        {
            if (memberType != typeof(float))
            {
                error = $"{parts[0]} is a {memberType.Name}, not a float; name a channel (\"{parts[0]}.x\")";
                return null;
            }
            body = Expression.Assign(access, value);
        }
        else
        {
            Expression? rebuilt = WithChannel(memberType, parts[1], value, out ParameterExpression temp);
            if (rebuilt is null)
            {
                error = $"{memberType.Name} has no float channel \"{parts[1]}\"";
                return null;
            }
            body = Expression.Block([temp], Expression.Assign(temp, access), Expression.Assign(access, rebuilt));
        }
        return Expression.Lambda<Action<object, float>>(body, target, value).Compile();
    }

    private static MemberInfo? FindWritable(Type type, string name)
    {
        foreach (StringComparison cmp in (ReadOnlySpan<StringComparison>)[StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase])
        {
            foreach (PropertyInfo p in type.GetProperties(Members))
                if (string.Equals(p.Name, name, cmp) && p.CanRead && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) return p;
            foreach (FieldInfo f in type.GetFields(Members))
                if (string.Equals(f.Name, name, cmp) && !f.IsInitOnly) return f;
        }
        return null;
    }

    /// <summary>
    /// The member's value with one float channel replaced: through a mutable field (vectors' X, Y, Z)
    /// or, for read-only structs such as colours, through the constructor whose parameters name its properties.
    /// </summary>
    private static Expression? WithChannel(Type structType, string channel, ParameterExpression value, out ParameterExpression temp)
    {
        temp = Expression.Variable(structType, "current");
        foreach (FieldInfo f in structType.GetFields(Members))
            if (f.FieldType == typeof(float) && !f.IsInitOnly && string.Equals(f.Name, channel, StringComparison.OrdinalIgnoreCase))
                return Expression.Block(Expression.Assign(Expression.Field(temp, f), value), temp);

        foreach (ConstructorInfo ctor in structType.GetConstructors())
        {
            ParameterInfo[] ps = ctor.GetParameters();
            var args = new Expression[ps.Length];
            bool matched = false, complete = true;
            for (int i = 0; i < ps.Length && complete; i++)
            {
                PropertyInfo? prop = structType.GetProperty(ps[i].Name ?? "", Members | BindingFlags.IgnoreCase);
                if (prop is null || prop.PropertyType != ps[i].ParameterType) { complete = false; break; }
                if (ps[i].ParameterType == typeof(float) && string.Equals(prop.Name, channel, StringComparison.OrdinalIgnoreCase))
                {
                    args[i] = value;
                    matched = true;
                }
                else
                {
                    args[i] = Expression.Property(temp, prop);
                }
            }
            if (complete && matched) return Expression.New(ctor, args);
        }
        return null;
    }
}
