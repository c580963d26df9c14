using System.Linq.Expressions;
using System.Numerics;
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
    // By type, then property, not by a tuple: its default comparer is compiled at start.
    private static readonly Dictionary<Type, Dictionary<string, (Action<object, float>? Setter, string? Error)>> Setters = [];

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

        Action<float>? direct = DirectSetter(target, track.Property);
        if (direct is not null) return direct;

        // Compiling is slow (and every compiled method lives on): one open setter per type and
        // property serves every animator that drives it.
        Action<object, float>? setter = OpenSetter(target.GetType(), track.Property, out error);
        if (setter is null) return null;
        return value => setter(target, value);
    }

    /// <summary>
    /// A setter made of the property's own accessors bound to <paramref name="target"/>, for the
    /// members animators drive (a float, or one channel of a vector or a colour): no expression to
    /// compile, which is what a level's first animators would otherwise wait for while it loads.
    /// Null for anything else (fields, other types, names that do not fit), which the compiled path
    /// handles and reports.
    /// </summary>
    private static Action<float>? DirectSetter(object target, string property)
    {
        int dot = property.IndexOf('.', StringComparison.Ordinal);
        string name = dot < 0 ? property : property[..dot];
        if (name.Length == 0 || (dot >= 0 && property.IndexOf('.', dot + 1) >= 0)) return null;
        if (FindWritable(target.GetType(), name) is not PropertyInfo p || p.GetMethod is not { } get) return null;
        MethodInfo set = p.SetMethod!;
        Type t = p.PropertyType;
        if (dot < 0) return t == typeof(float) ? set.CreateDelegate<Action<float>>(target) : null;

        int channel = ChannelIndex(t, property.AsSpan(dot + 1));
        if (channel < 0) return null;
        if (t == typeof(Vec3))
        {
            Func<Vec3> read = get.CreateDelegate<Func<Vec3>>(target);
            Action<Vec3> write = set.CreateDelegate<Action<Vec3>>(target);
            return v => { Vec3 c = read(); c[channel] = v; write(c); };
        }
        if (t == typeof(Vec2))
        {
            Func<Vec2> read = get.CreateDelegate<Func<Vec2>>(target);
            Action<Vec2> write = set.CreateDelegate<Action<Vec2>>(target);
            return v => { Vec2 c = read(); c[channel] = v; write(c); };
        }
        if (t == typeof(Vector4))
        {
            Func<Vector4> read = get.CreateDelegate<Func<Vector4>>(target);
            Action<Vector4> write = set.CreateDelegate<Action<Vector4>>(target);
            return v => { Vector4 c = read(); c[channel] = v; write(c); };
        }
        Func<ColorRgba> readColor = get.CreateDelegate<Func<ColorRgba>>(target);
        Action<ColorRgba> writeColor = set.CreateDelegate<Action<ColorRgba>>(target);
        return channel switch
        {
            0 => v => writeColor(readColor() with { R = v }),
            1 => v => writeColor(readColor() with { G = v }),
            2 => v => writeColor(readColor() with { B = v }),
            _ => v => writeColor(readColor() with { A = v }),
        };
    }

    /// <summary>x, y, z, w of a vector or r, g, b, a of a colour (any case) as 0-3; -1 for another type or name.</summary>
    private static int ChannelIndex(Type t, ReadOnlySpan<char> channel)
    {
        int size = t == typeof(Vec2) ? 2 : t == typeof(Vec3) ? 3 : t == typeof(Vector4) || t == typeof(ColorRgba) ? 4 : 0;
        if (channel.Length != 1 || size == 0) return -1;
        string names = t == typeof(ColorRgba) ? "rgba" : "xyzw";
        int i = names.IndexOf(char.ToLowerInvariant(channel[0]), StringComparison.Ordinal);
        return i < size ? i : -1;
    }

    private static Action<object, float>? OpenSetter(Type type, string property, out string? error)
    {
        lock (Gate)
        {
            if (Setters.TryGetValue(type, out Dictionary<string, (Action<object, float>? Setter, string? Error)>? ofType)
                && ofType.TryGetValue(property, out (Action<object, float>? Setter, string? Error) known))
            {
                error = known.Error;
                return known.Setter;
            }
        }
        Action<object, float>? setter = Compile(type, property, out error);
        lock (Gate)
        {
            if (!Setters.TryGetValue(type, out Dictionary<string, (Action<object, float>? Setter, string? Error)>? ofType))
                Setters[type] = ofType = new Dictionary<string, (Action<object, float>? Setter, string? Error)>(StringComparer.Ordinal);
            ofType[property] = (setter, error);
        }
        return setter;
    }

    private static Action<object, float>? Compile(Type type, string property, out string? error)
    {
        error = null;
        // "FillAmount" gives one part and "localScale.y" two; "a.b.c" gives three and is refused,
        // as are "" and ".x", whose first part is empty.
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
            // Reads the whole struct, changes one channel and writes it back, because a property
            // getter returns a copy. With localScale at (1, 2, 3), driving y to 5 assigns (1, 5,
            // 3); x and z keep their values at that moment.
            body = Expression.Block([temp], Expression.Assign(temp, access), Expression.Assign(access, rebuilt));
        }
        return Expression.Lambda<Action<object, float>>(body, target, value).Compile();
    }

    /// <summary>
    /// Tries exact case over properties and then fields before ignoring case, so "localScale" can
    /// find LocalScale but an exact match wins. Properties need a getter and a public setter, and
    /// indexers and readonly fields are passed over.
    /// </summary>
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
        // Only declared here: the caller's block must list this variable and assign the current
        // value to it before the returned expression runs.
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
                // Each parameter needs a property of the same name and type; otherwise the
                // channels that are not driven could not be carried over, and this constructor is
                // dropped.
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
            // A parameterless constructor is complete but never matched, so it cannot be picked
            // and reset the other channels.
            if (complete && matched) return Expression.New(ctor, args);
        }
        return null;
    }
}
