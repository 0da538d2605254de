/*
 * Measures coverage by comparing two sets of strings: documentation ids rebuilt through
 * reflection, and the member names in the XML file beside each assembly. Main loads an assembly,
 * draws ids lazily from PublicIds and counts as missing those the XML lacks. PublicIds decides
 * what counts, through Visible, IsAccessor and IsCompilerMade; MemberId, TypeId and ParameterType
 * decide how it is spelled. The match is ordinal, so an id spelled differently from the compiler's
 * shows up as an undocumented member, not as an error.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Xml.Linq;

namespace DocCoverage;

/// <summary>
/// Prints, per packed assembly, how many of its public types and members (public or protected) have an XML doc comment, by the documentation ids the compiler writes. <c>--missing</c> lists the others.
/// </summary>
public static class Program
{
    /// <summary>
    /// NonPublic is needed to reach protected members; Visible then drops the private and internal
    /// ones. DeclaredOnly keeps an inherited member from being counted again on each derived type.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static int Main(string[] args)
    {
        var list = args.Contains("--missing");
        var names = new[] { "Tinmarsh.Engine", "Tinmarsh.Engine.Raylib", "Tinmarsh.Orrery.Common", "Tinmarsh.Orrery.Integrations" };
        var (allDocumented, allTotal) = (0, 0);
        foreach (var name in names)
        {
            var assembly = Assembly.Load(name);
            var xml = Path.ChangeExtension(assembly.Location, ".xml");
            // Without an XML file the set is empty, so the assembly reports 0 documented instead
            // of failing.
            var documented = File.Exists(xml)
                ? XDocument.Load(xml).Descendants("member").Select(static m => (string)m.Attribute("name")!).ToHashSet(StringComparer.Ordinal)
                : [];
            var missing = new List<string>();
            var total = 0;
            foreach (var id in PublicIds(assembly))
            {
                total++;
                if (!documented.Contains(id))
                {
                    missing.Add(id);
                }
            }

            allDocumented += total - missing.Count;
            allTotal += total;
            // Math.Max keeps the divisor at 1 when an assembly has no public types, which prints
            // 0.0 % instead of NaN.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {total - missing.Count} of {total} public types and members documented ({100.0 * (total - missing.Count) / Math.Max(1, total):0.0} %)"));
            if (list)
            {
                missing.ForEach(static id => Console.WriteLine("  " + id));
            }
        }

        // The overall share comes from the summed counts, not from averaging the percentages: 1 of
        // 2 and 98 of 98 give 99 of 100, or 99.0 %.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"all: {allDocumented} of {allTotal} ({100.0 * allDocumented / Math.Max(1, allTotal):0.0} %)"));
        return 0;
    }

    private static IEnumerable<string> PublicIds(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes())
        {
            yield return "T:" + TypeId(type);
            var isEnum = type.IsEnum;
            foreach (var member in type.GetMembers(Declared))
            {
                // An enum's value__ is the runtime's storage field, public but with no declaration
                // in source to document.
                if (Visible(type, member) && !(isEnum && member.Name == "value__") && !IsAccessor(member) && !IsCompilerMade(type, member))
                {
                    yield return MemberId(type, member);
                }
            }
        }
    }

    private static bool Visible(Type type, MemberInfo member)
    {
        // Protected counts in a sealed type too (an override of a base's hook), as it does for the compiler.
        static bool Open(bool isPublic, bool isFamily, bool isFamOrAssem, Type owner) =>
            isPublic || isFamily || isFamOrAssem;
        // A property has no access level of its own in reflection, so one visible accessor is
        // enough. Nested types also come back from GetMembers and fall to the last arm; the public
        // ones are counted through GetExportedTypes instead.
        return member switch
        {
            MethodBase m => Open(m.IsPublic, m.IsFamily, m.IsFamilyOrAssembly, type),
            FieldInfo f => Open(f.IsPublic, f.IsFamily, f.IsFamilyOrAssembly, type),
            PropertyInfo p => p.GetMethod is { } g && Visible(type, g) || p.SetMethod is { } s && Visible(type, s),
            EventInfo e => e.AddMethod is { } a && Visible(type, a),
            _ => false,
        };
    }

    /// <summary>
    /// Accessors such as get_Name are documented through their property or event. Operators carry
    /// the same special-name flag but have ids of their own, so op_Addition stays in.
    /// </summary>
    private static bool IsAccessor(MemberInfo member) => member is MethodInfo { IsSpecialName: true } m && !m.Name.StartsWith("op_", StringComparison.Ordinal);

    // Members the compiler writes, which its own missing-docs warning leaves out too: a record's Equals, ToString and
    // copy constructor, the properties of its positional parameters (documented by their param tags), and the
    // parameterless constructor of a class that declares none (taken to be the one whose type has no other).
    private static bool IsCompilerMade(Type type, MemberInfo member) =>
        (member is ConstructorInfo { IsStatic: false } implicitCtor && implicitCtor.GetParameters().Length == 0 && !type.IsValueType
            && type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance).Count(c => !(c.GetParameters() is [{ } copied] && copied.ParameterType == type)) == 1)
        || (member is PropertyInfo positional && IsRecord(type)
            && type.GetConstructors().Any(c => c.GetParameters().Length > 0 && c.GetParameters().All(p => type.GetProperty(p.Name!) is not null) && c.GetParameters().Any(p => p.Name == positional.Name))) ||
        member.GetCustomAttribute<System.Runtime.CompilerServices.CompilerGeneratedAttribute>() is not null
        || (member is MethodBase m && IsRecord(type) && m.Name is "ToString" or "GetHashCode" or "Equals" or "PrintMembers")
        || (member is MethodInfo op && IsRecord(type) && op.Name is "op_Equality" or "op_Inequality" or "Equals" or "Deconstruct")
        || (member is ConstructorInfo c && c.GetParameters() is [{ } only] && only.ParameterType == type && IsRecord(type));

    /// <summary>
    /// Recognised by the non-public PrintMembers method that the compiler gives records; a
    /// hand-written class with such a method would count as one too.
    /// </summary>
    private static bool IsRecord(Type type) => type.GetMethod("PrintMembers", BindingFlags.NonPublic | BindingFlags.Instance) is not null;

    /// <summary>
    /// Conversion operators append their return type because they may differ in nothing else. A
    /// generic method adds its arity, as in M:N.C.Map``1(``0). The last arm throws for member kinds
    /// that Visible has already rejected.
    /// </summary>
    private static string MemberId(Type type, MemberInfo member) => member switch
    {
        ConstructorInfo c => "M:" + TypeId(type) + "." + (c.IsStatic ? "#cctor" : "#ctor") + Parameters(c.GetParameters()),
        MethodInfo m => "M:" + TypeId(type) + "." + m.Name + (m.IsGenericMethodDefinition ? "``" + m.GetGenericArguments().Length : "") + Parameters(m.GetParameters())
            + (m.Name is "op_Implicit" or "op_Explicit" ? "~" + ParameterType(m.ReturnType) : ""),
        PropertyInfo p => "P:" + TypeId(type) + "." + p.Name + Parameters(p.GetIndexParameters()),
        FieldInfo f => "F:" + TypeId(type) + "." + f.Name,
        EventInfo e => "E:" + TypeId(type) + "." + e.Name,
        _ => throw new InvalidOperationException(member.ToString()),
    };

    /// <summary>
    /// Reflection joins nested types with a plus sign where documentation ids use a dot.
    /// </summary>
    private static string TypeId(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    private static string Parameters(ParameterInfo[] parameters) =>
        parameters.Length == 0 ? "" : "(" + string.Join(",", parameters.Select(static p => ParameterType(p.ParameterType))) + ")";

    private static string ParameterType(Type type)
    {
        // By-ref is the outermost wrapper, and each wrapper adds its suffix after the recursive
        // result: ref int[] becomes System.Int32[]@.
        if (type.IsByRef)
        {
            return ParameterType(type.GetElementType()!) + "@";
        }

        if (type.IsArray)
        {
            return ParameterType(type.GetElementType()!) + "[" + new string(',', type.GetArrayRank() - 1) + "]";
        }

        if (type.IsPointer)
        {
            return ParameterType(type.GetElementType()!) + "*";
        }

        if (type.IsGenericParameter)
        {
            // One tick marks a type's parameter, two a method's. Positions include the enclosing
            // types' parameters, so U in Outer<T>.Inner<U> is `1.
            return (type.DeclaringMethod is null ? "`" : "``") + type.GenericParameterPosition.ToString(CultureInfo.InvariantCulture);
        }

        if (!type.IsGenericType)
        {
            return TypeId(type);
        }

        var definition = type.GetGenericTypeDefinition();
        var text = new StringBuilder();
        // Reflection returns one flat list for the whole nesting, outermost type's arguments
        // first; used marks how many are already written. For Dictionary<string, int>.Enumerator,
        // Dictionary takes both and the result is
        // System.Collections.Generic.Dictionary{System.String,System.Int32}.Enumerator.
        var arguments = type.GetGenericArguments();
        var used = 0;
        foreach (var part in NestingChain(definition))
        {
            if (text.Length > 0)
            {
                text.Append('.');
            }

            var name = part.IsNested ? part.Name : (part.Namespace is { Length: > 0 } ns ? ns + "." : "") + part.Name;
            var tick = name.IndexOf('`', StringComparison.Ordinal);
            // No tick means this level adds no type parameters, so it must take none from the
            // list.
            if (tick < 0)
            {
                text.Append(name);
                continue;
            }

            var count = int.Parse(name[(tick + 1)..], CultureInfo.InvariantCulture);
            text.Append(name[..tick]).Append('{').Append(string.Join(",", arguments.Skip(used).Take(count).Select(ParameterType))).Append('}');
            used += count;
        }

        return text.ToString();
    }

    /// <summary>
    /// Returns the outermost type first; ParameterType relies on that order to hand out the
    /// arguments.
    /// </summary>
    private static List<Type> NestingChain(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            chain.Insert(0, t);
        }

        return chain;
    }
}
