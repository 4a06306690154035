using System.Reflection;

/// <summary>
/// Reads and writes members by name, public or not, static or not (the maintenance panel looks into tables this
/// way). A missing member, type or instance gives null; nothing is thrown at the caller.
/// </summary>
public static class ReflectionHelper
{
    private const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags Static = Any | BindingFlags.Static | BindingFlags.FlattenHierarchy;
    private const BindingFlags Instance = Any | BindingFlags.Instance;

    public static object? GetStaticMemberValue(Type? type, string memberName) => type is null ? null : Get(type, null, memberName, Static);

    public static object? GetNonStaticMemberValue(object? instance, string memberName) =>
        instance is null ? null : Get(instance.GetType(), instance, memberName, Instance);

    public static void SetStaticMemberValue(Type? type, string memberName, params object?[]? values)
    {
        if (type is not null) Set(type, null, memberName, Static, values ?? []);
    }

    public static void SetNonStaticMemberValue(object? instance, string memberName, params object?[]? values)
    {
        if (instance is not null) Set(instance.GetType(), instance, memberName, Instance, values ?? []);
    }

    public static bool HasAttribute<T>(MemberInfo? member) where T : Attribute => member?.IsDefined(typeof(T), true) ?? false;

    public static T? GetAttribute<T>(MemberInfo? member) where T : Attribute => member?.GetCustomAttributes<T>(true).FirstOrDefault();

    /// <summary>A method is called without arguments (only one that takes none), a property or field is read.</summary>
    private static object? Get(Type type, object? target, string name, BindingFlags flags)
    {
        foreach (var member in Members(type, name, flags))
        {
            switch (member)
            {
                case FieldInfo f: return f.GetValue(target);
                case PropertyInfo p when p.CanRead && p.GetIndexParameters().Length == 0: return Invoke(() => p.GetValue(target));
                case MethodInfo m when m.GetParameters().Length == 0 && !m.ContainsGenericParameters: return Invoke(() => m.Invoke(target, null));
            }
        }
        return null;
    }

    /// <summary>A field or property gets the first value; a method is called with all of them.</summary>
    private static void Set(Type type, object? target, string name, BindingFlags flags, object?[] values)
    {
        foreach (var member in Members(type, name, flags))
        {
            switch (member)
            {
                case FieldInfo f when values.Length > 0 && !f.IsInitOnly && !f.IsLiteral:
                    Invoke(() => { f.SetValue(target, values[0]); return null; });
                    return;
                case PropertyInfo p when values.Length > 0 && p.CanWrite && p.GetIndexParameters().Length == 0:
                    Invoke(() => { p.SetValue(target, values[0]); return null; });
                    return;
                case MethodInfo m when m.GetParameters().Length == values.Length && !m.ContainsGenericParameters:
                    Invoke(() => m.Invoke(target, values));
                    return;
            }
        }
    }

    private static IEnumerable<MemberInfo> Members(Type type, string name, BindingFlags flags)
    {
        if (string.IsNullOrEmpty(name)) return [];
        // Private members of base classes are not listed on the derived type.
        var found = new List<MemberInfo>();
        for (var t = type; t is not null; t = t.BaseType)
            found.AddRange(t.GetMember(name, MemberTypes.Field | MemberTypes.Property | MemberTypes.Method, flags | BindingFlags.DeclaredOnly));
        return found;
    }

    /// <summary>A member that throws, or a value of the wrong type, is logged and reads as none.</summary>
    private static object? Invoke(Func<object?> access)
    {
        try { return access(); }
        catch (Exception ex) when (ex is TargetInvocationException or ArgumentException or InvalidOperationException or MemberAccessException)
        {
            Tumble.Engine.Log.Warning("ReflectionHelper: " + (ex.InnerException ?? ex).Message);
            return null;
        }
    }
}
