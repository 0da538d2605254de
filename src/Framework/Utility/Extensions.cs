using System.Globalization;
using System.Reflection;
using System.Text;

namespace Tinmarsh.Orrery.Common.Utility;

/// <summary>Small extension operations of the framework: type names and object summaries here, the rest by aspect.</summary>
public static partial class Extensions
{
    /// <summary>The type's simple name with its generic arguments in angle brackets: "EventBus&lt;AddConeEvent&gt;".</summary>
    public static string GetFormattedName(this Type type)
    {
        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var arguments = type.GetGenericArguments();
        var joined = arguments[0].GetFormattedName();
        for (var i = 1; i < arguments.Length; i++)
        {
            joined = joined + ", " + arguments[i].GetFormattedName();
        }

        return type.Name.Before("`") + "<" + joined + ">";
    }

    /// <summary>The text in front of the first (ordinal) occurrence of <paramref name="phrase"/>, or the whole text when it does not occur.</summary>
    public static string Before(this string text, string phrase)
    {
        var index = text.IndexOf(phrase, StringComparison.Ordinal);
        return index < 0 ? text : text[..index];
    }

    /// <summary>One line "name: value" per public property, then per public field, of the object's run-time type.</summary>
    public static string ToObjectSummaryString(this object obj)
    {
        const BindingFlags Members = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
        var type = obj.GetType();
        var text = new StringBuilder();
        foreach (var property in type.GetProperties(Members).OrderBy(static p => p.MetadataToken))
        {
            if (property.GetIndexParameters().Length == 0 && property.GetMethod is not null)
            {
                AppendLine(text, property.Name, property.GetValue(property.GetMethod.IsStatic ? null : obj));
            }
        }

        foreach (var field in type.GetFields(Members).OrderBy(static f => f.MetadataToken))
        {
            AppendLine(text, field.Name, field.GetValue(field.IsStatic ? null : obj));
        }

        return text.ToString();
    }

    /// <summary>The first class on the base-class chain of <paramref name="type"/> (itself first) that closes <paramref name="targetOpenGenericType"/>.</summary>
    public static bool TryGetClosedGenericAncestorType(this Type type, Type targetOpenGenericType, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Type? foundClosedGenericType)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == targetOpenGenericType)
            {
                foundClosedGenericType = t;
                return true;
            }
        }

        foundClosedGenericType = null;
        return false;
    }

    /// <summary>The elements' text forms with <paramref name="separator"/> between neighbours.</summary>
    public static string JoinToString<T>(this IEnumerable<T> source, string separator) => string.Join(separator, source);

    private static void AppendLine(StringBuilder text, string name, object? value) =>
        text.Append(name).Append(": ").Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\n');
}
