using System.Globalization;
using System.Reflection;

namespace Engine;

/// <summary>
/// An authored call: a public instance method of a target component, by name, with at most one argument given
/// as text (bool, whole or decimal numbers in invariant form, strings, enum names or values). Content files bind
/// buttons this way, e.g. target = the settings panel, method "ChangeSettingsPanelState", argument "true".
/// </summary>
public sealed class MethodBinding
{
    public Component? target;
    public string method = "";
    /// <summary>Empty for a method without parameters.</summary>
    public string argument = "";

    private MethodInfo? m_resolved;
    private object?[]? m_arguments;
    private Type? m_resolvedFor;
    private string? m_resolvedName, m_resolvedArgument;

    public MethodBinding()
    {
    }

    public MethodBinding(Component target, string method, string argument = "")
    {
        this.target = target;
        this.method = method;
        this.argument = argument;
    }

    /// <summary>Null when the binding can be called, else why not (naming the type and method).</summary>
    public string? Check()
    {
        if (target is null) return "has no target";
        if (target.IsDestroyed) return $"targets a destroyed {target.GetType().Name}";
        if (string.IsNullOrWhiteSpace(method)) return $"names no method of {target.GetType().Name}";
        return Resolve(target.GetType(), out _, out _);
    }

    /// <summary>Calls the method; false (with the reason) when the binding cannot be called. Exceptions of the callee pass through.</summary>
    internal bool TryInvoke(out string? error)
    {
        error = Check();
        if (error != null) return false;
        m_resolved!.Invoke(target, m_arguments);
        return true;
    }

    private string? Resolve(Type type, out MethodInfo? found, out object?[]? args)
    {
        if (m_resolved != null && m_resolvedFor == type && m_resolvedName == method && m_resolvedArgument == argument)
        {
            found = m_resolved;
            args = m_arguments;
            return null;
        }
        found = null;
        args = null;
        int wanted = argument.Length == 0 ? 0 : 1;
        string? conversionError = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length != wanted) continue;
            if (wanted == 0)
            {
                found = m;
                args = Array.Empty<object?>();
                break;
            }
            if (TryConvert(argument, ps[0].ParameterType, out var value))
            {
                found = m;
                args = new[] { value };
                break;
            }
            conversionError = $"argument \"{argument}\" is not a {ps[0].ParameterType.Name} for {type.Name}.{method}";
        }
        if (found == null)
        {
            return conversionError ?? (wanted == 0
                ? $"{type.Name} has no public method {method}() without parameters"
                : $"{type.Name} has no public method {method} taking one parameter");
        }
        m_resolved = found;
        m_arguments = args;
        m_resolvedFor = type;
        m_resolvedName = method;
        m_resolvedArgument = argument;
        return null;
    }

    private static bool TryConvert(string text, Type type, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        value = null;
        var s = text.Trim();
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(bool) && bool.TryParse(s, out var b)) { value = b; return true; }
        if (type == typeof(int) && int.TryParse(s, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (type == typeof(long) && long.TryParse(s, NumberStyles.Integer, inv, out var l)) { value = l; return true; }
        if (type == typeof(float) && float.TryParse(s, NumberStyles.Float, inv, out var f)) { value = f; return true; }
        if (type == typeof(double) && double.TryParse(s, NumberStyles.Float, inv, out var d)) { value = d; return true; }
        if (type.IsEnum && Enum.TryParse(type, s, ignoreCase: false, out var e) && Enum.IsDefined(type, e!)) { value = e; return true; }
        return false;
    }
}
